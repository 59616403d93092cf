using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Player;

namespace WrenchRunner.UI;

/// <summary>
/// The drowning fade: a full-screen layer whose opacity each frame is how far the object in the water
/// has sunk (0 with none), so the view darkens as the player or the driven vehicle goes under and
/// clears at once when it leaves the water. Game thread only.
/// </summary>
public sealed class DrowningFadeScreenUI : Component
{
    internal CanvasGroup? _drowningFadeCanvasGroup;
    internal IDrownable? _currentDrownableObject;

    protected override void OnEnabled() => WaterObject.e_OnCurrentDrownableObjectChanged += OnCurrentDrownableObjectChanged;

    protected override void OnDisabled() => WaterObject.e_OnCurrentDrownableObjectChanged -= OnCurrentDrownableObjectChanged;

    protected override void OnUpdate()
    {
        if (_drowningFadeCanvasGroup is null) return;
        // A drowned object may be destroyed while held; a dead one counts as none.
        bool held = _currentDrownableObject is not null && (_currentDrownableObject is not Component c || c.IsAlive());
        _drowningFadeCanvasGroup.Alpha = held ? Math.Clamp(_currentDrownableObject!.GetDrownValue(), 0f, 1f) : 0f;
    }

    private void OnCurrentDrownableObjectChanged(IDrownable? drownable)
    {
        if (!ReferenceEquals(World, Engine.World.Current)) return;
        _currentDrownableObject = drownable;
        OnUpdate();
    }
}
