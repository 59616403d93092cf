/*
 * Tests the card terminal and the cash panel that sit on top of the cash register. Each test
 * builds a shop world and then both views, brings a customer to the point of paying, and presses
 * the views' buttons as a player would. Opening a payment shows the matching view; its OK button
 * passes the typed amount or counted change to the register, and the view closes only if the
 * register accepts. Amount parsing is also tested directly, without a world.
 */
using System.Globalization;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Shop;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Shop;

public sealed class CheckoutViewsTests
{
    private sealed class Views
    {
        public Views()
        {
            Terminal = Panel<TerminalViewUI>("Terminal", v => v._terminalValueText = RectTransform.Create("Typed").GameObject.AddComponent<Text>());
            Cash = Panel<CashViewUI>("Cash", _ => { });
        }

        public TerminalViewUI Terminal { get; }

        public CashViewUI Cash { get; }

        public static float Y(Component view) => view.GetComponent<RectTransform>()!.AnchoredPosition.Y;

        /// <summary>
        /// Builds a view on a rectangle placed off at -1000, so its slide to the shown height can
        /// be measured. The configure callback sets the fields that differ between views.
        /// </summary>
        private static T Panel<T>(string name, Action<T> configure) where T : Component, new()
        {
            var rect = RectTransform.Create(name);
            rect.AnchoredPosition = new Vector2(0f, -1000f);
            var block = new GameObject(name + "Block", active: false);
            var view = rect.GameObject.AddComponent<T>(configure);
            // Each view type declares its own block field and the generic type offers no common
            // one, so the field is set by type. A new view type needs a case here, or its block
            // stays unset.
            switch (view)
            {
                case TerminalViewUI t:
                    t._checkoutUiBlock = block;
                    break;
                case CashViewUI c:
                    c._checkoutUiBlock = block;
                    break;
            }
            return view;
        }
    }

    /// <summary>
    /// The price is the only product's price and therefore the whole total. The player stands at
    /// the counter before the customer queues, so scanning can start at once.
    /// </summary>
    private static ClientNpc PayingCustomer(ShopWorld w, float price)
    {
        var client = w.Customer("Customer", new Vector3(0f, 0f, 3f));
        w.Give(client, price);
        w.TakeCounter();
        w.Queue(client);
        return client;
    }

    /// <summary>
    /// Sends one click per character, so the terminal's own length limit applies to each.
    /// </summary>
    private static void Type(TerminalViewUI terminal, string text)
    {
        foreach (char c in text) terminal.OnTerminalButtonClicked(c.ToString());
    }

    /// <summary>
    /// Accepted text is trimmed, may hold an exponent and is rounded half to even to cents, so
    /// 12.505 gives 12.50. A decimal comma, empty text, a second point, a lone sign or a number too
    /// large for decimal gives -1, the mark of a refused entry.
    /// </summary>
    [Theory]
    [InlineData("12.5", "12.5")]
    [InlineData("12.50", "12.5")]
    [InlineData(" 12.505 ", "12.50")]
    [InlineData("1.2e1", "12")]
    [InlineData("12,5", "-1")]
    [InlineData("", "-1")]
    [InlineData("1.2.3", "-1")]
    [InlineData("-", "-1")]
    [InlineData("9999999999999999999999999999999999999999", "-1")]
    public void The_terminal_reads_an_amount_with_a_decimal_point_or_refuses_it(string typed, string expected)
    {
        Assert.Equal(decimal.Parse(expected, CultureInfo.InvariantCulture), TerminalViewUI.ParseAmount(typed));
    }

    [Fact]
    public void A_wrong_card_amount_keeps_the_terminal_open_and_the_right_one_closes_it_and_pays()
    {
        using var w = new ShopWorld();
        var views = new Views();
        float before = w.Money;
        var client = PayingCustomer(w, 12.5f);
        Assert.Equal(CheckoutType.Card, w.ScanAllAndTapPayment(client));
        Assert.True(views.Terminal.IsShown);
        Assert.False(views.Cash.IsShown);
        w.StepSeconds(0.3f);
        Assert.Equal(TerminalViewUI.SHOWN_Y, Views.Y(views.Terminal));

        // Clearing while nothing is typed must be harmless.
        views.Terminal.OnClearButtonClicked();
        Type(views.Terminal, "12.6");
        // Clear removes only the last character, turning 12.6 into 12. and the 4 typed next into
        // 12.4, a readable amount that does not match the 12.5 due.
        views.Terminal.OnClearButtonClicked();
        Assert.Equal("12.", views.Terminal.TypedText);
        Type(views.Terminal, "4");
        views.Terminal.OnOkButtonClicked();
        Assert.True(views.Terminal.IsShown);
        // A refused amount empties the field, so the next try starts from nothing.
        Assert.Equal("", views.Terminal.TypedText);
        Assert.Equal("", views.Terminal._terminalValueText!.Value);

        Type(views.Terminal, "12.50");
        views.Terminal.OnOkButtonClicked();
        Assert.False(views.Terminal.IsShown);
        w.StepSeconds(0.3f);
        Assert.Equal(TerminalViewUI.HIDDEN_Y, Views.Y(views.Terminal));
        Assert.Equal(before + 12.5f, w.Money);
        Assert.True(client.IsExiting);
    }

    [Fact]
    public void The_card_panel_shows_the_total_as_the_terminal_reads_it_in_any_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, which the terminal refuses. The panel must
        // therefore show a point, or a player copying the amount could not pay.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var w = new ShopWorld();
            var views = new Views();
            var client = PayingCustomer(w, 12.5f);
            w.ScanAllAndTapPayment(client);
            string shown = w.Register._cardPaymentValueText!.Text;
            Assert.Equal("$12.5", shown);
            Type(views.Terminal, shown.TrimStart('$'));
            views.Terminal.OnOkButtonClicked();
            Assert.False(views.Terminal.IsShown);
            Assert.Null(w.Register.CurrentClient);
        }
        finally
        {
            // Restored even after a failed assertion, so later tests do not run under the German
            // culture.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_terminal_takes_no_more_than_its_length()
    {
        using var w = new ShopWorld();
        var views = new Views();
        Type(views.Terminal, new string('9', 40));
        Assert.Equal(TerminalViewUI.MAX_TYPED_LENGTH, views.Terminal.TypedText.Length);
        // No payment is open here, and OK still empties the field.
        views.Terminal.OnOkButtonClicked();
        Assert.Equal("", views.Terminal.TypedText);
    }

    [Fact]
    public void The_cash_view_stays_open_on_too_little_change_and_closes_on_enough()
    {
        using var w = new ShopWorld();
        var views = new Views();
        // The first sale goes by card, so it has to be completed before a second customer can
        // bring up the cash view.
        var first = PayingCustomer(w, 10f);
        w.ScanAllAndTapPayment(first);
        views.Terminal.OnTerminalButtonClicked("1");
        views.Terminal.OnTerminalButtonClicked("0");
        views.Terminal.OnOkButtonClicked();
        var second = w.Customer("Second", new Vector3(0f, 0f, 3f));
        w.Give(second, 20f);
        w.Queue(second);
        Assert.Equal(CheckoutType.Cash, w.ScanAllAndTapPayment(second));
        Assert.True(views.Cash.IsShown);
        // Sets a known change due, so the coins pressed below can fall short of it or meet it.
        w.Register._changeValueToGive = 6m;

        views.Cash.OnMoneyButtonClicked(5f);
        // 0.3 is not a denomination, so the press is ignored and the counted change stays at 5.
        views.Cash.OnMoneyButtonClicked(0.3f);
        views.Cash.OnOkButtonClicked();
        Assert.True(views.Cash.IsShown);
        Assert.Equal(5m, w.Register.CurrentCashChangeValue);
        views.Cash.OnResetButtonClicked();
        Assert.Equal(0m, w.Register.CurrentCashChangeValue);
        // The counted total is zero at once, but the laid-out money is checked only after a step
        // has let its objects go.
        w.Step();
        Assert.Equal(0, w.Register._cashChangePosition!.ChildCount);

        views.Cash.OnMoneyButtonClicked(5f);
        views.Cash.OnMoneyButtonClicked(1f);
        // 5 + 1 meets the 6 due, so the same button that was refused before now closes the view
        // and finishes the sale.
        views.Cash.OnOkButtonClicked();
        Assert.False(views.Cash.IsShown);
        Assert.Null(w.Register.CurrentClient);
    }
}
