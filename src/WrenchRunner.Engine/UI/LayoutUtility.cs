/*
 * Folds the sizes reported by an object's active layout elements into one number per axis; the
 * public queries hand a property reader to one shared scan, which only reads, so the calculate
 * calls must already have run for current values.
 */
namespace WrenchRunner.Engine.UI;

/// <summary>Reads the combined layout sizes of an object's layout elements (axis 0 = width, 1 = height).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        Get(rect, axis == 0 ? static e => e.MinWidth : static e => e.MinHeight, 0);

    /// <summary>The preferred size, never below the minimum size.</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) =>
        Math.Max(GetMinSize(rect, axis), Get(rect, axis == 0 ? static e => e.PreferredWidth : static e => e.PreferredHeight, 0));

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        Get(rect, axis == 0 ? static e => e.FlexibleWidth : static e => e.FlexibleHeight, 0);

    private static float Get(RectTransform rect, Func<ILayoutElement, float> read, float fallback)
    {
        float value = fallback;
        int priority = int.MinValue;
        for (int i = 0; i < rect.GameObject.Components.Count; i++)
        {
            var c = rect.GameObject.Components[i];
            if (c is not ILayoutElement e || !c.IsActiveAndEnabled) continue;
            float v = read(e);
            // Skipped before its priority counts: a LayoutElement with width -1 at priority 1
            // leaves a group's 120 at priority 0 in force.
            if (v < 0) continue;
            if (e.LayoutPriority > priority)
            {
                priority = e.LayoutPriority;
                value = v;
            }
            else if (e.LayoutPriority == priority && v > value)
            {
                value = v;
            }
        }
        // Still the fallback, 0 from these callers, when no element gave an opinion.
        return value;
    }
}
