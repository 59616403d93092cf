namespace WrenchRunner.Engine.UI;

/// <summary>A run of one style at (X, Y) from the block's top-left, y down; a null colour is the text's own.</summary>
public readonly record struct TextRun(string Text, float X, float Y, float Width, float Size, Color? Color, bool Bold, bool Strike);
