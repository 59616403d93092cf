using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>A graphic under a screen point; <see cref="Graphic"/> is null for "nothing hit".</summary>
public readonly record struct UiRaycastResult(Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition)
{
    public GameObject? GameObject => Graphic?.GameObject;

    public bool IsValid => Graphic is not null;
}
