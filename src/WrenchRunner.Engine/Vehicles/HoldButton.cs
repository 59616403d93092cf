using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine;

/// <summary>A UI control that is on while a pointer holds it down (pedals, steering buttons). Events arrive at step 1.</summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private Image? _image;

    public bool IsHeld { get; private set; }

    public Color NormalColor { get; set; } = new(1f, 1f, 1f, 0.55f);

    public Color HeldColor { get; set; } = new(1f, 1f, 1f, 0.9f);

    protected internal override void OnCreate()
    {
        _image = GetComponent<Image>();
        if (_image is not null) _image.Color = NormalColor;
    }

    protected internal override void OnDisabled()
    {
        Set(false);
    }

    public void OnPointerDown(PointerEventData eventData) => Set(true);

    public void OnPointerUp(PointerEventData eventData) => Set(false);

    private void Set(bool held)
    {
        IsHeld = held;
        if (_image is not null) _image.Color = held ? HeldColor : NormalColor;
    }
}
