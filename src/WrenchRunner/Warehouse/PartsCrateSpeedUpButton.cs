using WrenchRunner.Engine;
using WrenchRunner.Player;

namespace WrenchRunner.Warehouse;

/// <summary>The tap target beside the cleaning crate that buys the speed-up (the crate decides whether it can be bought).</summary>
public sealed class PartsCrateSpeedUpButton : Component, IClickable
{
    /// <summary>Scene-wired: the crate's speed-up.</summary>
    internal Action? _speedUpAction;

    public void OnMouseClick() => _speedUpAction?.Invoke();
}
