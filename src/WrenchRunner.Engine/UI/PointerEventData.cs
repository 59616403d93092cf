using System.Numerics;

namespace WrenchRunner.Engine.UI;

/// <summary>
/// The pointer's state as handlers see it. Positions are screen pixels, origin bottom-left, y up.
/// One instance lives for the whole pointer; handlers may keep a reference only during the call.
/// Components that forward or synthesise events (a stick released by code) may build their own
/// instance and set the positions.
/// </summary>
public sealed class PointerEventData
{
    internal readonly List<GameObject> HoveredList = new();

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>Wheel movement this frame (y positive = away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The top-most hit under the pointer this frame.</summary>
    public UiRaycastResult CurrentRaycast { get; internal set; }

    public UiRaycastResult PressRaycast { get; internal set; }

    /// <summary>The object the pointer is over (that received the enter call).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down or click handler), until release or a drag takes it.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object hit when pressing, whether or not it handles the press.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The drag handler chosen at press time.</summary>
    public GameObject? PointerDrag { get; set; }

    public bool Dragging { get; set; }

    /// <summary>Cleared when a drag takes the press away from the pressed object: no click follows.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Set false in a potential-drag call to start dragging on the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Presses in quick succession on the same object (2 for a double click).</summary>
    public int ClickCount { get; internal set; }

    internal double ClickTime { get; set; }

    public bool Used { get; private set; }

    public IReadOnlyList<GameObject> Hovered => HoveredList;

    public bool IsPointerMoving => Delta.LengthSquared() > 0;

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
