namespace WrenchRunner.Engine.UI;

/// <summary>Which way a slider or scrollbar grows from its minimum.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

public static class SliderDirectionExtensions
{
    /// <summary>0 for horizontal directions, 1 for vertical ones.</summary>
    public static int Axis(this SliderDirection direction) =>
        direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>True for right-to-left and top-to-bottom, where the value grows against the axis.</summary>
    public static bool IsReversed(this SliderDirection direction) =>
        direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>+1 or -1 when a navigation move along the slider's axis raises or lowers its value; 0 for moves across it.</summary>
    public static int ValueStep(this SliderDirection direction, MoveDirection move)
    {
        bool horizontal = direction.Axis() == 0;
        int sign = move switch
        {
            MoveDirection.Right when horizontal => 1,
            MoveDirection.Left when horizontal => -1,
            MoveDirection.Up when !horizontal => 1,
            MoveDirection.Down when !horizontal => -1,
            _ => 0,
        };
        return direction.IsReversed() ? -sign : sign;
    }
}
