/*
 * Shows one advertisement and tracks its countdown. Open creates the canvas, fills in the card's
 * fields, has Build create the widgets and then calls Refresh to give them their first state.
 * After that OnUpdate adds up elapsed time and calls Refresh until the end is reached, at which
 * point a rewarded card reports its reward. RequestClose, which the close button also calls,
 * destroys the object and tells the owner whether the advertisement finished. The widgets that
 * change over time are kept in fields, so Refresh can derive their look from the elapsed time and
 * the two state flags.
 */
using System.Globalization;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using Image = WrenchRunner.Engine.UI.Image;
using Text = WrenchRunner.Engine.UI.Text;
using static WrenchRunner.Engine.UI.UiElements;

namespace WrenchRunner.Platform.Ads;

/// <summary>
/// The full-screen advertisement of the local ad services: a dimmed screen, a card with the
/// creative, a progress bar and a countdown. An interstitial's close button unlocks when the
/// countdown ends; a rewarded video can be closed at any time but earns its reward only when it ran
/// to the end. Counts real (unscaled) seconds, so it runs while the game is paused. The card calls
/// its owner directly; the services turn that into callbacks on a later frame. Game thread only.
/// </summary>
internal sealed class AdCard : Component
{
    /// <summary>Above every game canvas.</summary>
    public const int SortOrder = 30000;

    private static readonly Color Overlay = new(0.02f, 0.03f, 0.05f, 0.86f);
    private static readonly Color CardColor = Color.FromBytes(24, 28, 40);
    private static readonly Color Muted = Color.FromBytes(150, 160, 180);
    private static readonly Color Badge = Color.FromBytes(255, 197, 61);
    private static readonly Color Track = Color.FromBytes(48, 55, 72);

    /// <summary>
    /// The fields marked null! are filled by Open and Build after AddComponent has returned, so
    /// code that runs while the component is being added can't rely on them.
    /// </summary>
    private AdCreative _creative = null!;
    private Action<bool> _onClosed = null!;
    private Action? _onRewardEarned;
    private Action? _onClicked;
    private Image _progress = null!;
    private Image _ring = null!;
    private Text _countdown = null!;
    private Text _status = null!;
    private Image _closeBack = null!;
    private Image _closeIcon = null!;
    private Button _close = null!;
    /// <summary>
    /// Seconds shown so far; held at Seconds once the end is reached.
    /// </summary>
    private double _elapsed;
    /// <summary>
    /// Set once and not reset: it stops the countdown and keeps onClosed from running twice.
    /// </summary>
    private bool _closed;

    public bool IsRewarded { get; private set; }

    public float Seconds { get; private set; }

    /// <summary>True once the advertisement ran to its end.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// Both Refresh and RequestClose ask this, so the look of the close button and what closing
    /// does stay in agreement.
    /// </summary>
    public bool CanClose => IsRewarded || Finished;

    public string Title => _creative.Title;

    /// <summary>
    /// Opens a card on the current world. <paramref name="onClosed"/> receives whether it ran to the
    /// end; <paramref name="onRewardEarned"/> runs when a rewarded one reaches its end.
    /// </summary>
    public static AdCard Open(bool rewarded, float seconds, Action<bool> onClosed, Action? onRewardEarned = null, Action? onClicked = null)
    {
        var canvas = Canvas.Create("[AdCard]", SortOrder);
        canvas.GameObject.MarkPersistent();
        var card = canvas.GameObject.AddComponent<AdCard>();
        card.IsRewarded = rewarded;
        // The floor keeps Refresh from dividing by zero: a length of 0 or -5 becomes 0.1 seconds.
        card.Seconds = Math.Max(0.1f, seconds);
        card._creative = AdCreative.Next();
        card._onClosed = onClosed;
        card._onRewardEarned = onRewardEarned;
        card._onClicked = onClicked;
        // The order matters: Build reads the creative assigned above, and Refresh writes to the
        // widgets that Build creates.
        card.Build(canvas.RectTransform);
        card.Refresh();
        return card;
    }

    /// <summary>Closes the card as the close button does (no effect while the close button is locked).</summary>
    public void RequestClose()
    {
        // Checked here as well as on the button, because RequestClose is public and can be called
        // without a press.
        if (_closed || !CanClose) return;
        // Set before the owner is called, so a second request made from inside onClosed returns at
        // the check above.
        _closed = true;
        Destroy(GameObject);
        // False here means a rewarded card was closed early; an interstitial can't get this far
        // before it has finished.
        _onClosed(Finished);
    }

    protected override void OnUpdate()
    {
        // Returning once finished is what limits the reward callback to a single run.
        if (_closed || Finished) return;
        _elapsed += World.Clock.UnscaledDeltaTime;
        if (_elapsed >= Seconds)
        {
            // Trims the overshoot of the last frame. With Seconds at 5, an elapsed time of 5.01
            // becomes 5, so the progress is exactly 1 and 0 seconds are left.
            _elapsed = Seconds;
            // Set before the reward callback, so an owner that looks at the card from there
            // already sees it as finished.
            Finished = true;
            // The reward is reported when the countdown ends, not when the card is closed.
            if (IsRewarded) _onRewardEarned?.Invoke();
            _close.Select();
        }
        // Also runs on the finishing frame. Later frames return early, so this call is what leaves
        // the final texts and the unlocked button on screen.
        Refresh();
    }

    private void Refresh()
    {
        // Runs from 0 to 1: the bar fills with it while the ring around the close button drains.
        float t = (float)(_elapsed / Seconds);
        _progress.FillAmount = t;
        _ring.FillAmount = 1f - t;
        // Rounded up so that 0 appears only at the end: with Seconds at 5 and 1.2 elapsed, 3.8
        // remain and 4 is shown.
        int left = (int)Math.Ceiling(Seconds - _elapsed);
        _countdown.Value = Finished || IsRewarded ? string.Empty : left.ToString(CultureInfo.InvariantCulture);
        // The close button shows either the ring with its number or the cross. A rewarded card has
        // the cross from the start and gives its remaining time in the status text instead.
        _ring.GameObject.SetActive(!Finished && !IsRewarded);
        _closeIcon.GameObject.SetActive(CanClose);
        _closeBack.Color = CanClose ? Color.FromBytes(236, 239, 245) : Track;
        _close.Interactable = CanClose;
        _status.Value = IsRewarded
            ? Finished ? "<color=#7CE0A0>Reward earned!</color>  Close to collect it." : $"Reward in <b>{left} s</b>  <color=#9AA4B8>(closing now forfeits it)</color>"
            : Finished ? "Thanks for watching." : $"You can close this ad in {left} s";
    }

    /// <summary>
    /// Creates the widgets once. Those that Refresh updates go into fields; the rest keep the look
    /// they get here.
    /// </summary>
    private void Build(RectTransform root)
    {
        var overlay = RectTransform.Create("Overlay", root);
        overlay.Stretch();
        overlay.GameObject.AddComponent<Image>(i => i.Color = Overlay);

        var card = Child(root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 760));
        Rounded(card, CardColor, 36);

        var badge = Child(card, "Badge", new Vector2(0, 1), new Vector2(86, -56), new Vector2(84, 44));
        Rounded(badge, Badge, 12);
        Label(Stretched(badge, "Label"), "AD", 28, Color.FromBytes(40, 28, 0), Alignment.MiddleCenter, bold: true);
        Label(Child(card, "Sponsor", new Vector2(0, 1), new Vector2(460, -56), new Vector2(620, 50)),
            "Sponsored by " + _creative.Sponsor, 28, Muted, Alignment.MiddleLeft);

        var closeRt = Child(card, "Close", new Vector2(1, 1), new Vector2(-68, -64), new Vector2(84, 84));
        _closeBack = closeRt.GameObject.AddComponent<Image>(i => i.Sprite = ProceduralSprites.Circle());
        _close = closeRt.GameObject.AddComponent<Button>();
        _close.OnClick.AddListener(RequestClose);
        var ring = Stretched(closeRt, "Countdown");
        _ring = ring.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Ring(0.16f);
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = 2;
            i.Color = Badge;
            // The ring lies over the close button, so it must not catch the pointer meant for the
            // button. The cross below is set the same way.
            i.RaycastTarget = false;
        });
        _countdown = Label(Stretched(closeRt, "Seconds"), "", 36, Color.White, Alignment.MiddleCenter, bold: true);
        var icon = Child(closeRt, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        _closeIcon = icon.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Icon(SpriteIcon.Cross);
            i.Color = Color.FromBytes(24, 28, 40);
            i.RaycastTarget = false;
        });

        var hero = Child(card, "Hero", new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(1180, 400));
        Rounded(hero, _creative.Accent, 28);
        var heroButton = hero.GameObject.AddComponent<Button>();
        heroButton.TintTransition = false;
        // The hero and the call-to-action button both report to the same optional callback. A
        // click neither closes the card nor touches the countdown.
        heroButton.OnClick.AddListener(() => _onClicked?.Invoke());
        var shade = Child(hero, "Shade", new Vector2(1, 0.5f), new Vector2(-260, 0), new Vector2(520, 400));
        Rounded(shade, new Color(0, 0, 0, 0.18f), 28);
        // Relies on Rounded having added an Image to the shade. It is taken out of pointer hits so
        // that clicks on this half still reach the hero button.
        shade.GetComponent<Image>()!.RaycastTarget = false;
        var art = Child(hero, "Art", new Vector2(1, 0.5f), new Vector2(-260, 0), new Vector2(300, 300));
        art.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Icon(_creative.Icon);
            i.Color = new Color(1, 1, 1, 0.92f);
            i.RaycastTarget = false;
        });
        var title = Label(Child(hero, "Title", new Vector2(0, 1), new Vector2(340, -110), new Vector2(600, 110)),
            _creative.Title, 72, Color.White, Alignment.MiddleLeft, bold: true);
        // Long titles stay on one line and shrink from 72 down to 40 instead of wrapping into the
        // tagline.
        title.Wrap = false;
        title.AutoSize = true;
        title.MinSize = 40;
        title.MaxSize = 72;
        Label(Child(hero, "Tagline", new Vector2(0, 1), new Vector2(340, -250), new Vector2(600, 130)),
            _creative.Tagline, 34, new Color(1, 1, 1, 0.9f), Alignment.UpperLeft);

        var cta = Child(card, "CallToAction", new Vector2(1, 0), new Vector2(-200, 130), new Vector2(300, 88));
        Rounded(cta, _creative.Accent, 44);
        var ctaButton = cta.GameObject.AddComponent<Button>();
        ctaButton.OnClick.AddListener(() => _onClicked?.Invoke());
        var play = Child(cta, "Icon", new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(34, 34));
        play.GameObject.AddComponent<Image>(i => { i.Sprite = ProceduralSprites.Icon(SpriteIcon.Play); i.RaycastTarget = false; });
        Label(Child(cta, "Label", new Vector2(0.5f, 0.5f), new Vector2(22, 0), new Vector2(220, 70)), _creative.CallToAction, 34, Color.White, Alignment.MiddleCenter, bold: true);

        // Starts empty; Refresh supplies the text before Open returns.
        _status = Label(Child(card, "Status", new Vector2(0, 0), new Vector2(440, 130), new Vector2(760, 70)), "", 32, Color.White, Alignment.MiddleLeft);

        var track = Child(card, "Progress", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(1180, 16));
        Rounded(track, Track, 8);
        var fill = Stretched(track, "Fill");
        // The fill spans the whole track and is cropped by FillAmount, so progress changes no
        // sizes.
        _progress = fill.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(8);
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.Color = Badge;
            i.RaycastTarget = false;
        });
    }

    /// <summary>
    /// Pins both anchors to one point, which makes size the actual size and position an offset from
    /// that point, with y pointing up. The badge, anchored at (0, 1) with offset (86, -56), sits 86
    /// right of and 56 below the card's top left corner.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Unlike Child, this takes its size from the parent, so the result follows the parent's size.
    /// </summary>
    private static RectTransform Stretched(RectTransform parent, string name)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Stretch();
        return rt;
    }
}
