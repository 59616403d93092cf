/*
 * Computes the layout of a single line of children for subclasses that pass isVertical for their
 * direction. CalcAlongAxis must run first on an axis, since it stores the totals that
 * SetChildrenAlongAxis reads back to divide the actual size. Each handles both the axis the line
 * runs along, where sizes add up, and the one across it, where children are fitted separately.
 * Both take child sizes from GetChildSizes with the same flags; otherwise the shares would not add
 * up to the stored totals.
 */
namespace WrenchRunner.Engine.UI;

/// <summary>
/// Places children in a row or a column with <see cref="Spacing"/> between them. With control of a
/// child size the group sets that size from the child's min, preferred and flexible sizes; without
/// it the child keeps its size and is aligned in its slot. Force-expand gives each child a flexible
/// share of the surplus space.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ControlChildWidth { get; set; }

    public bool ControlChildHeight { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True across the line: for a row (isVertical false) on axis 1, for a column on axis 0.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        for (int i = 0; i < RectChildren.Count; i++)
        {
            var child = RectChildren[i];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            // The loop adds a spacing after each child, one more than there are gaps. Padding 10,
            // spacing 5 and minimums 20 and 30 give 70, less 5 is 65.
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = RectTransform.Get(RectTransform.Rect.Size, axis);
        bool control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;

        if (alongOtherAxis)
        {
            float inner = size - padding;
            for (int i = 0; i < RectChildren.Count; i++)
            {
                var child = RectChildren[i];
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // A flexible child may fill the inner space, others stop at their preferred size,
                // and neither goes below its minimum even if it overflows. With size 200, padding
                // 20, min 50 and preferred 100, the result is 180 if flexible, else 100. Math.Max
                // with min keeps the bounds in the order Math.Clamp demands.
                float required = Math.Clamp(inner, min, flexible > 0 ? Math.Max(min, size) : Math.Max(min, preferred));
                float start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    float offsetInCell = (required - RectTransform.Get(child.SizeDelta, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0;
        float totalPreferred = GetTotalPreferredSize(axis);
        float surplus = size - totalPreferred;
        if (surplus > 0)
        {
            // Without flexible children the whole block is shifted by the alignment; otherwise
            // they share the surplus, so 60 spare over a total of 3 gives a child of flexible size
            // 2 an extra 40.
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, totalPreferred - padding);
            else flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float totalMin = GetTotalMinSize(axis);
        // How far children grow from minimum to preferred: size 150 between totals of 100 and 200
        // gives 0.5, so a child of 40 to 80 gets 60. Equal totals would divide by zero, hence the
        // test.
        float minMaxLerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;

        for (int i = 0; i < RectChildren.Count; i++)
        {
            var child = RectChildren[i];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float offsetInCell = (childSize - RectTransform.Get(child.SizeDelta, axis)) * alignment;
                SetChildAlongAxis(child, axis, pos + offsetInCell);
            }
            // Advances by the slot, not by the child's own size, so an uncontrolled child in an
            // expanded slot does not pull the next one closer.
            pos += childSize + Spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child reports its current size as both minimum and preferred, so its
        // slot is never squeezed below it.
        if (!control)
        {
            min = RectTransform.Get(child.SizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises the flexible size to at least 1: a child with 0 gets a share, one with 3 keeps
        // its larger one.
        if (expand) flexible = Math.Max(flexible, 1);
    }
}
