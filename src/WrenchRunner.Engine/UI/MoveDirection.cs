/*
 * Gives navigation input its direction.
 */
namespace WrenchRunner.Engine.UI;

public enum MoveDirection
{
    /// <summary>
    /// Keep at zero: a default NavigationInput must mean no move.
    /// </summary>
    None,
    Left,
    Up,
    Right,
    Down,
}
