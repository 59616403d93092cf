/*
 * Builds two full-screen canvases in code and hands their live parts to the components that run
 * them. The loading cover's object, canvas group, text and button go into fields of the
 * LoadingSystem, while the popup's texts go to a SavingErrorPopupUI on its own canvas and the
 * popup object is returned to the caller. Both button clicks are bound to the system instance
 * passed in, and both canvases end up inactive under the given owner. AddText and AddButton make
 * the shared widgets, placed by offsets from the parent's centre.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;

namespace WrenchRunner.GameContent;

/// <summary>The looks of the foundation's screens: the loading cover and the saving-error popup.</summary>
internal static class FoundationScreensBuilder
{
    internal const int LOADING_SORT_ORDER = 900;
    /// <summary>
    /// Higher than the loading cover's 900, so a saving error sorts over a cover that is still
    /// showing.
    /// </summary>
    internal const int SAVING_ERROR_SORT_ORDER = 1000;

    private static readonly Color CoverColor = new(0.07f, 0.08f, 0.1f);
    private static readonly Color AccentColor = new(0.96f, 0.62f, 0.12f);
    private static readonly Color PanelColor = new(0.14f, 0.15f, 0.18f);
    private static readonly Color DimColor = new(0f, 0f, 0f, 0.72f);

    /// <summary>Adds the cover under <paramref name="owner"/> and wires it to <paramref name="loading"/>; the cover starts hidden.</summary>
    public static void BuildLoadingScreen(LoadingSystem loading, GameObject owner)
    {
        var canvas = Canvas.Create("LoadingCanvas", LOADING_SORT_ORDER, owner.Transform);
        var cover = canvas.GameObject;
        // The cover is hidden twice, by zero alpha here and by the inactive object at the end, so
        // showing it takes both activation and a raised alpha.
        var group = cover.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        var background = RectTransform.Create("Background", canvas.RectTransform);
        background.Stretch();
        background.GameObject.AddComponent<Image>(i => i.Color = CoverColor);

        var stripe = RectTransform.Create("Stripe", canvas.RectTransform);
        stripe.AnchorMin = new Vector2(0f, 0.5f);
        stripe.AnchorMax = new Vector2(1f, 0.5f);
        // The anchors already span the parent's width, so x adds 0 to it and only the 10 units of
        // height are set here.
        stripe.SizeDelta = new Vector2(0f, 10f);
        stripe.AnchoredPosition = new Vector2(0f, -20f);
        stripe.GameObject.AddComponent<Image>(i => i.Color = AccentColor);

        var title = AddText(canvas.RectTransform, "Title", "WRENCH RUNNER", 110f, Color.White, new Vector2(0f, 90f), new Vector2(1400f, 160f));
        title.Bold = true;
        var text = AddText(canvas.RectTransform, "LoadingText", "", 44f, new Color(0.8f, 0.82f, 0.86f), new Vector2(0f, -110f), new Vector2(1400f, 90f));

        var button = AddButton(canvas.RectTransform, "ContinueButton", LoadingSystem.CONTINUE_KEY, new Vector2(0f, -300f));
        button.OnClick.AddListener(loading.OnContinueButtonClicked);
        // Inactive in its own right, so activating the cover does not bring the button up with it.
        button.GameObject.SetActive(false);

        loading._loadingCanvasObject = cover;
        loading._loadingCanvasGroup = group;
        loading._loadingText = text;
        loading._continueButton = button;
        cover.SetActive(false);
    }

    /// <summary>A hidden popup whose one button calls <see cref="GameDataSystem.OnExitClick"/>.</summary>
    public static GameObject BuildSavingErrorPopup(GameDataSystem system, GameObject owner)
    {
        var canvas = Canvas.Create("SavingErrorPopup", SAVING_ERROR_SORT_ORDER, owner.Transform);
        var dim = RectTransform.Create("Dim", canvas.RectTransform);
        dim.Stretch();
        dim.GameObject.AddComponent<Image>(i => i.Color = DimColor);
        var panel = RectTransform.Create("Panel", canvas.RectTransform);
        panel.SizeDelta = new Vector2(1000f, 560f);
        panel.GameObject.AddComponent<Image>(i => i.Color = PanelColor);
        var bar = RectTransform.Create("Bar", panel);
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.SizeDelta = new Vector2(0f, 12f);
        // Half the bar's height of 12 below the panel's top edge, which keeps the bar just inside
        // the panel.
        bar.AnchoredPosition = new Vector2(0f, -6f);
        bar.GameObject.AddComponent<Image>(i => i.Color = AccentColor);
        var title = AddText(panel, "Title", "", 60f, Color.White, new Vector2(0f, 180f), new Vector2(900f, 90f));
        title.Bold = true;
        // Heights are tight in the 560 panel: the title covers y 135 to 225, this box -90 to 130
        // and the button -245 to -135. A taller message box would run into the title.
        var message = AddText(panel, "Message", "", 38f, new Color(0.85f, 0.86f, 0.9f), new Vector2(0f, 20f), new Vector2(880f, 220f));
        var quit = AddButton(panel, "QuitButton", "", new Vector2(0f, -190f));
        quit.OnClick.AddListener(system.OnExitClick);
        var popup = canvas.GameObject;
        popup.AddComponent<SavingErrorPopupUI>(p =>
        {
            p._titleText = title;
            p._messageText = message;
            // AddButton returns only the button, so its label is looked up among the children; it
            // is the one Text there.
            p._quitButtonText = quit.GameObject.GetComponentInChildren<Text>(includeInactive: true);
        });
        popup.SetActive(false);
        return popup;
    }

    private static Text AddText(RectTransform parent, string name, string value, float size, Color color, Vector2 position, Vector2 box)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = box;
        rect.AnchoredPosition = position;
        return rect.GameObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = Alignment.MiddleCenter;
            // Keeps a label from taking the pointer hits meant for the button image under it.
            t.RaycastTarget = false;
        });
    }

    private static Button AddButton(RectTransform parent, string name, string label, Vector2 position)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = new Vector2(420f, 110f);
        rect.AnchoredPosition = position;
        var image = rect.GameObject.AddComponent<Image>(i => i.Color = AccentColor);
        var button = rect.GameObject.AddComponent<Button>(b => b.TargetGraphic = image);
        // The label box takes the button's full size, so the centred text sits in the middle of
        // the image.
        var text = AddText(rect, "Label", label, 44f, new Color(0.1f, 0.08f, 0.05f), Vector2.Zero, rect.SizeDelta);
        text.Bold = true;
        return button;
    }
}
