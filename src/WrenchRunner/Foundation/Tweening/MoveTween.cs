/*
 * Starting gives each living target its own move tween, set up by the base class's Configure;
 * stopping or disabling rewinds them.
 */
using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.Foundation;

/// <summary>Moves each target to <see cref="_movePos"/>, in local space when <see cref="_isLocalMove"/> is set.</summary>
public sealed class MoveTween : TweenComponent
{
    internal Transform[] _transformsToMove = Array.Empty<Transform>();
    internal Vector3 _movePos;
    internal bool _isLocalMove;

    /// <summary>
    /// A running tween keeps the destination it was given; the new one counts from the next
    /// StartTween.
    /// </summary>
    public void SetTargetPos(Vector3 targetPos) => _movePos = targetPos;

    public void SetIsLocal(bool isLocal) => _isLocalMove = isLocal;

    public override void StartTween()
    {
        foreach (var target in _transformsToMove)
        {
            if (target is null || !target.GameObject.IsAlive()) continue;
            Configure(_isLocalMove ? target.LocalMoveTo(_movePos, TweenDuration) : target.MoveTo(_movePos, TweenDuration));
        }
    }

    public override void StopTween()
    {
        foreach (var target in _transformsToMove)
        {
            // Rewind works per transform, so tweens other components run on it end too.
            if (target is not null) Rewind(target);
        }
    }
}
