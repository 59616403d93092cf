namespace WrenchRunner.Engine.UI;

/// <summary>How a debug label is drawn: colour, font size in pixels, alignment in its rectangle.</summary>
public readonly record struct DebugLabelStyle(Color Color, float FontSize, Alignment Alignment);
