namespace WrenchRunner.Engine.UI;

/// <summary>
/// Clips everything below this object to its rectangle, for drawing and for the pointer raycast.
/// Clipping is by the rectangle's screen bounds (rotated masks clip to their bounding box).
/// </summary>
public sealed class RectMask : Component
{
}
