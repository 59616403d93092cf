/*
 * Builds the tutorial's on-screen and in-world objects once and hands them to the manager and its
 * chain of objectives. Build starts from the HUD canvas, then makes the hand, the 3D arrow and the
 * direction arrow, and last the chain, which receives the direction arrow and the marker builder
 * as inputs. The other builders each put together one small hierarchy, wire its parts into a
 * component's fields and return it. The hand, both arrows, the markers and the line template are
 * left inactive, so something else has to activate them or a copy of them.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tasks;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;

namespace WrenchRunner.GameContent;

/// <summary>
/// The tutorial's scene objects: the panel at the left edge with its line template, the pointing hand on its
/// own canvas, the bobbing 3D arrow, the direction arrow of the walking objectives, the pulsing markers of
/// their destinations, and the chain of objectives under one container (<see cref="TutorialChain"/>).
/// </summary>
internal static class TutorialBuilder
{
    internal const int HAND_SORT_ORDER = 600;
    /// <summary>
    /// Two lines fill the panel exactly: 250 less the 48 kept for the title is 202, which is 96 +
    /// 10 + 96. Change this together with LineSize and the list's spacing.
    /// </summary>
    internal static readonly Vector2 PanelSize = new(560f, 250f);
    /// <summary>
    /// Measured from the top edge of the HUD, downward being negative: the panel covers 400 to 650
    /// units below it.
    /// </summary>
    internal const float PANEL_TOP = -400f;
    internal static readonly Vector2 LineSize = new(540f, 96f);
    internal static readonly Vector2 HandSize = new(92f);
    internal static readonly Color LineColor = new(0.95f, 0.95f, 0.93f, 0.95f);
    internal static readonly Color LineTextColor = new(0.12f, 0.12f, 0.14f);
    internal static readonly Color ArrowColor = new(1f, 0.78f, 0.1f);

    /// <summary>Where the direction arrow rides before the player's camera (as the task's arrow does).</summary>
    internal static readonly Vector3 DirectionArrowLocalPosition = new(0f, 0.35f, 1.62f);

    /// <summary>
    /// The UI must already hold its HUD canvas, with the task progress screen inside it, because
    /// both are looked up here and not created.
    /// </summary>
    public static void Build(TutorialManager tutorial, Transform town, UiManager ui, PlayerObject player, VehicleManager vehicles)
    {
        var hud = ui.Transform.Find("HudCanvas")?.GameObject.GetComponent<RectTransform>();
        // Without a HudCanvas that has a RectTransform the panel is skipped and the rest is still
        // built. The search includes inactive objects, so a progress screen that is hidden at this
        // moment is found too.
        if (hud is not null && BuildScreen(hud) is { } screen) screen._taskProgressScreen = hud.GameObject.GetComponentInChildren<TaskProgressScreenUI>(includeInactive: true);
        tutorial._tutorialHand = BuildHand(ui.Transform);
        tutorial._tutorial3dArrow = BuildArrow();
        var directions = BuildDirectionArrow(player);
        var chain = new GameObject("TutorialObjectives", tutorial.Transform);
        // The direction arrow is a single object shared through the scene record, so it has to
        // exist before this call. BuildMarker goes along as a delegate, letting the chain make a
        // marker wherever it needs one.
        TutorialChain.Build(new TutorialChain.Scene(chain.Transform, town, ui, vehicles, directions, BuildMarker));
        tutorial._tutorialObjectivesContainer = chain.Transform;
    }

    // ---------------- the panel ----------------

    internal static TutorialScreenUI BuildScreen(RectTransform hud)
    {
        var holder = RectTransform.Create("TutorialScreen", hud);
        holder.Stretch();
        var panel = RectTransform.Create("TutorialInfoPopup", holder);
        // Anchors and pivot all sit at the top left, so AnchoredPosition is the place of the
        // panel's own top left corner and x alone slides it sideways.
        panel.AnchorMin = panel.AnchorMax = new Vector2(0f, 1f);
        panel.Pivot = new Vector2(0f, 1f);
        panel.SizeDelta = PanelSize;
        // The panel starts at the screen component's own hidden position, so that constant must
        // stay the one used for hiding it.
        panel.AnchoredPosition = new Vector2(TutorialScreenUI.HIDDEN_X, PANEL_TOP);
        var tab = RectTransform.Create("Title", panel);
        tab.AnchorMin = tab.AnchorMax = new Vector2(0f, 1f);
        tab.Pivot = new Vector2(0f, 1f);
        tab.SizeDelta = new Vector2(230f, 40f);
        tab.AnchoredPosition = new Vector2(14f, 0f);
        UiElements.Rounded(tab, HudScreensBuilder.AccentColor, 14).RaycastTarget = false;
        var title = RectTransform.Create("Text", tab);
        title.Stretch();
        UiElements.Label(title, "TUTORIAL", 24f, new Color(0.1f, 0.08f, 0.05f), Alignment.MiddleCenter, bold: true);
        title.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_tutorial_title");
        var list = RectTransform.Create("Lines", panel);
        // The inset of 48 clears the 40-unit title tab with 8 to spare; the 14 lines the list up
        // with the tab and leaves 546 units of width for lines of 540.
        list.Stretch(14f, 0f, 48f, 0f);
        list.GameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 10f;
            g.ChildAlignment = Alignment.UpperLeft;
        });
        // The template hangs under the holder and not under the list, so it is never a child that
        // the vertical layout has to place.
        var template = BuildLineTemplate(holder);
        return holder.GameObject.AddComponent<TutorialScreenUI>(s =>
        {
            s._taskElementTemplate = template;
            s._tasksElementsParent = list.Transform;
            s._tutorialInfoPopup = panel;
        });
    }

    /// <summary>The inactive line every objective's line is copied from: a light card, a check box and the text.</summary>
    internal static TaskElementUI BuildLineTemplate(RectTransform parent)
    {
        var rect = RectTransform.Create("TutorialLineTemplate", parent);
        rect.SizeDelta = LineSize;
        // The preferred size repeats the rect's size for the layout group, so that copies in the
        // list have a size to report.
        rect.GameObject.AddComponent<LayoutElement>(e =>
        {
            e.PreferredWidth = LineSize.X;
            e.PreferredHeight = LineSize.Y;
        });
        // The group stops raycasts for the whole line, and the same group is handed to the line
        // component below.
        var group = rect.GameObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        var background = UiElements.Rounded(rect, LineColor, 22);
        background.RaycastTarget = false;
        var box = RectTransform.Create("Checkbox", rect);
        box.AnchorMin = box.AnchorMax = new Vector2(0f, 0.5f);
        box.SizeDelta = new Vector2(44f);
        box.AnchoredPosition = new Vector2(40f, 0f);
        var checkbox = box.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedOutline(10, 5);
            i.Type = ImageType.Sliced;
            i.Color = HudScreensBuilder.AccentColor;
            i.RaycastTarget = false;
        });
        var label = RectTransform.Create("Description", rect);
        label.Stretch(78f, 16f, 8f, 8f);
        var text = label.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 27f;
            t.Bold = true;
            t.Color = LineTextColor;
            t.Alignment = Alignment.MiddleLeft;
            // Long text shrinks from 27 down to 16 to fit the label; below 16 it goes no smaller,
            // so very long translations need checking.
            t.AutoSize = true;
            t.MinSize = 16f;
            t.MaxSize = 27f;
            t.RaycastTarget = false;
        });
        var line = rect.GameObject.AddComponent<TaskElementUI>(e =>
        {
            e._canvasGroup = group;
            e._taskDescriptionText = text;
            e._backgroundImage = background;
            e._checkboxImage = checkbox;
            // Current, next and completed share one card sprite, so the card keeps its shape in
            // all three states. Only the check box gets a separate sprite for completion.
            e._currentTaskSprite = background.Sprite;
            e._nextTaskSprite = background.Sprite;
            e._completedTaskSprite = background.Sprite;
            e._completedTaskCheckboxSprite = ProceduralSprites.Icon(SpriteIcon.Check);
        });
        // Deactivated after everything is wired; a copy starts out inactive as well and has to be
        // activated.
        rect.GameObject.SetActive(false);
        return line;
    }

    // ---------------- the hand ----------------

    /// <summary>The hand on a canvas of its own above the screens; its fingertip is its pivot, and the drawing pulses.</summary>
    internal static TutorialHandUI BuildHand(Transform uiRoot)
    {
        var canvas = Canvas.Create("TutorialHandCanvas", HAND_SORT_ORDER, uiRoot);
        var rect = RectTransform.Create("TutorialHand", canvas.RectTransform);
        rect.SizeDelta = HandSize;
        var visual = RectTransform.Create("Hand", rect);
        visual.Stretch();
        // The pivot at the top centre is where the fingertip is, so the pulse grows the drawing
        // away from that point and the tip stays put.
        visual.Pivot = new Vector2(0.5f, 1f);
        var shadow = RectTransform.Create("Shadow", visual);
        shadow.Stretch();
        // Shifted 4 right and 4 down, so a dark edge shows past the white hand that is added after
        // it.
        shadow.AnchoredPosition = new Vector2(4f, -4f);
        shadow.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Icon(SpriteIcon.Hand);
            i.Color = new Color(0f, 0f, 0f, 0.55f);
            i.RaycastTarget = false;
        });
        var image = RectTransform.Create("Image", visual);
        image.Stretch();
        image.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Icon(SpriteIcon.Hand);
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        // The outer rect uses the same pivot, so placing it at a target puts the fingertip there,
        // not the middle of the 92-unit square.
        rect.Pivot = new Vector2(0.5f, 1f);
        var pulse = visual.GameObject.AddComponent<ScaleTween>(t =>
        {
            // The tween scales the inner drawing only, leaving the scale of the outer rect, which
            // carries the hand component, alone.
            t._transformsToScale = [visual.Transform];
            t._scaleSize = 1.2f;
            t.TweenDuration = 0.45f;
            t.LoopCount = -1;
            t.TweenLoopType = LoopType.Yoyo;
            t.EaseType = Ease.InOutSine;
        });
        var hand = rect.GameObject.AddComponent<TutorialHandUI>(h =>
        {
            h._scaleTween = pulse;
            h._handVisual = visual.GameObject;
        });
        rect.GameObject.SetActive(false);
        return hand;
    }

    // ---------------- arrows and markers ----------------

    /// <summary>The 3D arrow: a downward arrow whose tip is its origin, bobbing a little.</summary>
    internal static Tutorial3DArrow BuildArrow()
    {
        var root = new GameObject("Tutorial3DArrow");
        var material = Material.CreateLit(ArrowColor, "TutorialArrow");
        material.SetColor("_EmissionColor", new Color(0.55f, 0.4f, 0.05f));
        var mesh = new MeshBuilder();
        // The shaft is 0.5 high and centred at 0.5, so it runs from 0.25 to 0.75 above the origin.
        mesh.Append(PrimitiveMeshes.Box(new Vector3(0.16f, 0.5f, 0.16f)), Matrix4x4.CreateTranslation(0f, 0.5f, 0f));
        // Turned by 45 degrees, the 0.3 square reaches 0.212 from its centre; centred at 0.21, its
        // lower corner lands on the origin and its upper part overlaps the shaft. The rotation
        // comes first in the product, so the square turns about its own centre before it is
        // lifted.
        mesh.Append(PrimitiveMeshes.Box(new Vector3(0.3f, 0.3f, 0.16f)), Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 0.21f, 0f));
        var model = new GameObject("Model", root.Transform);
        model.AddComponent<MeshRenderer>(r => r.Set(mesh.ToMesh("TutorialArrow"), material));
        var move = root.AddComponent<MoveTween>(t =>
        {
            t._transformsToMove = [root.Transform];
            t.TweenDuration = 0.6f;
            t.LoopCount = -1;
            t.TweenLoopType = LoopType.Yoyo;
            t.EaseType = Ease.InOutSine;
        });
        var arrow = root.AddComponent<Tutorial3DArrow>(a =>
        {
            a._moveTween = move;
            a._maxArrowScale = 3f;
            a._maxPlayerRange = 30f;
        });
        root.SetActive(false);
        return arrow;
    }

    /// <summary>The direction arrow of the walking objectives, before the player's camera like the task's own.</summary>
    internal static TaskArrowPointer BuildDirectionArrow(PlayerObject player)
    {
        // As a child of the camera the arrow follows the view without being moved; the offset puts
        // it about 12 degrees above the line of sight.
        var pointer = new GameObject("TutorialDirectionArrow", player.GetCameraTransform());
        pointer.Transform.LocalPosition = DirectionArrowLocalPosition;
        var arrowObject = new GameObject("Arrow", pointer.Transform);
        var mesh = new MeshBuilder();
        mesh.Append(PrimitiveMeshes.Box(new Vector3(0.05f, 0.025f, 0.16f)), Matrix4x4.CreateTranslation(0f, 0f, -0.05f));
        // The turned square reaches 0.071 from its centre at z = 0.05, so the tip is at about z =
        // 0.12 and the arrow points along +z. Its flat side lies in the xz plane.
        mesh.Append(PrimitiveMeshes.Box(new Vector3(0.1f, 0.025f, 0.1f)), Matrix4x4.CreateRotationY(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 0f, 0.05f));
        var material = Material.CreateLit(ArrowColor, "TutorialDirectionArrow");
        material.SetColor("_EmissionColor", new Color(0.55f, 0.4f, 0.05f));
        arrowObject.AddComponent<MeshRenderer>(r => r.Set(mesh.ToMesh("TutorialDirectionArrow"), material));
        // The distance text is a sibling of the arrow object, not its child, so turning or hiding
        // the arrow does not carry the text along.
        var textObject = new GameObject("Distance", pointer.Transform);
        textObject.Transform.LocalPosition = new Vector3(0f, -0.09f, 0f);
        var text = textObject.AddComponent<WorldText>(t =>
        {
            t.FontSize = 0.06f;
            t.Bold = true;
            t.Color = Color.White;
            t.FaceCamera = true;
        });
        var arrow = pointer.AddComponent<TaskArrowPointer>(a =>
        {
            a._arrowObject = arrowObject;
            a._distanceText = text;
        });
        pointer.AddComponent<TutorialDirectionArrowFollower>();
        pointer.SetActive(false);
        return arrow;
    }

    /// <summary>The largest marker ring, whatever the objective's distance.</summary>
    internal const float MAX_MARKER_RADIUS = 1.3f;

    /// <summary>A low pulsing ring on the ground at <paramref name="position"/>, hidden until its objective shows it.</summary>
    internal static GameObject BuildMarker(Transform parent, string name, Vector3 position, float radius)
    {
        // Only the upper end is limited: a radius of 3 becomes 1.3, while 0.8 stays as it is.
        radius = Math.Min(radius, MAX_MARKER_RADIUS);
        var root = new GameObject(name, parent);
        // The height of the given position is ignored: the marker lies at world height 0.04, so it
        // suits destinations on ground near y = 0.
        root.Transform.Position = new Vector3(position.X, 0.04f, position.Z);
        var material = Material.CreateLit(new Color(1f, 0.82f, 0.2f, 0.45f), "TutorialMarker");
        material.SetColor("_EmissionColor", new Color(0.5f, 0.38f, 0.05f));
        var ring = new GameObject("Ring", root.Transform);
        // The ring's height runs along its local z, which the pulse scales up to 4000 times the mesh's 0.0001 m: 0.4 m.
        ring.Transform.LocalRotation = MathUtil.FromEulerDegrees(-90f, 0f, 0f);
        // The starting height is 600 times 0.0001, which is 0.06 m.
        ring.Transform.LocalScale = new Vector3(1f, 1f, 600f);
        var mesh = new MeshBuilder();
        const int Segments = 32;
        for (int i = 0; i < Segments; i++)
        {
            float a = i * MathF.Tau / Segments;
            // The centre is raised by half the box's thickness, so the base stays at local z = 0
            // and scaling stretches the ring upward only, not into the ground.
            var centre = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0.00005f);
            // Each box is a chord of the circle, 2 percent longer than its share so that
            // neighbours overlap: at radius 1.3 that is 0.255 m, made 0.260. The extra quarter
            // turn lays its length along the circle; at a = 0 the box sits on the x axis and runs
            // along y.
            mesh.Append(PrimitiveMeshes.Box(new Vector3(radius * MathF.Tau / Segments * 1.02f, 0.07f, 0.0001f)),
                Matrix4x4.CreateRotationZ(a + MathF.PI / 2f) * Matrix4x4.CreateTranslation(centre));
        }
        var renderer = ring.AddComponent<MeshRenderer>(r => r.Set(mesh.ToMesh("TutorialMarkerRing"), material));
        root.AddComponent<TutorialPointAreaObject>(p => p._areaMesh = renderer);
        // Only the root is switched off; the ring below it stays active in itself, so activating
        // the root is enough to show the marker.
        root.SetActive(false);
        return root;
    }
}
