namespace WrenchRunner.Engine.UI;

/// <summary>An on/off widget: a click or submit flips <see cref="IsOn"/>; <see cref="Checkmark"/> is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;

    [field: NotCloned]
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Enabled while on and disabled while off.</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>Setting it notifies listeners when the value changes.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData) => Flip();

    public void OnSubmit() => Flip();

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateCheckmark();
    }

    private void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        UpdateCheckmark();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateCheckmark()
    {
        if (Checkmark is not null) Checkmark.Enabled = _isOn;
    }
}
