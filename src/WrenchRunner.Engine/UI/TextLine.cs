namespace WrenchRunner.Engine.UI;

/// <summary>One line of laid-out text: its top, left edge, width and height in canvas units.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Y, float X, float Width, float Height, float MaxSize);
