using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Player;

/// <summary>
/// A water volume (a trigger whose object's height is the surface). The last <see cref="IDrownable"/> to
/// enter is measured every frame: its drown value is how far below the surface its reference point is,
/// as a fraction of <see cref="FULL_DROWN_DEPTH"/> metres; at 1 it drowns and the water lets it go
/// (without an event). Game thread only.
/// </summary>
public sealed class WaterObject : Component, ITriggerHandler
{
    /// <summary>Depth below the surface, metres, at which the drown value reaches 1.</summary>
    public const float FULL_DROWN_DEPTH = 1.3f;

    /// <summary>Raised with the object now measured, or null when it left.</summary>
    public static event Action<IDrownable?> e_OnCurrentDrownableObjectChanged = delegate { };

    private IDrownable? _currentDrownableObject;

    internal IDrownable? CurrentDrownableObject => _currentDrownableObject;

    protected override void OnUpdate()
    {
        if (_currentDrownableObject is not { } drownable) return;
        if (drownable is Component component && !component.IsAlive())
        {
            _currentDrownableObject = null;
            return;
        }
        float drownValue = Utils.NormalizeValue(Transform.Position.Y - drownable.GetObjectYPosValue(), FULL_DROWN_DEPTH, 0f);
        drownable.SetDrownValue(drownValue);
        if (drownValue < 1f) return;
        _currentDrownableObject = null;
        drownable.HandleDrown();
    }

    public void OnTriggerEnter(Collider other)
    {
        var drownable = other.GetComponent<IDrownable>();
        if (drownable is null) return;
        _currentDrownableObject = drownable;
        e_OnCurrentDrownableObjectChanged?.Invoke(drownable);
    }

    public void OnTriggerExit(Collider other)
    {
        if (_currentDrownableObject is null) return;
        var drownable = other.GetComponent<IDrownable>();
        if (!ReferenceEquals(drownable, _currentDrownableObject)) return;
        _currentDrownableObject = null;
        e_OnCurrentDrownableObjectChanged?.Invoke(null);
    }
}
