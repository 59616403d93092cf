/*
 * Builds the junkyard's dealer, the gravel and truck zone in front of him, and the popup in which
 * the player confirms a sale. Build makes the popup first, then the apron, then the dealer with
 * his colliders and outline, and adds the JunkyardNpc last, handing it the popup and the figure's
 * transform. The dealer is two objects: an unrotated parent carrying the colliders and behaviour,
 * and a child figure that can turn without moving the zone. BuildFigure and Part turn simple
 * shapes into one child object per colour, and PopupCanvas supplies the canvas the popup hangs on.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Junkyard;
using WrenchRunner.UI;

namespace WrenchRunner.GameContent;

/// <summary>
/// The junkyard's dealer at the yard gate on the south road, the truck zone in front of him and the
/// selling popup he opens. The dealer is a stocky figure in blue overalls with a cap and a clipboard.
/// </summary>
internal static class JunkyardBuilder
{
    /// <summary>Where the dealer stands, facing the road (south).</summary>
    internal static readonly Vector3 DealerPosition = new(-75f, 0f, -75.5f);

    /// <summary>Centre and size of the zone a truck parks in to sell its load, between the gate and the road.</summary>
    internal static readonly Vector3 TruckZoneCentre = new(-75f, 2f, -81f);
    /// <summary>
    /// With the centre above, the zone runs from x -83 to -67, y 0 to 4 and z -85.5 to -76.5, so
    /// its near edge lies 1 m in front of the dealer.
    /// </summary>
    internal static readonly Vector3 TruckZoneSize = new(16f, 4f, 9f);

    /// <summary>
    /// Overalls and Cap are passed to BuildFigure as arguments, while Skin and Boots are read
    /// inside it, so changing those two recolours every figure built there.
    /// </summary>
    private static readonly Color Overalls = new(0.2f, 0.3f, 0.52f);
    private static readonly Color Skin = new(0.86f, 0.68f, 0.55f);
    private static readonly Color Cap = new(0.85f, 0.45f, 0.12f);
    private static readonly Color Boots = new(0.16f, 0.12f, 0.1f);
    private static readonly Color Gravel = new(0.5f, 0.47f, 0.43f);

    public static JunkyardNpc Build(Transform town, UiManager ui)
    {
        // Done before anything is placed in the town: if the popup canvas is missing, this throws
        // and leaves no half-built dealer behind.
        var popup = BuildSellingPopup(PopupCanvas(ui));

        var apron = new GameObject("JunkyardApron", town);
        // The half-metre shift and the 2 m of extra size make the gravel reach from z -86 to -75,
        // past the zone on all sides and under the dealer's feet at -75.5. At 0.02 thick and
        // centred on 0.01, its underside sits at y 0.
        apron.Transform.LocalPosition = new Vector3(TruckZoneCentre.X, 0.01f, TruckZoneCentre.Z + 0.5f);
        apron.Transform.LocalScale = new Vector3(TruckZoneSize.X + 2f, 0.02f, TruckZoneSize.Z + 2f);
        apron.AddComponent<MeshRenderer>(r => r.Set(PrimitiveMeshes.Box(1f), Material.CreateLit(Gravel, "JunkyardGravel")));

        var dealer = new GameObject("JunkyardDealer", town);
        dealer.Transform.LocalPosition = DealerPosition;
        var figure = new GameObject("Figure", dealer.Transform);
        // BuildFigure models a worker facing +z, so half a turn makes him look south, towards the
        // zone and the road.
        figure.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 180f, 0f);
        BuildFigure(figure, Overalls, Cap);
        dealer.AddComponent<CapsuleCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.9f, 0f);
            c.Radius = 0.35f;
            c.Height = 1.8f;
        });
        // The zone is on the dealer's own object, which never turns (only the figure does), so its trigger calls reach him.
        dealer.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            // A collider's centre is relative to its object, hence the subtraction: (-75, 2, -81)
            // minus (-75, 0, -75.5) gives (0, 2, -5.5). Moving the dealer alone therefore leaves
            // the zone where it is.
            c.Center = TruckZoneCentre - DealerPosition;
            c.Size = TruckZoneSize;
        });
        dealer.AddComponent<Outline>(o =>
        {
            o.OutlineColor = HudScreensBuilder.AccentColor;
            o.OutlineWidth = 3f;
        });
        return dealer.AddComponent<JunkyardNpc>(n =>
        {
            n._interactionActions = ActionAssets.List(ActionAssets.TALK);
            n._partsSellingPopup = popup;
            n._figure = figure.Transform;
        });
    }

    /// <summary>
    /// Looks for a child named PopupCanvas that carries a Canvas; if either is missing it throws at
    /// once instead of returning null to the builders.
    /// </summary>
    internal static RectTransform PopupCanvas(UiManager ui) =>
        ui.Transform.Find("PopupCanvas")?.GameObject.GetComponent<Canvas>() is { } canvas ? canvas.RectTransform : throw new InvalidOperationException("The screen hub has no popup canvas.");

    /// <summary>A standing worker, about 1.8 m tall, facing +z: overalls of <paramref name="outfit"/>, a cap, boots and a clipboard-holding right arm.</summary>
    internal static void BuildFigure(GameObject dealer, Color outfit, Color cap, bool clipboard = true)
    {
        // One mesh builder per colour, since Part gives a whole mesh a single material: this one
        // collects the head and hands, and the next one the legs, torso and arms.
        var b = new MeshBuilder();
        var legs = new MeshBuilder();
        legs.Append(PrimitiveMeshes.Box(new Vector3(0.17f, 0.8f, 0.2f)), Matrix4x4.CreateTranslation(-0.11f, 0.48f, 0f));
        legs.Append(PrimitiveMeshes.Box(new Vector3(0.17f, 0.8f, 0.2f)), Matrix4x4.CreateTranslation(0.11f, 0.48f, 0f));
        legs.Append(PrimitiveMeshes.Box(new Vector3(0.56f, 0.62f, 0.3f)), Matrix4x4.CreateTranslation(0f, 1.16f, 0f));
        legs.Append(PrimitiveMeshes.Box(new Vector3(0.13f, 0.6f, 0.14f)), Matrix4x4.CreateTranslation(-0.35f, 1.12f, 0f));
        // The rotation stands before the translation because these matrices apply left to right:
        // the arm tilts about its own centre and is then moved into place. The tilt carries its
        // lower end forward to about z 0.33, near the hand at 0.34.
        legs.Append(PrimitiveMeshes.Box(new Vector3(0.13f, 0.42f, 0.14f)), Matrix4x4.CreateRotationX(-1.1f) * Matrix4x4.CreateTranslation(0.35f, 1.16f, 0.14f));
        Part(dealer, "Overalls", legs, outfit);
        b.Append(PrimitiveMeshes.Sphere(0.15f, 16, 12), Matrix4x4.CreateTranslation(0f, 1.64f, 0f));
        b.Append(PrimitiveMeshes.Sphere(0.06f, 10, 8), Matrix4x4.CreateTranslation(-0.35f, 0.8f, 0f));
        b.Append(PrimitiveMeshes.Sphere(0.06f, 10, 8), Matrix4x4.CreateTranslation(0.35f, 1.2f, 0.34f));
        Part(dealer, "Skin", b, Skin);
        var hat = new MeshBuilder();
        hat.Append(PrimitiveMeshes.Cylinder(0.16f, 0.1f, 16), Matrix4x4.CreateTranslation(0f, 1.76f, 0f));
        hat.Append(PrimitiveMeshes.Box(new Vector3(0.24f, 0.025f, 0.14f)), Matrix4x4.CreateTranslation(0f, 1.72f, 0.17f));
        Part(dealer, "Cap", hat, cap);
        var boots = new MeshBuilder();
        // Half the boot's height as its y puts the sole at exactly 0, so the figure's origin is
        // the ground between the feet. The top at 0.09 overlaps the trouser legs, which start at
        // 0.08.
        boots.Append(PrimitiveMeshes.Box(new Vector3(0.19f, 0.09f, 0.3f)), Matrix4x4.CreateTranslation(-0.11f, 0.045f, 0.04f));
        boots.Append(PrimitiveMeshes.Box(new Vector3(0.19f, 0.09f, 0.3f)), Matrix4x4.CreateTranslation(0.11f, 0.045f, 0.04f));
        Part(dealer, "Boots", boots, Boots);
        // The board comes last so that this return skips nothing else; without it the right arm
        // stays bent.
        if (!clipboard) return;
        var board = new MeshBuilder();
        board.Append(PrimitiveMeshes.Box(new Vector3(0.24f, 0.32f, 0.02f)), Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0.3f, 1.28f, 0.4f));
        Part(dealer, "Clipboard", board, new Color(0.93f, 0.92f, 0.86f));
    }

    /// <summary>
    /// Adds the mesh as a child with no offset of its own, so the builder's coordinates are already
    /// those of the figure. The name serves the object, the mesh and the material alike.
    /// </summary>
    internal static void Part(GameObject dealer, string name, MeshBuilder mesh, Color color)
    {
        var part = new GameObject(name, dealer.Transform);
        part.AddComponent<MeshRenderer>(r => r.Set(mesh.ToMesh(name), Material.CreateLit(color, name)));
    }

    private static PartsSellingPopupUI BuildSellingPopup(RectTransform popups)
    {
        var (screen, panel) = HudScreensBuilder.PopupPanel(popups, "PartsSellingPopup", new Vector2(860f, 480f));
        var title = HudScreensBuilder.Label(panel, "Title", 54f, new Vector2(0f, 140f), new Vector2(780f, 90f), HudScreensBuilder.TextColor);
        title.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_junkyard_title");
        // Created without a text or a localization key; the popup component receives it below as
        // the place for the price.
        var info = HudScreensBuilder.Label(panel, "PriceInfo", 44f, new Vector2(0f, 20f), new Vector2(780f, 120f), HudScreensBuilder.AccentColor);
        var yes = HudScreensBuilder.PanelButton(panel, "YesButton", "ui_yes", new Vector2(200f, -150f), HudScreensBuilder.AccentColor, new Color(0.1f, 0.08f, 0.05f), SpriteIcon.Coin);
        var no = HudScreensBuilder.PanelButton(panel, "NoButton", "ui_no", new Vector2(-200f, -150f), new Color(0.22f, 0.24f, 0.28f), HudScreensBuilder.TextColor, SpriteIcon.Cross);
        var popup = screen.GameObject.AddComponent<PartsSellingPopupUI>(p => p._partsPriceInfoText = info);
        // The listeners are bound to the popup instance, so they can be added only once the
        // component exists. Hiding the screen comes after all the wiring.
        yes.OnClick.AddListener(popup.OnYesClicked);
        no.OnClick.AddListener(popup.OnNoClicked);
        screen.GameObject.SetActive(false);
        return popup;
    }
}
