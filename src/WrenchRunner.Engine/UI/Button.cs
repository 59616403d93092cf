namespace WrenchRunner.Engine.UI;

/// <summary>
/// A pressable widget: <see cref="OnClick"/> runs on a click (press and release over the button)
/// or on submit while selected, only while the button is interactable.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    // Copies of a button start without listeners: they were bound to the original's objects.
    [field: NotCloned]
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    public virtual void OnSubmit() => Press();

    /// <summary>Invokes the click listeners if the button is active and interactable.</summary>
    protected void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
