namespace WrenchRunner.Foundation;

/// <summary>What an action button does. The integer values are stored in save records.</summary>
public enum InteractionActionType
{
    Steal = 0,
    Grab = 1,
    Throw = 2,
    Destroy = 3,
    Open = 4,
    Close = 5,
    Lockpick = 6,
    EnterVehicle = 7,
    Steal_Screwdriver = 8,
    Steal_WheelWrench = 9,
    Steal_SuctionCup = 10,
    Hack = 11,
    Drop = 12,
    Place = 13,
    RotateLeft = 14,
    RotateRight = 15,
    Put = 16,
    Take = 17,
    Pack = 18,
    Use = 19,
    Exit = 20,
    Talk = 21,
    Steal_SecondCrowbar = 22,
    Load = 23,
    Unload = 24,
}
