using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// The pointer as the UI reads it once per frame: position in screen pixels (origin bottom-left,
/// y up), whether the primary button is held, wheel movement this frame, and whether a pointer
/// exists at all (false: no hover, no hits).
/// </summary>
public readonly record struct PointerState(Vector2 Position, bool Pressed, Vector2 Scroll = default, bool Present = true);

/// <summary>Where the UI reads the pointer from (the desktop mouse, or a test).</summary>
public interface IPointerSource
{
    /// <summary>Called once per frame at step 1.</summary>
    PointerState ReadPointer();
}
