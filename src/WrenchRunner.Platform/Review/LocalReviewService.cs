/*
 * Plays the store's review flow with a card drawn by the game's own UI. A request yields a fresh
 * object as review information, or an error; a launch opens a ReviewCard and gives it a callback
 * that stores the rating and ends the launch task. The hearts and the "Not now" button all end in
 * the card's Close, which runs that callback. Both service methods post their work through
 * LaterFrame and return a task first, so a launch task stays open for as long as the player leaves
 * the card up.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Platform.Ads;
using Image = WrenchRunner.Engine.UI.Image;
using static WrenchRunner.Engine.UI.UiElements;

namespace WrenchRunner.Platform.Review;

/// <summary>
/// The review service as a player meets it on the desktop: a launched flow shows a small card asking for
/// a rating (five hearts and "Not now"); the launch ends when the card is closed. Game thread only.
/// </summary>
public sealed class LocalReviewService : IReviewService
{
    private ReviewCard? _card;

    /// <summary>When set, requests report an error.</summary>
    public bool RequestsFail { get; set; }

    public int Requests { get; private set; }

    public int Launches { get; private set; }

    /// <summary>The stars given on the last card (0: closed without a rating).</summary>
    public int LastRating { get; private set; }

    /// <summary>
    /// Closing a card does not clear the field, so the alive check is what turns a destroyed card
    /// into null here.
    /// </summary>
    public ReviewCard? ShowingCard => _card.IsAlive() ? _card : null;

    public Task<ReviewRequest> RequestReviewFlowAsync()
    {
        Requests++;
        var done = new TaskCompletionSource<ReviewRequest>(TaskCreationOptions.RunContinuationsAsynchronously);
        // RequestsFail is read when the posted action runs, so a change made after the call but
        // before that frame still decides the result.
        LaterFrame.Post(() => done.SetResult(RequestsFail ? new ReviewRequest(null, ReviewErrorCode.ErrorRequestingFlow) : new ReviewRequest(new object(), ReviewErrorCode.NoError)), "review request");
        return done.Task;
    }

    public Task LaunchReviewFlowAsync(object reviewInfo)
    {
        Launches++;
        // With this option, code awaiting the task does not run inside SetResult, and so not in
        // the middle of the card's Close.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        LaterFrame.Post(() => _card = ReviewCard.Open(stars =>
        {
            // The rating is stored before the task ends, so a caller that awaits the launch can
            // read LastRating straight away.
            LastRating = stars;
            done.SetResult();
        }), "review launch");
        return done.Task;
    }
}

/// <summary>The local review prompt: "Enjoying the game?", five hearts and "Not now".</summary>
public sealed class ReviewCard : Component
{
    public const int SortOrder = 30050;

    private Action<int> _onClosed = null!;
    private bool _closed;

    internal static ReviewCard Open(Action<int> onClosed)
    {
        var canvas = Canvas.Create("[ReviewCard]", SortOrder);
        canvas.GameObject.MarkPersistent();
        var card = canvas.GameObject.AddComponent<ReviewCard>();
        card._onClosed = onClosed;
        card.Build(canvas.RectTransform);
        return card;
    }

    /// <summary>Closes the card with <paramref name="stars"/> (0: not now).</summary>
    public void Close(int stars)
    {
        // A second tap must not reach the callback: the launch task can be completed once, and
        // another SetResult would throw.
        if (_closed) return;
        _closed = true;
        Destroy(GameObject);
        _onClosed(stars);
    }

    private void Build(RectTransform root)
    {
        var overlay = RectTransform.Create("Overlay", root);
        overlay.Stretch();
        overlay.GameObject.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.55f));
        var card = Child(root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 420));
        Rounded(card, Color.FromBytes(246, 247, 250), 32);
        Label(Child(card, "Title", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(680, 70)), "Enjoying the game?", 44, Color.FromBytes(32, 36, 48), Alignment.MiddleCenter, bold: true);
        Label(Child(card, "Text", new Vector2(0.5f, 1), new Vector2(0, -145), new Vector2(680, 50)), "Tap a heart to rate it in the store.", 30, Color.FromBytes(110, 118, 135), Alignment.MiddleCenter);
        for (int i = 1; i <= 5; i++)
        {
            // Each handler needs its own copy. A for loop has a single i, which is 6 by the time a
            // heart is tapped.
            int stars = i;
            // Centres the row on the third heart: i = 1 to 5 gives x = -220, -110, 0, 110, 220,
            // which leaves 20 between hearts 90 wide.
            var star = Child(card, "Heart" + i, new Vector2(0.5f, 0.5f), new Vector2((i - 3) * 110, -10), new Vector2(90, 90));
            star.GameObject.AddComponent<Image>(img => { img.Sprite = ProceduralSprites.Icon(SpriteIcon.Heart); img.Color = Color.FromBytes(255, 190, 40); });
            star.GameObject.AddComponent<Button>().OnClick.AddListener(() => Close(stars));
        }
        var later = Child(card, "NotNow", new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(300, 80));
        Rounded(later, Color.FromBytes(226, 229, 236), 40);
        later.GameObject.AddComponent<Button>().OnClick.AddListener(() => Close(0));
        var label = RectTransform.Create("Label", later);
        label.Stretch();
        Label(label, "Not now", 32, Color.FromBytes(32, 36, 48), Alignment.MiddleCenter, bold: true);
    }

    /// <summary>
    /// Both anchors get the same point, so position is an offset from that point of the parent:
    /// with anchor (0.5, 1), a y of -80 lies below the top edge.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }
}
