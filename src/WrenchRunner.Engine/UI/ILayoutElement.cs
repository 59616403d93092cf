namespace WrenchRunner.Engine.UI;

/// <summary>
/// Reports the sizes a layout group may give an object. A negative value means "no opinion". The
/// calculate calls run bottom-up (children first) before the values are read, horizontal before
/// vertical, so a height may depend on the width just set.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Among several elements on one object the highest priority wins; equal priorities take the largest value.</summary>
    int LayoutPriority { get; }
}
