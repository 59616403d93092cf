namespace WrenchRunner.Engine.UI;

// Interfaces a component implements to receive UI events. The event system finds, from the object
// under the pointer up through its parents, the first object with an active component of the
// interface and calls every such component on it. All calls run at frame step 1, on the game thread.

/// <summary>The pointer was pressed over this object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The pointer pressed on this object was released (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Press and release on this object, with no drag in between that took the press away.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>A press landed on this drag handler; a drag may follow once the pointer passes the threshold.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>Receives drags; an object with this interface takes drags started on its children.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The mouse wheel turned over this object; <see cref="PointerEventData.ScrollDelta"/> holds the amount.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

public interface ISelectHandler
{
    void OnSelect();
}

public interface IDeselectHandler
{
    void OnDeselect();
}

/// <summary>A keyboard or pad direction while this object is selected.</summary>
public interface IMoveHandler
{
    void OnMove(MoveDirection direction);
}

/// <summary>The confirm key or button while this object is selected.</summary>
public interface ISubmitHandler
{
    void OnSubmit();
}

/// <summary>The back key or button while this object is selected.</summary>
public interface ICancelHandler
{
    void OnCancel();
}
