using System.Numerics;
using WrenchRunner.Engine;

namespace WrenchRunner.Player;

/// <summary>
/// A dot of the hacking game, with a round trigger of <see cref="_radius"/> in the device's screen
/// space. When a player dot comes to touch it (it was not touching it the frame before) the player dot
/// is hidden and <see cref="e_OnPlayerDied"/> is raised; a dot touching a player dot's own trigger does
/// nothing. Dots are found among the dot's siblings on the screen: all positions are local to it. The
/// touch test runs each frame on the positions the tweens left, so a dot the game has just moved is
/// judged on the next frame.
/// </summary>
public sealed class HackToolDot : Component
{
    /// <summary>A player dot was hit and hidden.</summary>
    public static event Action e_OnPlayerDied = delegate { };

    internal bool _isEnemyDot;

    /// <summary>The trigger's radius in screen units.</summary>
    internal float _radius = 0.12f;

    private readonly List<HackToolDot> _touching = new();

    public bool IsPlayerDot() => !_isEnemyDot;

    protected override void OnUpdate()
    {
        if (!_isEnemyDot || Transform.Parent is not { } screen) return;
        foreach (var sibling in screen.Children)
        {
            if (sibling.GameObject.GetComponent<HackToolDot>() is not { } dot || !dot.IsPlayerDot()) continue;
            bool touches = dot.GameObject.ActiveInHierarchy && Vector3.Distance(dot.Transform.LocalPosition, Transform.LocalPosition) < _radius + dot._radius;
            bool touched = _touching.Contains(dot);
            if (touches && !touched)
            {
                _touching.Add(dot);
                OnTriggerEntered(dot);
            }
            else if (!touches && touched)
            {
                _touching.Remove(dot);
            }
        }
    }

    /// <summary>A dot came into this dot's trigger.</summary>
    internal void OnTriggerEntered(HackToolDot other)
    {
        if (!other.IsPlayerDot()) return;
        other.GameObject.SetActive(false);
        _touching.Remove(other);
        e_OnPlayerDied?.Invoke();
    }
}
