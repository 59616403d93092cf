namespace WrenchRunner.Engine.UI;

/// <summary>Sets rectangles during a layout rebuild: its own (a size fitter) or its children's (a layout group). Runs top-down.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();

    /// <summary>True for controllers that size their own object; they run before the object's other controllers.</summary>
    bool ControlsSelf => false;
}
