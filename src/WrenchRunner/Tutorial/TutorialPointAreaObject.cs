using WrenchRunner.Engine;

namespace WrenchRunner.Tutorial;

/// <summary>A marker in the world that shows the player where to go: its mesh pulses along its local z for its whole life.</summary>
public sealed class TutorialPointAreaObject : Component
{
    internal const float PULSE_TARGET_Z_SCALE = 4000f;
    internal const float PULSE_SECONDS = 1.5f;

    /// <summary>The marker's mesh; tuning link. Its transform's base scale suits <see cref="PULSE_TARGET_Z_SCALE"/>.</summary>
    internal MeshRenderer? _areaMesh;

    protected override void OnCreate()
    {
        if (_areaMesh is null) return;
        _areaMesh.Transform.ScaleZTo(PULSE_TARGET_Z_SCALE, PULSE_SECONDS).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }
}
