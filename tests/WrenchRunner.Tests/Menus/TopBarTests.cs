/*
 * Checks what the top bar shows for time, weekday, money, premium currency and level. The
 * formatting and parsing helpers are static and tested directly; the other tests load a game,
 * change the player, clock or language, and read the bar's texts. Balances and change texts are
 * read right after the change, while the fading and the filling bar advance with stepped time. The
 * waits in those tests are therefore tied to the length of the animations.
 */
using WrenchRunner.Engine.UI;
using WrenchRunner.Player;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Menus;

public sealed class TopBarTests : IDisposable
{
    private readonly MenusWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Seconds within a minute are dropped, so 13:05:30 reads 13:05. The last row, 86399.6 seconds,
    /// is first rounded to a whole 86400, which wraps round to midnight instead of showing 24:00.
    /// </summary>
    [Theory]
    [InlineData(13 * 3600 + 5 * 60 + 30, true, "01:05 PM")]
    [InlineData(13 * 3600 + 5 * 60 + 30, false, "13:05")]
    [InlineData(10, true, "12:00 AM")]
    [InlineData(10, false, "00:00")]
    [InlineData(23 * 3600 + 59 * 60 + 59.6f, false, "00:00")]
    public void The_clock_reads_the_game_time_in_the_languages_form(float seconds, bool twelveHour, string expected)
    {
        Assert.Equal(expected, TopBarUI.FormatTime(seconds, twelveHour));
    }

    [Fact]
    public void The_clock_follows_the_game_time_and_the_languages_clock_form()
    {
        _w.Load();
        _w.Clock.CurrentTime = 13 * 3600 + 5 * 60 + 30;
        _w.Step();
        Assert.Equal("01:05 PM", _w.TopBar._currentTimeText!.Value);
        _w.Localization.InitializeLocalization(WrenchRunner.Foundation.SystemLanguage.German);
        _w.Step();
        Assert.Equal("13:05", _w.TopBar._currentTimeText.Value);
        Assert.Equal("Montag", _w.TopBar._currentDayText!.Value);
    }

    [Fact]
    public void A_payment_shows_a_red_loss_and_a_reward_a_green_gain_that_fade_out()
    {
        _w.Load();
        float start = _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money);
        // Brings the balance to exactly 100 whatever the new game starts with, so the amounts
        // below are fixed.
        _w.Player.RemoveCurrency(CurrencyType.Money, start - 100f);
        var change = _w.TopBar._moneyCurrencyChangeText!;
        Assert.Equal("$100.00", _w.TopBar._moneyCurrencyText!.Value);

        _w.Player.RemoveCurrency(CurrencyType.Money, 12.5f);
        Assert.Equal("-12.5", change.Value);
        Assert.Equal(TopBarUI.LossColor, change.Color);
        Assert.Equal("$87.50", _w.TopBar._moneyCurrencyText.Value);

        _w.StepSeconds(1.5f);
        // The new change replaces the text of the earlier one: it reads +1000 and not the net of
        // both, while the balance is 87.50 + 1000 = 1087.50.
        _w.Player.AddCurrency(CurrencyType.Money, 1000f);
        Assert.Equal("+1000", change.Value);
        Assert.Equal(TopBarUI.GainColor, change.Color);
        Assert.Equal("$1,087.50", _w.TopBar._moneyCurrencyText.Value);
        _w.StepSeconds(1.5f);
        // The wide range only asks that the fade is under way 1.5 seconds after the change; at 3.1
        // seconds the text must be fully transparent.
        Assert.InRange(change.Color.A, 0.05f, 0.95f);
        _w.StepSeconds(1.6f);
        Assert.Equal(0f, change.Color.A);

        _w.Player.AddCurrency(CurrencyType.Premium, 7f);
        Assert.StartsWith("+7", _w.TopBar._premiumCurrencyChangeText!.Value);
        Assert.Equal(_w.Player.GetPlayerCurrencyAmount(CurrencyType.Premium).ToString(System.Globalization.CultureInfo.InvariantCulture), _w.TopBar._premiumCurrencyText!.Value);
    }

    /// <summary>
    /// The currency sign and thousands separators are ignored and the minus is kept. Text without a
    /// number, such as an empty or placeholder label, counts as 0.
    /// </summary>
    [Theory]
    [InlineData("$1,250.50", 1250.5f)]
    [InlineData("-$12.50", -12.5f)]
    [InlineData("25", 25f)]
    [InlineData("", 0f)]
    [InlineData("New Text", 0f)]
    public void A_shown_balance_reads_back_as_its_number_or_zero(string shown, float expected)
    {
        Assert.Equal(expected, TopBarUI.ParseShownAmount(shown));
    }

    [Fact]
    public void The_first_fill_after_the_load_counts_from_what_the_text_held()
    {
        // Must be set before Load, because the first change is worked out from the balance that
        // the text shows at that moment.
        _w.TopBar._moneyCurrencyText!.Value = "$0.00";
        _w.Load();
        float money = _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money);
        Assert.Equal(TopBarUI.FormatChange(0f, money), _w.TopBar._moneyCurrencyChangeText!.Value);
        Assert.StartsWith("+", _w.TopBar._moneyCurrencyChangeText.Value);
    }

    /// <summary>
    /// A new game starts with 15 points, and the levels need 200, 300 and 400. Adding 100 gives 115
    /// of 200; adding 185 gives exactly 200, so level 2 at 0; adding 545 gives 560, and 560 - 200 -
    /// 300 leaves 60 of 400 at level 3.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 115f / 200f)]
    [InlineData(185, 2, 0f)]
    [InlineData(545, 3, 60f / 400f)]
    public void The_level_bar_fills_to_the_new_progress_and_a_level_up_fills_up_first(int experience, int level, float progress)
    {
        _w.Load();
        var fill = _w.TopBar._levelFillImage!;
        // Lets the fill that follows the load finish, so the next one starts from a known 15 /
        // 200.
        _w.StepSeconds(0.6f);
        Assert.Equal(15f / 200f, fill.FillAmount, 3);
        Assert.Equal("1", _w.TopBar._currentLevelText!.Value);

        _w.Player.AddPlayerExp(experience);
        if (level > 1)
        {
            // Looks in mid-animation: the bar must still be filling up the old level, with the old
            // number beside it, before it drops to the new progress.
            _w.StepSeconds(0.2f);
            Assert.True(fill.FillAmount > 0.6f, $"the bar first fills up, got {fill.FillAmount}");
            Assert.Equal("1", _w.TopBar._currentLevelText.Value);
        }
        _w.StepSeconds(0.6f);
        Assert.Equal(progress, fill.FillAmount, 2);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), _w.TopBar._currentLevelText.Value);
    }

    [Fact]
    public void A_new_day_renames_the_weekday()
    {
        _w.Load();
        Assert.Equal("Monday", _w.TopBar._currentDayText!.Value);
        _w.Clock.HandleNextDay();
        // The weekday is read after a step, once the bar has had a frame to follow the clock.
        _w.Step();
        Assert.Equal("Tuesday", _w.TopBar._currentDayText.Value);
    }
}
