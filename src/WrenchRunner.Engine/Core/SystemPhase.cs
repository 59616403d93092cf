namespace WrenchRunner.Engine;

/// <summary>
/// Where a world system stands among the others. At every step of the frame that several systems
/// take part in, they run phase by phase in this order, then by <see cref="WorldSystem.Order"/>,
/// then by type name, so the order never depends on which code made a system first.
/// </summary>
public enum SystemPhase
{
    /// <summary>Devices into actions and pointer state, before anything reads them.</summary>
    Input,

    /// <summary>Physics and navigation.</summary>
    Simulation,

    /// <summary>Tweens and other animation: they override what per-frame calls wrote.</summary>
    Animation,

    /// <summary>UI layout and events: laid out after the tweens that move and size widgets.</summary>
    Interface,

    /// <summary>Sound: volumes and positions after the tweens that fade and move them.</summary>
    Audio,

    /// <summary>What is drawn, and drawing itself, last of all.</summary>
    Presentation,
}
