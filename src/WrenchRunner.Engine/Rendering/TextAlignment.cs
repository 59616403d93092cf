/*
 * Names the horizontal placements for WorldText, which starts at Center.
 */
namespace WrenchRunner.Engine;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
