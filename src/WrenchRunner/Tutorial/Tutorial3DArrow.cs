using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;

namespace WrenchRunner.Tutorial;

/// <summary>
/// The tutorial's one arrow in the world. It bobs between the pose it was given and a target with its move
/// tween and grows with the player's distance, from scale 1 next to the player to <see cref="_maxArrowScale"/>
/// at <see cref="_maxPlayerRange"/> metres or farther. Game thread only.
/// </summary>
public sealed class Tutorial3DArrow : Component
{
    /// <summary>Moves the arrow to and fro; its duration, loops and ease are tuning values.</summary>
    internal MoveTween? _moveTween;
    internal float _maxArrowScale = 3f;
    internal float _maxPlayerRange = 25f;

    /// <summary>Shows the arrow at <paramref name="position"/> (local to its parent when <paramref name="isLocal"/>), bobbing towards <paramref name="targetAnimPos"/>.</summary>
    public void EnableTutorialArrow(Vector3 position, Vector3 targetAnimPos, Vector3 arrowRot, Vector3 arrowScale, bool isLocal = false)
    {
        _moveTween?.StopTween();
        var rotation = MathUtil.FromEulerDegrees(arrowRot);
        if (isLocal) Transform.SetLocalPositionAndRotation(position, rotation);
        else Transform.SetPositionAndRotation(position, rotation);
        Transform.LocalScale = arrowScale;
        if (_moveTween is not null)
        {
            _moveTween.SetTargetPos(targetAnimPos);
            _moveTween.SetIsLocal(isLocal);
        }
        GameObject.SetActive(true);
        _moveTween?.StartTween();
    }

    /// <summary>Detaches the arrow to the root and hides it.</summary>
    public void DisableTutorialArrow()
    {
        Transform.SetParent(null, true);
        GameObject.SetActive(false);
    }

    /// <summary>The scale at <paramref name="distance"/> metres from the player: never below 1.</summary>
    internal float ScaleAtDistance(float distance)
    {
        float f = Utils.NormalizeValue(distance, _maxPlayerRange, 0f);
        return Math.Clamp(_maxArrowScale * f, 1f, Math.Max(1f, _maxArrowScale));
    }

    protected override void OnUpdate()
    {
        var player = PlayerManager.Instance;
        if (!player.IsAlive() || player.World != World) return;
        float s = ScaleAtDistance(Vector3.Distance(Transform.Position, player.GetPlayerPosition()));
        Transform.LocalScale = new Vector3(s);
    }
}
