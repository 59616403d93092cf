namespace WrenchRunner.Engine.UI;

/// <summary>How keyboard and pad directions leave a selectable.</summary>
public enum NavigationMode
{
    /// <summary>Not reachable by navigation and not selected by clicks.</summary>
    None,

    /// <summary>Left and right only, to the nearest selectable on screen.</summary>
    Horizontal,

    /// <summary>Up and down only, to the nearest selectable on screen.</summary>
    Vertical,

    /// <summary>All four directions, to the nearest selectable on screen.</summary>
    Automatic,

    /// <summary>The targets given in <see cref="Navigation"/>.</summary>
    Explicit,
}

/// <summary>A selectable's navigation mode and, for <see cref="NavigationMode.Explicit"/>, its neighbours.</summary>
public readonly record struct Navigation(NavigationMode Mode, Selectable? Up = null, Selectable? Down = null, Selectable? Left = null, Selectable? Right = null)
{
    public static readonly Navigation Automatic = new(NavigationMode.Automatic);
}
