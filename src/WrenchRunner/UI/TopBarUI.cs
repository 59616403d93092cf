using System.Globalization;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Warehouse;

namespace WrenchRunner.UI;

/// <summary>
/// The heads-up bar along the top of the screen: the game clock and weekday, the money and premium
/// balances each with a short-lived change figure, and the player's level with its experience fill.
/// It first fills after the save system's load; from then on it follows the clock, the balances and the
/// player's experience record. Game thread only.
/// </summary>
public sealed class TopBarUI : Component
{
    internal const string TWELVE_HOUR_FORMAT = "hh:mm tt";
    internal const string TWENTY_FOUR_HOUR_FORMAT = @"hh\:mm";
    internal const float CHANGE_FADE_SECONDS = 3f;
    internal const float PUNCH = 0.15f;
    internal const float PUNCH_SECONDS = 0.15f;
    internal const float LEVEL_UP_FILL_SECONDS = 0.25f;
    internal const float FILL_SECONDS = 0.5f;

    internal static readonly Color GainColor = new(0f, 1f, 0f, 1f);
    internal static readonly Color LossColor = new(1f, 0f, 0f, 1f);

    internal GameObject? _shopButtonObject;
    internal Text? _currentTimeText;
    internal Text? _currentDayText;
    internal Image? _levelFillImage;
    internal Text? _currentLevelText;
    internal Text? _moneyCurrencyText;
    internal Text? _moneyCurrencyChangeText;
    internal Text? _premiumCurrencyText;
    internal Text? _premiumCurrencyChangeText;

    private LevelData? _subscribedLevelData;

    protected override void OnCreate() => GameDataSystem.e_OnDataLoaded += OnDataLoaded;

    protected override void OnDestroyed()
    {
        GameDataSystem.e_OnDataLoaded -= OnDataLoaded;
        if (_subscribedLevelData is not null) _subscribedLevelData.e_OnExpChanged -= OnExpChanged;
        _subscribedLevelData = null;
    }

    protected override void OnEnabled()
    {
        GameTimeManager.e_OnNextDayArrived += OnNextDayArrived;
        PlayerManager.e_OnPlayerCurrencyUpdated += UpdateCurrencyText;
        LocalizationSystem.e_OnLanguageChanged += OnLanguageChanged;
    }

    protected override void OnDisabled()
    {
        GameTimeManager.e_OnNextDayArrived -= OnNextDayArrived;
        PlayerManager.e_OnPlayerCurrencyUpdated -= UpdateCurrencyText;
        LocalizationSystem.e_OnLanguageChanged -= OnLanguageChanged;
    }

    protected override void OnUpdate() => UpdateTimeText();

    /// <summary>
    /// The clock text for <paramref name="secondsOfDay"/> (rounded half to even): "hh:mm tt" with AM and PM
    /// for a 12-hour language, else the hours and minutes of the span.
    /// </summary>
    internal static string FormatTime(float secondsOfDay, bool twelveHourClock)
    {
        int seconds = (int)Math.Round(secondsOfDay, MidpointRounding.ToEven);
        if (twelveHourClock) return DateTime.MinValue.AddSeconds(Math.Max(0, seconds)).ToString(TWELVE_HOUR_FORMAT, CultureInfo.InvariantCulture);
        return Utils.GetTimeStringFromSeconds(seconds, TWENTY_FOUR_HOUR_FORMAT);
    }

    /// <summary>The figure shown beside a balance that went from <paramref name="oldAmount"/> to <paramref name="newAmount"/>: "+" for a gain, the number's own minus for a loss.</summary>
    internal static string FormatChange(float oldAmount, float newAmount)
    {
        decimal change = Math.Round((decimal)(newAmount - oldAmount), 2, MidpointRounding.ToEven);
        return (newAmount < oldAmount ? "" : "+") + change.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A balance text read back as a number: "$" and "," dropped, 0 when what is left does not parse.</summary>
    internal static float ParseShownAmount(string? shown)
    {
        string cleaned = (shown ?? "").Replace("$", "", StringComparison.Ordinal).Replace(",", "", StringComparison.Ordinal);
        return float.TryParse(cleaned, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0f;
    }

    internal static string FormatBalance(CurrencyType type, float amount) =>
        type == CurrencyType.Money ? RewardScreenUI.FormatMoney(amount) : amount.ToString(CultureInfo.InvariantCulture);

    private static PlayerManager? Player => PlayerManager.Instance.IsAlive() ? PlayerManager.Instance : null;

    private void OnDataLoaded(bool loadedFromFile)
    {
        if (!this.IsAlive() || Player is not { } player || !ReferenceEquals(player.World, World)) return;
        UpdateCurrentDayText();
        UpdateCurrencyText(CurrencyType.Money);
        UpdateCurrencyText(CurrencyType.Premium);
        var level = player.GetPlayerLevelData();
        UpdateLevelProgress(level.GetNormalizedLevelProgressValue());
        UpdateLevelText(false);
        // The load replaces the record, so the subscription is made only now (and moved when it happens again).
        if (_subscribedLevelData is not null) _subscribedLevelData.e_OnExpChanged -= OnExpChanged;
        _subscribedLevelData = level;
        level.e_OnExpChanged += OnExpChanged;
    }

    private void OnExpChanged(int addedExp, float levelProgressValue)
    {
        if (this.IsAlive()) UpdateLevelProgress(levelProgressValue);
    }

    private void OnNextDayArrived(DayType day, int dayNumber)
    {
        if (this.IsAlive()) UpdateCurrentDayText();
    }

    // The weekday is written from code, so a new language renames it at once rather than at the next day.
    private void OnLanguageChanged(SystemLanguage language)
    {
        if (this.IsAlive() && ReferenceEquals(World, Engine.World.Current)) UpdateCurrentDayText();
    }

    internal void UpdateTimeText()
    {
        if (_currentTimeText is null || !GameTimeManager.Instance.IsAlive()) return;
        bool twelveHour = LocalizationSystem.Instance.IsAlive() && LocalizationSystem.Instance.Is12HourClockTime();
        _currentTimeText.Value = FormatTime(GameTimeManager.Instance.CurrentTime, twelveHour);
    }

    internal void UpdateCurrentDayText()
    {
        if (_currentDayText is null || !GameTimeManager.Instance.IsAlive()) return;
        _currentDayText.Value = TopBarAnimations.Localized(string.Format(CultureInfo.InvariantCulture, "ui_{0}", GameTimeManager.Instance.CurrentDayType));
    }

    internal void UpdateCurrencyText(CurrencyType type)
    {
        if (!this.IsAlive() || Player is not { } player) return;
        var balance = type == CurrencyType.Money ? _moneyCurrencyText : _premiumCurrencyText;
        var change = type == CurrencyType.Money ? _moneyCurrencyChangeText : _premiumCurrencyChangeText;
        float amount = player.GetPlayerCurrencyAmount(type);
        if (change is not null)
        {
            float shown = ParseShownAmount(balance?.Value);
            Tweens.Kill(change);
            var color = amount < shown ? LossColor : GainColor;
            change.Color = color;
            change.Value = FormatChange(shown, amount);
            change.FadeTo(0f, CHANGE_FADE_SECONDS);
        }
        if (balance is null) return;
        var rect = balance.RectTransform;
        rect.KillTweens();
        rect.LocalScale = Vector2.One;
        rect.PunchScale(PUNCH, PUNCH_SECONDS);
        balance.Value = FormatBalance(type, amount);
    }

    internal void UpdateLevelProgress(float levelFillProgess)
    {
        if (_levelFillImage is not { } fill || Player is not { } player) return;
        int level = player.GetPlayerLevelData().PlayerLevel;
        bool levelUp = _currentLevelText is not null
            && int.TryParse(_currentLevelText.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shownLevel) && shownLevel < level;
        Tweens.Kill(fill);
        if (!levelUp)
        {
            fill.FillTo(levelFillProgess, FILL_SECONDS);
            return;
        }
        fill.FillTo(1f, LEVEL_UP_FILL_SECONDS).OnComplete(() =>
        {
            fill.FillAmount = 0f;
            fill.FillTo(levelFillProgess, LEVEL_UP_FILL_SECONDS).OnComplete(() => UpdateLevelText(true));
        });
    }

    internal void UpdateLevelText(bool withLevelUpAnimation)
    {
        if (_currentLevelText is null || Player is not { } player) return;
        _currentLevelText.Value = player.GetPlayerLevelData().PlayerLevel.ToString(CultureInfo.InvariantCulture);
        if (!withLevelUpAnimation) return;
        var rect = _currentLevelText.RectTransform;
        rect.KillTweens();
        rect.LocalScale = Vector2.One;
        rect.PunchScale(PUNCH, PUNCH_SECONDS);
    }
}
