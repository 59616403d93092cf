namespace WrenchRunner.Engine.UI;

/// <summary>
/// Fades, disables and hides from the pointer a whole UI subtree. Nested groups multiply their
/// alpha and combine their flags, unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity in [0, 1], multiplied into every graphic below.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, selectables below are not interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, graphics below are skipped by the pointer raycast (clicks fall through).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above this one have no effect below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined state of every enabled group on <paramref name="gameObject"/> and above it.</summary>
    public static GroupState Evaluate(GameObject gameObject)
    {
        var state = GroupState.Default;
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            bool stop = false;
            for (int i = 0; i < t.GameObject.Components.Count; i++)
            {
                var c = t.GameObject.Components[i];
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                state = state.Apply(g);
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return state;
    }

    /// <summary>The result of combining groups: alpha multiplied, flags and-ed.</summary>
    public readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
    {
        public static readonly GroupState Default = new(1f, true, true);

        public GroupState Apply(CanvasGroup group) =>
            new(Alpha * group.Alpha, Interactable && group.Interactable, BlocksRaycasts && group.BlocksRaycasts);
    }
}
