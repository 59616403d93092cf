/*
 * Creates the consent dialog in code and connects it to the component that runs it. Build makes
 * the root, the canvas and both components, links them, and then lets three methods fill the same
 * card with one panel each. Those methods store panels, labels and buttons in fields of the GDPRUI
 * and attach its handlers to the clicks. Most captions are created empty, and all three panels are
 * left active under a hidden canvas, so choosing a panel and filling in its text is up to the
 * GDPRUI.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Services.GDPR;
using static WrenchRunner.Engine.UI.UiElements;
using Image = WrenchRunner.Engine.UI.Image;
using Text = WrenchRunner.Engine.UI.Text;

namespace WrenchRunner.GameContent;

/// <summary>
/// Builds the consent module's object: <see cref="GDPRMain"/> and <see cref="GDPRUI"/> on it, and the
/// dialog canvas as its first child (closed by the module, opened by the dialog) with the age panel,
/// the consent panel and the data-management panel.
/// </summary>
internal static class ConsentDialogBuilder
{
    /// <summary>Above the game's screens, below the store and advertisement cards.</summary>
    internal const int SORT_ORDER = 29000;
    /// <summary>
    /// Name of the setting that holds the privacy policy address; it is looked up while the consent
    /// panel is built.
    /// </summary>
    internal const string PRIVACY_POLICY_SETTING = "BriskoPrivacyPolicyUrl";
    internal const string TERMS_OF_SERVICE_URL = "https://wrenchrunner.example/terms-of-service";

    /// <summary>The youngest age of the game's audience; below 16 the age is asked in the EU, below 13 elsewhere.</summary>
    internal const int TARGET_AGE = 12;

    /// <summary>
    /// Partly transparent, so the screen behind the dialog stays faintly visible.
    /// </summary>
    private static readonly Color Dim = new(0.02f, 0.03f, 0.05f, 0.82f);
    private static readonly Color CardColor = Color.FromBytes(28, 32, 44);
    private static readonly Color Ink = Color.FromBytes(236, 239, 245);
    private static readonly Color Muted = Color.FromBytes(160, 168, 186);
    private static readonly Color Accent = Color.FromBytes(245, 158, 31);
    private static readonly Color Secondary = Color.FromBytes(58, 66, 86);
    private static readonly Color Link = Color.FromBytes(120, 190, 255);
    private static readonly Color On = Color.FromBytes(58, 181, 110);

    /// <summary>
    /// Returns the module with its dialog hidden. The root itself stays active; only the canvas
    /// below it is switched off.
    /// </summary>
    public static GDPRMain Build()
    {
        var root = new GameObject("GDPR");
        // Created before anything else under the root, which makes it the first child.
        var canvas = Canvas.Create("GDPRDialog", SORT_ORDER, root.Transform);
        var ui = root.AddComponent<GDPRUI>();
        var main = root.AddComponent<GDPRMain>(m =>
        {
            m.EnableDebugMessages = false;
            m.ExpressGDPRPopup = false;
            m.AgeControl = true;
            m.TargetAge = TARGET_AGE;
            // The flag is true for the analytics and attribution entries and false for the two
            // advertising ones, the same split as the two columns and toggles of the data panel.
            m._partnersData = new List<GDPRMain.PartnerData>
            {
                new("Game analytics service", "https://wrenchrunner.example/partners/analytics", true),
                new("Install attribution service", "https://wrenchrunner.example/partners/attribution", true),
                new("Advertising network", "https://wrenchrunner.example/partners/ads", false),
                new("Ad mediation service", "https://wrenchrunner.example/partners/mediation", false),
            };
        });
        // Set after both components exist, and before the panel builders, which fill in the
        // remaining fields of ui.
        ui._gdprMain = main;
        // The dialog is shown and hidden through the canvas object, so the components on the root
        // are not switched off with it.
        ui._gdprParentPanel = canvas.GameObject;

        // Added before the card so that it lies behind it, stretched over the whole canvas.
        var dim = RectTransform.Create("Dim", canvas.RectTransform);
        dim.Stretch();
        dim.GameObject.AddComponent<Image>(i => i.Color = Dim);
        var card = Child(canvas.RectTransform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1320, 860));
        Rounded(card, CardColor, 36);
        var bar = Child(card, "Bar", new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(1240, 10));
        Rounded(bar, Accent, 5);

        BuildAgePanel(ui, card);
        BuildConsentPanel(ui, card);
        BuildDataPanel(ui, card);
        // Hides the canvas once the panels are complete; anything added to the dialog belongs
        // above this line.
        canvas.GameObject.SetActive(false);
        return main;
    }

    /// <summary>
    /// Asks for the age with a slider and an OK button, and gives ui the parts it has to change.
    /// </summary>
    private static void BuildAgePanel(GDPRUI ui, RectTransform card)
    {
        var panel = Panel(card, "AgePanel");
        ui._ageControlPanel = panel.GameObject;
        ui._ageChoiceLabel = Label(Child(panel, "Question", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1100, 90)), "", 56, Ink, Alignment.MiddleCenter, bold: true);
        // The two dashes stand in for a number until the slider is moved.
        ui._ageText = Label(Child(panel, "Age", new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(400, 140)), "_ _", 110, Accent, Alignment.MiddleCenter, bold: true);

        var sliderRt = Child(panel, "AgeSlider", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(900, 60));
        var track = Child(sliderRt, "Track", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 18));
        Rounded(track, Secondary, 9);
        var fillArea = Child(sliderRt, "FillArea", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 18));
        var fill = RectTransform.Create("Fill", fillArea);
        // No size of its own, so the fill covers just the stretch the slider gives it.
        fill.SizeDelta = Vector2.Zero;
        Rounded(fill, Accent, 9);
        // The handle travels over the track's length; the slider stretches it to the slider's height.
        var handleArea = Child(sliderRt, "HandleArea", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(840, 60));
        var handle = RectTransform.Create("Handle", handleArea);
        handle.SizeDelta = new Vector2(60, 0);
        handle.GameObject.AddComponent<Image>(i => { i.Sprite = ProceduralSprites.Circle(); i.Color = Ink; });
        // Whole years from 0 to 99, which fits the two-digit display.
        var slider = sliderRt.GameObject.AddComponent<Slider>(s =>
        {
            s.FillRect = fill;
            s.HandleRect = handle;
            s.MinValue = 0;
            s.MaxValue = 99;
            s.WholeNumbers = true;
        });
        // Sets the start value silently and before the listener is attached, so HandleAgeChoice
        // does not run during building and the dashes stay in place.
        slider.SetValueWithoutNotify(0);
        // The new value is ignored; the handler is given the slider and can read the value from
        // it.
        slider.OnValueChanged.AddListener(_ => ui.HandleAgeChoice(slider));

        var ok = ActionButton(panel, "OkButton", "OK", new Vector2(0, 100), Accent, Color.FromBytes(30, 22, 8), ui.OnAgeAccept);
        // Kept as an object rather than a label, so that ui can show or hide the whole button. Its
        // caption is fixed here, unlike those of the other action buttons.
        ui._ageControlOkButton = ok.GameObject;
    }

    /// <summary>
    /// First page of the consent question: title, explanation, two links and two buttons, with
    /// their captions left to ui.
    /// </summary>
    private static void BuildConsentPanel(GDPRUI ui, RectTransform card)
    {
        var panel = Panel(card, "ConsentPanel");
        ui._gdpr1Panel = panel.GameObject;
        ui._gdpr1TopText = Label(Child(panel, "Title", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(1180, 90)), "", 56, Ink, Alignment.MiddleCenter, bold: true);
        var description = Label(Child(panel, "Description", new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(1120, 300)), "", 36, Muted, Alignment.MiddleCenter);
        // The explanation can be longer than a line, so it wraps inside its 1120 by 300 area.
        description.Wrap = true;
        ui._gdpr1Description = description;
        // Read once, at build time: the link keeps this address even if the setting changes later.
        // A missing setting gives an empty address rather than an error.
        string policy = Foundation.GameSettings.TryGetString(PRIVACY_POLICY_SETTING, out var address) ? address : "";
        // The links sit side by side: 460 wide and centred at -260 and 260, they leave a gap of
        // 60.
        ui._gdpr1PolicyPrivacy = LinkButton(panel, "PrivacyPolicy", new Vector2(-260, -530), () => ui.OpenUrl(policy));
        ui._gdpr1TermsOfService = LinkButton(panel, "TermsOfService", new Vector2(260, -530), () => ui.OpenUrl(TERMS_OF_SERVICE_URL));
        var manage = ActionButton(panel, "ManageDataButton", "", new Vector2(-260, 110), Secondary, Ink, ui.OnManageDataClick);
        ui._gdpr1ManageData = manage.GameObject;
        // Finds the label that ActionButton put inside the button. Another Text added to the
        // button ahead of it would be picked up instead.
        ui._gdpr1ManageDataButton = manage.GetComponentInChildren<Text>();
        var accept = ActionButton(panel, "AcceptButton", "", new Vector2(260, 110), Accent, Color.FromBytes(30, 22, 8), ui.OnAcceptConsentsClick);
        ui._gdpr1AcceptButton = accept.GetComponentInChildren<Text>();
    }

    /// <summary>
    /// Second page: two columns of partners, each with a toggle, above a back and an accept button.
    /// Accept calls the same handler as on the first page.
    /// </summary>
    private static void BuildDataPanel(GDPRUI ui, RectTransform card)
    {
        var panel = Panel(card, "DataPanel");
        ui._gdpr2Panel = panel.GameObject;
        ui._gdpr2TopText = Label(Child(panel, "Title", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1180, 80)), "", 52, Ink, Alignment.MiddleCenter, bold: true);

        var lists = Child(panel, "Partners", new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(1240, 480));
        // Columns 610 wide at -315 and 315 fill the 1240 of the parent and leave 20 between them.
        // The heading goes straight into a field of ui.
        var analytics = Column(lists, "Analytics", -315, out ui._gdpr2AnalyticsLabel, out var analyticsContent);
        var advertising = Column(lists, "Advertising", 315, out ui._gdpr2AdvertisementLabel, out var advertisingContent);
        ui._analyticsPartnersContent = analyticsContent.Transform;
        ui._advertisementPartnersContent = advertisingContent.Transform;
        ui._layoutGroup = analyticsContent.GameObject.GetComponent<VerticalLayoutGroup>();

        // The toggle arrays must already exist on ui with room for two entries, because Toggle
        // writes into them and does not create them.
        Toggle(analytics, ui, true, out ui._gdpr2AnalyticsToggleLabel, out ui._analyticsToggleOn, out ui._analyticsToggleOff, ui._analyticsToggleGroups);
        Toggle(advertising, ui, false, out ui._gdpr2AdvertisementToggleLabel, out ui._advertisementToggleOn, out ui._advertisementToggleOff, ui._advertisementToggleGroups);

        // Pattern for a partner row, as wide as the lists. It is inactive, so the pattern itself
        // does not show up in the dialog.
        var template = Child(panel, "PartnerTemplate", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 50));
        Label(Stretched(template, "Label"), "", 26, Muted, Alignment.MiddleLeft);
        // Tells the list's layout group how much room a row wants: 50 high, so five rows fit into
        // the 260 of a list if there is no spacing.
        template.GameObject.AddComponent<LayoutElement>(e => { e.PreferredHeight = 50; e.PreferredWidth = 560; });
        template.GameObject.SetActive(false);
        ui._partnerElementTemplate = template.GameObject;

        var back = ActionButton(panel, "BackButton", "", new Vector2(-260, 100), Secondary, Ink, ui.OnBackClick);
        ui._gdpr2BackButton = back.GetComponentInChildren<Text>();
        var accept = ActionButton(panel, "AcceptButton", "", new Vector2(260, 100), Accent, Color.FromBytes(30, 22, 8), ui.OnAcceptConsentsClick);
        ui._gdpr2AcceptButton = accept.GetComponentInChildren<Text>();
    }

    /// <summary>
    /// Returns the column itself, so the caller can add the toggle to it; heading and list come
    /// back through the out parameters.
    /// </summary>
    private static RectTransform Column(RectTransform parent, string name, float x, out Text heading, out RectTransform content)
    {
        var column = Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(610, 480));
        Rounded(column, Color.FromBytes(36, 41, 56), 24);
        heading = Label(Child(column, "Heading", new Vector2(0.5f, 1), new Vector2(0, -45), new Vector2(560, 60)), "", 38, Ink, Alignment.MiddleLeft, bold: true);
        content = Child(column, "List", new Vector2(0.5f, 1), new Vector2(0, -235), new Vector2(560, 260));
        // Rows keep their preferred height instead of being spread over the list, but are widened
        // to fill it.
        content.GameObject.AddComponent<VerticalLayoutGroup>(l => { l.ChildForceExpandHeight = false; l.ChildForceExpandWidth = true; });
        return column;
    }

    /// <summary>
    /// Builds both looks of a switch on top of each other and leaves both active; ui has to show
    /// one and hide the other.
    /// </summary>
    private static void Toggle(RectTransform column, GDPRUI ui, bool analytics, out Text label, out Text onText, out Text offText, GameObject[] looks)
    {
        label = Label(Child(column, "ToggleLabel", new Vector2(0.5f, 0), new Vector2(-90, 60), new Vector2(380, 60)), "", 30, Muted, Alignment.MiddleLeft);
        var toggle = Child(column, "Toggle", new Vector2(0.5f, 0), new Vector2(200, 60), new Vector2(160, 64));
        // Fully transparent: it gives the button an area to click without drawing anything.
        toggle.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0));
        var button = toggle.GameObject.AddComponent<Button>();
        // The flag tells the shared handler which of the two switches was clicked.
        button.OnClick.AddListener(() => ui.HandleToggleClick(analytics));
        var on = Stretched(toggle, "On");
        // The coloured backgrounds ignore the pointer, so a click reaches the button beneath them.
        // A radius of 32 is half the height of 64 and gives round ends.
        Rounded(on, On, 32).RaycastTarget = false;
        onText = Label(Stretched(on, "Label"), "", 28, Color.White, Alignment.MiddleCenter, bold: true);
        var off = Stretched(toggle, "Off");
        Rounded(off, Secondary, 32).RaycastTarget = false;
        offText = Label(Stretched(off, "Label"), "", 28, Muted, Alignment.MiddleCenter, bold: true);
        // The order is fixed: index 0 is the on look, index 1 the off look.
        looks[0] = on.GameObject;
        looks[1] = off.GameObject;
    }

    /// <summary>
    /// Stretched over the whole card, so the panels overlap and should be shown one at a time.
    /// </summary>
    private static RectTransform Panel(RectTransform card, string name)
    {
        var panel = RectTransform.Create(name, card);
        panel.Stretch();
        return panel;
    }

    /// <summary>
    /// Anchored to the top edge, so callers pass a negative y. The image is invisible and serves as
    /// the click area; the label is returned because its caption is set later.
    /// </summary>
    private static Text LinkButton(RectTransform parent, string name, Vector2 position, Action onClick)
    {
        var rt = Child(parent, name, new Vector2(0.5f, 1), position, new Vector2(460, 60));
        rt.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0));
        rt.GameObject.AddComponent<Button>().OnClick.AddListener(onClick);
        return Label(Stretched(rt, "Label"), "", 32, Link, Alignment.MiddleCenter);
    }

    /// <summary>
    /// Anchored to the bottom edge, so y is positive here. The radius of 50 is half the height,
    /// which makes the ends round.
    /// </summary>
    private static Button ActionButton(RectTransform parent, string name, string text, Vector2 position, Color back, Color ink, Action onClick)
    {
        var rt = Child(parent, name, new Vector2(0.5f, 0), position, new Vector2(460, 100));
        var image = Rounded(rt, back, 50);
        // The rounded background is the graphic the button tints for its states.
        var button = rt.GameObject.AddComponent<Button>(b => b.TargetGraphic = image);
        button.OnClick.AddListener(onClick);
        Label(Stretched(rt, "Label"), text, 38, ink, Alignment.MiddleCenter, bold: true);
        return button;
    }

    private static RectTransform Child(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        // With both anchors on one point the size no longer depends on the parent, so SizeDelta is
        // the actual width and height and the position is an offset from that point.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Unlike Child, the result follows the size of its parent, so labels and switch looks need no
    /// measurements of their own.
    /// </summary>
    private static RectTransform Stretched(RectTransform parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        return rt;
    }
}
