namespace WrenchRunner.Warehouse;

/// <summary>A part's state; a poor part is worth half.</summary>
public enum PartCondition
{
    Good = 0,
    Poor = 1,
}
