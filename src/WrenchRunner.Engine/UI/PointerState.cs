using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// The pointer as the UI reads it once per frame: position in screen pixels (origin bottom-left,
/// y up), whether the primary button is held, wheel movement this frame, whether a pointer
/// exists at all (false: no hover, no hits), and how many presses of the primary button began since
/// the previous read. The count lets a press and its release between two reads (a fast click) still be
/// a click; 0 means only the level is known, and a change of level up counts as one press.
/// </summary>
public readonly record struct PointerState(Vector2 Position, bool Pressed, Vector2 Scroll = default, bool Present = true, int Presses = 0);

/// <summary>Where the UI reads the pointer from (the desktop mouse, or a test).</summary>
public interface IPointerSource
{
    /// <summary>Called once per frame at step 1.</summary>
    PointerState ReadPointer();
}
