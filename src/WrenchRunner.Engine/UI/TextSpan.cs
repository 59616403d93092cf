namespace WrenchRunner.Engine.UI;

/// <summary>A piece of text with one style. A null colour means the text component's own colour; size is in canvas units.</summary>
public readonly record struct TextSpan(string Text, Color? Color, bool Bold, bool Strike, float Size);
