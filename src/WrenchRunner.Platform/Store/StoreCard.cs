/*
 * Asks the player to confirm one purchase and passes the answer to whoever opened the card. Open
 * creates the canvas, fills in the callback and the texts, and then calls Build, which reads those
 * texts and creates the buttons. Both buttons lead to Answer, which can also be called directly
 * from code. The first answer destroys the card and runs the callback; later ones are ignored.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using Image = WrenchRunner.Engine.UI.Image;
using Text = WrenchRunner.Engine.UI.Text;
using static WrenchRunner.Engine.UI.UiElements;

namespace WrenchRunner.Platform.Store;

/// <summary>
/// The local store's purchase confirmation: a dimmed screen and a card with the product's name, its
/// price in the player's currency, and Buy and Cancel buttons. Answers once; closes itself. Game thread only.
/// </summary>
public sealed class StoreCard : Component
{
    /// <summary>Above every game canvas and the advertisement card.</summary>
    public const int SortOrder = 30100;

    private static readonly Color Overlay = new(0.02f, 0.03f, 0.05f, 0.78f);
    private static readonly Color CardColor = Color.FromBytes(246, 247, 250);
    private static readonly Color Ink = Color.FromBytes(32, 36, 48);
    private static readonly Color Muted = Color.FromBytes(110, 118, 135);
    private static readonly Color Accent = Color.FromBytes(1, 135, 95);

    /// <summary>
    /// Null until Open sets it right after adding the component, so a card has to be created
    /// through Open.
    /// </summary>
    private Action<StoreAnswer> _onAnswer = null!;
    private bool _answered;

    public string ProductTitle { get; private set; } = string.Empty;

    public string PriceText { get; private set; } = string.Empty;

    public Button BuyButton { get; private set; } = null!;

    public Button CancelButton { get; private set; } = null!;

    internal static StoreCard Open(StoreProduct product, Action<StoreAnswer> onAnswer)
    {
        var canvas = Canvas.Create("[StoreCard]", SortOrder);
        canvas.GameObject.MarkPersistent();
        var card = canvas.GameObject.AddComponent<StoreCard>();
        card._onAnswer = onAnswer;
        // The catalog yields an empty title when the entry has none, so the product id is shown
        // instead of a blank line.
        card.ProductTitle = product.Metadata.LocalizedTitle.Length > 0 ? product.Metadata.LocalizedTitle : product.Definition.Id;
        card.PriceText = product.Metadata.LocalizedPriceString;
        // The title and price must be set by now, because Build copies them into labels and later
        // changes would not show.
        card.Build(canvas.RectTransform);
        // Has to follow Build, which creates the button.
        card.BuyButton.Select();
        return card;
    }

    /// <summary>Answers as the buttons do (Buy: <see cref="StoreAnswer.Succeed"/>, Cancel: <see cref="StoreAnswer.Cancel"/>).</summary>
    public void Answer(StoreAnswer answer)
    {
        // One card stands for one purchase. The store creates a new transaction for each Succeed
        // it receives, so a double click on Buy would otherwise record two.
        if (_answered) return;
        // Set before the callback, which can run the listener's purchase handling before it
        // returns; a call to Answer from there is then ignored.
        _answered = true;
        Destroy(GameObject);
        _onAnswer(answer);
    }

    private void Build(RectTransform root)
    {
        var overlay = RectTransform.Create("Overlay", root);
        overlay.Stretch();
        overlay.GameObject.AddComponent<Image>(i => i.Color = Overlay);

        var card = Child(root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 520));
        Rounded(card, CardColor, 32);
        Label(Child(card, "Store", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(760, 50)), "Store", 30, Muted, Alignment.MiddleLeft, bold: true);
        Label(Child(card, "Heading", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(760, 60)), "Confirm your purchase", 42, Ink, Alignment.MiddleLeft, bold: true);
        var title = Label(Child(card, "Product", new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(760, 70)), ProductTitle, 38, Ink, Alignment.MiddleLeft);
        title.Wrap = false;
        // A long product name stays on one line and shrinks to fit, from size 38 down to 24 at the
        // smallest.
        title.AutoSize = true;
        title.MinSize = 24;
        title.MaxSize = 38;
        Label(Child(card, "Price", new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(760, 80)), PriceText, 56, Accent, Alignment.MiddleLeft, bold: true);
        Label(Child(card, "Note", new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(760, 40)), "Test store: no money is charged.", 26, Muted, Alignment.MiddleLeft);

        // The centres lie 400 apart and each button is 340 wide, which leaves a gap of 60.
        // Together they span 740 of the card's 860.
        CancelButton = ActionButton(card, "Cancel", new Vector2(-200, 70), Color.FromBytes(226, 229, 236), Ink, () => Answer(StoreAnswer.Cancel));
        BuyButton = ActionButton(card, "Buy", new Vector2(200, 70), Accent, Color.White, () => Answer(StoreAnswer.Succeed));
    }

    /// <summary>
    /// Builds one button along the bottom edge of the card. The label serves twice, as the visible
    /// text and as the start of the object's name, so "Buy" gives "BuyButton"; changing the wording
    /// therefore renames the object.
    /// </summary>
    private static Button ActionButton(RectTransform card, string label, Vector2 position, Color back, Color ink, Action onClick)
    {
        var rt = Child(card, label + "Button", new Vector2(0.5f, 0), position, new Vector2(340, 96));
        // The corner value 48 is half the button's height of 96, so the two should change
        // together.
        Rounded(rt, back, 48);
        var button = rt.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var text = RectTransform.Create("Label", rt);
        text.Stretch();
        Label(text, label, 38, ink, Alignment.MiddleCenter, bold: true);
        return button;
    }

    /// <summary>
    /// Places a child relative to a single anchor point of its parent. The texts anchor to the top
    /// centre and use negative y to go down; the buttons anchor to the bottom centre and use
    /// positive y to go up.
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
