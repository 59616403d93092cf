namespace WrenchRunner.Foundation;

/// <summary>The player's hand tools; a tool level of -1 means not owned. The integer values are stored in save records.</summary>
public enum ToolType
{
    Crowbar = 0,
    Wrench = 1,
    WheelWrench = 2,
    WindowSuctionCups = 3,
    Screwdriver = 4,
    AlarmJammer = 5,
    Lift = 6,
}
