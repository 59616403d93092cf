/*
 * Names the mouse buttons; their values 0 to 2 index per-button arrays.
 */
namespace WrenchRunner.Engine;

public enum MouseButton
{
    Left,
    Right,
    Middle,
}
