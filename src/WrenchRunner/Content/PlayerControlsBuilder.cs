using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.UI;

namespace WrenchRunner.GameContent;

/// <summary>
/// The on-foot controls over the look area: the standard layout's floating movement stick in the lower
/// left, and the alternative layout's two sticks (movement at the left, looking at the right). Both
/// sticks rest where they are drawn and jump under the pointer when a drag starts in their area.
/// </summary>
internal static class PlayerControlsBuilder
{
    /// <summary>The share of the screen's width (from its edge) and height (from the bottom) where a drag takes a stick.</summary>
    internal static readonly Vector2 StickAreaShare = new(0.28f, 0.45f);
    internal const float STICK_RING_SIZE = 230f;
    internal const float STICK_KNOB_SIZE = 110f;
    internal const float STICK_RANGE = 90f;
    internal static readonly Vector2 StickRestOffset = new(270f, 250f);

    /// <summary>"Player/Move" and "Player/Rotate" read these two controls.</summary>
    internal const string MOVE_CONTROL = "<Gamepad>/rightStick";
    internal const string LOOK_CONTROL = "<Gamepad>/leftStick";

    public static PlayerControllersUI Build(RectTransform canvas)
    {
        var root = RectTransform.Create("PlayerControllers", canvas);
        root.Stretch();
        var standard = RectTransform.Create("StandardControllers", root);
        standard.Stretch();
        Stick(standard, "MoveStick", left: true, MOVE_CONTROL);
        var alternative = RectTransform.Create("AlternativeControllers", root);
        alternative.Stretch();
        Stick(alternative, "MoveStick", left: true, MOVE_CONTROL);
        Stick(alternative, "LookStick", left: false, LOOK_CONTROL);
        alternative.GameObject.SetActive(false);
        return root.GameObject.AddComponent<PlayerControllersUI>(c =>
        {
            c._standardControllersGroup = standard.GameObject;
            c._alternativeControllersGroup = alternative.GameObject;
        });
    }

    private static JoystickControllerUI Stick(RectTransform layout, string name, bool left, string control)
    {
        var area = RectTransform.Create(name + "Area", layout);
        area.AnchorMin = new Vector2(left ? 0f : 1f - StickAreaShare.X, 0f);
        area.AnchorMax = new Vector2(left ? StickAreaShare.X : 1f, StickAreaShare.Y);
        area.OffsetMin = area.OffsetMax = Vector2.Zero;
        area.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        // The stick rests near the area's outer lower corner.
        var ring = RectTransform.Create(name, area);
        ring.AnchorMin = ring.AnchorMax = new Vector2(left ? 0f : 1f, 0f);
        ring.SizeDelta = new Vector2(STICK_RING_SIZE);
        ring.AnchoredPosition = new Vector2(left ? StickRestOffset.X : -StickRestOffset.X, StickRestOffset.Y);
        var group = ring.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.Interactable = false;
            g.BlocksRaycasts = false;
        });
        var knob = RectTransform.Create("Knob", ring);
        knob.SizeDelta = new Vector2(STICK_KNOB_SIZE);
        knob.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Circle();
            i.Color = new Color(1f, 1f, 1f, 0.85f);
            i.RaycastTarget = false;
        });
        knob.GameObject.AddComponent<OnScreenStick>(s =>
        {
            s._controlPath = control;
            s._movementRange = STICK_RANGE;
        });
        ring.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Ring(0.12f);
            i.Color = new Color(1f, 1f, 1f, 0.6f);
            i.RaycastTarget = false;
        });
        return area.GameObject.AddComponent<JoystickControllerUI>(j =>
        {
            j._mainJoystickObject = group;
            j._parentRectTransform = area;
            j._isInputEnabled = true;
        });
    }
}
