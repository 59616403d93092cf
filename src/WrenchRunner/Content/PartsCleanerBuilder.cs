/*
 * Puts together the cleaning worker and the popup that talking to the worker opens. The popup is
 * built first, because the worker's component takes its EnablePopup method as the talk callback.
 * The figure, rag and part are then created and passed to PartsCleanerNpc, which is finally linked
 * to the crate if there is one. The popup's own buttons call back into PartsCleaningPopupUI, so
 * this code only connects the pieces and runs no cleaning itself.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;

namespace WrenchRunner.GameContent;

/// <summary>
/// The worker behind the warehouse's cleaning crate, in a green work suit and yellow cap, with the rag
/// and the part shown while cleaning runs, and the cleaning offer the worker opens.
/// </summary>
internal static class PartsCleanerBuilder
{
    /// <summary>Between the crate and the warehouse front, facing the crate (south).</summary>
    internal static readonly Vector3 WorkerPosition = new(28.9f, 0f, 5.0f);

    private static readonly Color Suit = new(0.22f, 0.42f, 0.3f);
    private static readonly Color Cap = new(0.95f, 0.8f, 0.2f);

    public static PartsCleanerNpc Build(Transform town, UiManager ui, WarehousePartsCrate? crate)
    {
        var popup = BuildCleaningPopup(JunkyardBuilder.PopupCanvas(ui));
        var worker = new GameObject("PartsCleanerWorker", town);
        worker.Transform.LocalPosition = WorkerPosition;
        var figure = new GameObject("Figure", worker.Transform);
        // Sets the world rotation, so the figure faces south however the town is turned. Only the
        // figure turns; the worker object with the collider keeps its own rotation.
        figure.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 180f, 0f);
        JunkyardBuilder.BuildFigure(figure, Suit, Cap, clipboard: false);

        // The rag and the part are children of the turned figure, so their positive z offsets put
        // them in front of it, to the south, and they follow when it moves.
        var rag = new GameObject("Rag", figure.Transform);
        rag.Transform.LocalPosition = new Vector3(0.34f, 1.2f, 0.36f);
        rag.Transform.LocalRotation = MathUtil.FromEulerDegrees(20f, 0f, 15f);
        rag.AddComponent<MeshRenderer>(r => r.Set(PrimitiveMeshes.Box(new Vector3(0.16f, 0.03f, 0.2f)), Material.CreateLit(new Color(0.8f, 0.2f, 0.16f), "Rag")));
        var part = new GameObject("CleanedPart", figure.Transform);
        part.Transform.LocalPosition = new Vector3(0.05f, 1.12f, 0.42f);
        // The cylinder's axis is upright by default; a quarter turn about x lays it forward, so
        // the disc shows its flat face to someone in front of the worker.
        part.Transform.LocalRotation = MathUtil.FromEulerDegrees(90f, 0f, 0f);
        part.AddComponent<MeshRenderer>(r => r.Set(PrimitiveMeshes.Cylinder(0.14f, 0.05f, 20), Material.CreateLit(new Color(0.62f, 0.64f, 0.68f), "CleanedPart")));

        // Centre 0.9 and height 1.8 make the capsule reach from the worker's origin at the feet up
        // to 1.8 m.
        worker.AddComponent<CapsuleCollider>(c =>
        {
            c.Center = new Vector3(0f, 0.9f, 0f);
            c.Radius = 0.35f;
            c.Height = 1.8f;
        });
        worker.AddComponent<Outline>(o =>
        {
            o.OutlineColor = HudScreensBuilder.AccentColor;
            o.OutlineWidth = 3f;
        });
        var npc = worker.AddComponent<PartsCleanerNpc>(n =>
        {
            n._interactionActions = [ActionAssets.Get(ActionAssets.TALK)];
            n._onPlayerTalkedWithNpc = popup.EnablePopup;
            n._ragObject = rag;
            n._partObject = part;
            n._figure = figure.Transform;
        });
        // Without a crate the worker is still built and returned, and can still open the popup;
        // only the crate's reference is skipped.
        if (crate is not null) crate._partsCleanerNpc = npc;
        return npc;
    }

    /// <summary>
    /// Builds the popup under the given canvas and returns its component, whose EnablePopup the
    /// worker needs. The price label gets no text here and is handed to the component instead.
    /// </summary>
    private static PartsCleaningPopupUI BuildCleaningPopup(RectTransform popups)
    {
        var (screen, panel) = HudScreensBuilder.PopupPanel(popups, "PartsCleaningPopup", new Vector2(820f, 460f));
        var title = HudScreensBuilder.Label(panel, "Title", 54f, new Vector2(0f, 130f), new Vector2(740f, 90f), HudScreensBuilder.TextColor);
        title.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = "ui_parts_cleaning_title");
        var price = HudScreensBuilder.Label(panel, "Price", 72f, new Vector2(0f, 10f), new Vector2(600f, 110f), HudScreensBuilder.AccentColor);
        var start = HudScreensBuilder.PanelButton(panel, "StartCleaningButton", "ui_parts_cleaning_start", new Vector2(190f, -140f), HudScreensBuilder.AccentColor, new Color(0.1f, 0.08f, 0.05f), SpriteIcon.Check);
        var close = HudScreensBuilder.PanelButton(panel, "CloseButton", "ui_no", new Vector2(-190f, -140f), new Color(0.22f, 0.24f, 0.28f), HudScreensBuilder.TextColor, SpriteIcon.Cross);
        // The popup starts hidden, and its component is added to the already inactive object.
        screen.GameObject.SetActive(false);
        var popup = screen.GameObject.AddComponent<PartsCleaningPopupUI>(p => p._partsCleaningPriceText = price);
        // Connected last, since both handlers belong to the component created just above.
        start.OnClick.AddListener(popup.OnStartCleaningClicked);
        close.OnClick.AddListener(popup.OnCloseClicked);
        return popup;
    }
}
