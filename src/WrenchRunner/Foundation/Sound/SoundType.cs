namespace WrenchRunner.Foundation;

/// <summary>The sound catalogue's keys, played through <see cref="SoundSystem"/>.</summary>
public enum SoundType
{
    None = 0,
    Impact = 1,
    GlassShatter = 2,
    MainMusic = 3,
    HeistMusic = 4,
    GlassImpact = 5,
    StealingWrench = 6,
    StealingCompleted = 7,
    Lockpick = 8,
    PrisonBars = 9,
    CashBeep = 10,
    Button = 11,
    TerminalButtonBeep = 12,
}
