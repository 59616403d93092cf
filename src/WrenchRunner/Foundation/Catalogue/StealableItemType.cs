namespace WrenchRunner.Foundation;

/// <summary>A loose valuable found in parked vehicles. The integer values are stored in save records.</summary>
public enum StealableItemType
{
    Money = 0,
}
