using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>
/// Scales each target uniformly to <see cref="_scaleSize"/>. Its own transform's local scale is taken
/// when created; enabling with <see cref="TweenComponent.PlayOnEnable"/> first puts that scale back
/// (scale 1 when its x is 0, so an object stored shrunk to nothing can grow again).
/// </summary>
public sealed class ScaleTween : TweenComponent
{
    internal Transform[] _transformsToScale = Array.Empty<Transform>();
    internal float _scaleSize = 1f;
    internal Vector3 _baseObjectScale;

    protected override void OnCreate()
    {
        _baseObjectScale = Transform.LocalScale;
    }

    protected override void OnEnabled()
    {
        if (PlayOnEnable) Transform.LocalScale = _baseObjectScale.X == 0f ? Vector3.One : _baseObjectScale;
        base.OnEnabled();
    }

    public override void StartTween()
    {
        foreach (var target in _transformsToScale)
        {
            if (target is null || !target.GameObject.IsAlive()) continue;
            Configure(target.ScaleTo(_scaleSize, TweenDuration));
        }
    }

    public override void StopTween()
    {
        foreach (var target in _transformsToScale)
        {
            if (target is not null) Rewind(target);
        }
    }
}
