namespace WrenchRunner.Engine.UI;

/// <summary>
/// Keyboard and pad intents for the selected UI object this frame. <see cref="Move"/> is the
/// held direction (the event system repeats it while held); submit and cancel are presses this frame.
/// </summary>
public readonly record struct NavigationInput(MoveDirection Move, bool Submit = false, bool Cancel = false);

/// <summary>Where the UI reads navigation intents from.</summary>
public interface INavigationSource
{
    /// <summary>Called once per frame at step 1.</summary>
    NavigationInput ReadNavigation();
}
