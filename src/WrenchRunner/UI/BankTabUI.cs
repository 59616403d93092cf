using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Player;
using WrenchRunner.Services;

namespace WrenchRunner.UI;

/// <summary>The bank tab of the management screen: the rewarded-video currency offers and the store's products, in one list that starts at its left end.</summary>
public sealed class BankTabUI : Component
{
    internal ScrollRect? _bankScroll;

    protected override void OnEnabled()
    {
        if (_bankScroll is not null) _bankScroll.HorizontalNormalizedPosition = 0f;
    }
}

/// <summary>
/// A bank offer that pays <see cref="_rewardAmount"/> of <see cref="_currencyRewardType"/> for a rewarded
/// video watched to the end. Premium offers are limited to ten requests in a 24-hour window of the wall
/// clock, counted at the tap whatever the video's outcome. Nothing happens without a network. Game thread only.
/// </summary>
public sealed class RewardedVideoButtonUI : Component
{
    internal const int PREMIUM_OFFERS_PER_WINDOW = 10;
    internal static readonly TimeSpan PremiumWindow = TimeSpan.FromHours(24);

    internal CurrencyType _currencyRewardType = CurrencyType.Money;
    internal int _rewardAmount;
    internal AnimatedButton? _offerButton;

    private bool _isWired;

    private bool IsPremium => _currencyRewardType != CurrencyType.Money;

    protected override void OnEnabled()
    {
        if (!_isWired && _offerButton is not null)
        {
            _offerButton.OnClick.AddListener(OnRewardedVideoButtonClick);
            _isWired = true;
        }
        InitializeOffer();
    }

    /// <summary>For a premium offer: a window 24 hours old or more (or none) is closed and its count reset.</summary>
    public void InitializeOffer()
    {
        if (!IsPremium || Ads is not { } ads) return;
        var now = World.Clock.WallClock.Now;
        if (now - ads.FirstPremiumWatchTime >= PremiumWindow) ads.SetPremiumOfferWatchTime(DateTime.MinValue);
        if (ads.FirstPremiumWatchTime == DateTime.MinValue) ads.ResetWatchedPremiumOfferCount();
    }

    /// <summary>
    /// Asks for the video. The window is checked again first, so the first tap after a window has run out
    /// counts in a new one even while the tab stayed open.
    /// </summary>
    public void OnRewardedVideoButtonClick()
    {
        if (World.Device.Reachability == Engine.NetworkReachability.NotReachable || Ads is not { } ads) return;
        if (IsPremium)
        {
            InitializeOffer();
            if (ads.TimesWatchedPremiumOffer > PREMIUM_OFFERS_PER_WINDOW - 1) return;
        }
        if (AnalyticsSystem.Instance.IsAlive()) AnalyticsSystem.Instance.SendEvent("BANK_AD_TAP", IsPremium ? "Bank_Ad_Tapped_Premium" : "Bank_Ad_Tapped", false);
        var type = _currencyRewardType;
        int amount = _rewardAmount;
        ads.ShowRewardedVideo(() =>
        {
            if (PlayerManager.Instance.IsAlive()) PlayerManager.Instance.AddCurrency(type, amount);
        }, static () => { });
        if (!IsPremium) return;
        if (ads.FirstPremiumWatchTime == DateTime.MinValue) ads.SetPremiumOfferWatchTime(World.Clock.WallClock.Now);
        ads.AddWatchedPremiumOfferCount();
        InitializeOffer();
    }

    private static GameAdsSystem? Ads => GameAdsSystem.Instance.IsAlive() ? GameAdsSystem.Instance : null;
}
