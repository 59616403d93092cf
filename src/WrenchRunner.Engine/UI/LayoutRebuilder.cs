namespace WrenchRunner.Engine.UI;

/// <summary>
/// Runs a layout pass over a subtree: horizontal sizes bottom-up, then horizontal placement
/// top-down, then the same for the vertical axis (so heights may depend on widths). The UI system
/// runs it over every canvas once a frame after the tweens (see <see cref="UiSystem"/>); call <see cref="ForceRebuildLayoutImmediate"/> to read
/// sizes right after changing content in the same call.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="root"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root);

    internal static void Rebuild(RectTransform root)
    {
        if (!root.GameObject.ActiveInHierarchy) return;
        Calculate(root.Transform, 0);
        Control(root.Transform, 0);
        Calculate(root.Transform, 1);
        Control(root.Transform, 1);
    }

    private static void Calculate(Transform t, int axis)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        for (int i = 0; i < t.Children.Count; i++)
        {
            var child = t.Children[i];
            Calculate(child, axis);
        }
        for (int i = 0; i < t.GameObject.Components.Count; i++)
        {
            var c = t.GameObject.Components[i];
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    private static void Control(Transform t, int axis)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        // Controllers that size their own object run first, so a group places children in its final rectangle.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < go.Components.Count; i++)
            {
                var c = go.Components[i];
                if (c is not ILayoutController lc || !c.IsActiveAndEnabled || lc.ControlsSelf != (pass == 0)) continue;
                if (axis == 0) lc.SetLayoutHorizontal();
                else lc.SetLayoutVertical();
            }
        }
        for (int i = 0; i < t.Children.Count; i++)
        {
            var child = t.Children[i];
            Control(child, axis);
        }
    }
}
