namespace WrenchRunner.Engine.UI;

/// <summary>A recorded debug draw: a filled window (no text) or a label, in screen pixels from the top-left.</summary>
public readonly record struct DebugGuiCommand(UiRect Rect, Color Color, string? Text, DebugLabelStyle Style);
