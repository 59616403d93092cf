namespace WrenchRunner.Engine.UI;

/// <summary>
/// A graphic in drawing order with what its ancestors impose: the combined canvas-group alpha,
/// whether groups let the pointer hit it, and the clip rectangle in screen pixels (null: none).
/// </summary>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, float Alpha, bool BlocksRaycasts, UiRect? Clip);
