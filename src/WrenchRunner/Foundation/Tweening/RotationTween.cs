using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// Rotates each target to the euler angles <see cref="_rotationValue"/> the short way, locally when
/// <see cref="_isLocalRotation"/> is set; with <see cref="_randomDuration"/> each target takes its own
/// duration, drawn uniformly from 0.25 to 1.5 s.
/// </summary>
public sealed class RotationTween : TweenComponent
{
    internal const float RANDOM_DURATION_MIN = 0.25f;
    internal const float RANDOM_DURATION_MAX = 1.5f;

    internal Transform[] _transformsToRotate = Array.Empty<Transform>();
    internal Vector3 _rotationValue;
    internal bool _isLocalRotation;
    internal bool _randomDuration;

    public override void StartTween()
    {
        foreach (var target in _transformsToRotate)
        {
            if (target is null || !target.GameObject.IsAlive()) continue;
            float duration = _randomDuration ? GameRandom.Range(RANDOM_DURATION_MIN, RANDOM_DURATION_MAX) : TweenDuration;
            Configure(_isLocalRotation ? target.LocalRotateTo(_rotationValue, duration) : target.RotateTo(_rotationValue, duration));
        }
    }

    public override void StopTween()
    {
        foreach (var target in _transformsToRotate)
        {
            if (target is not null) Rewind(target);
        }
    }
}
