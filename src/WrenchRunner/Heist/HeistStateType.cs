namespace WrenchRunner.Heist;

/// <summary>The heist's announced states. The integer values are fixed.</summary>
public enum HeistStateType
{
    Started = 0,
    Finished = 1,
    PlayerBusted = 2,
}
