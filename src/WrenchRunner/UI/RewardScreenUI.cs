using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Player;
using WrenchRunner.Services;

namespace WrenchRunner.UI;

/// <summary>
/// The popup that pays a finished task's reward, optionally doubled by a rewarded video. It is up from
/// <see cref="ShowRewardScreen"/> until a claim; meanwhile the player cannot walk. Game thread only.
/// </summary>
public sealed class RewardScreenUI : Component
{
    internal const float ANIMATION_SECONDS = 0.25f;

    internal float _rewardAmount;
    internal RectTransform? _popupTransform;
    internal CanvasGroup? _backgroundBlock;
    internal Text? _rewardAmountText;

    /// <summary>The shown state; the background's ray blocking follows it.</summary>
    internal bool _isPopupEnabled;

    /// <summary>Keeps <paramref name="rewardAmount"/> (money) and opens the popup.</summary>
    public void ShowRewardScreen(float rewardAmount)
    {
        _rewardAmount = rewardAmount;
        if (_rewardAmountText is not null) _rewardAmountText.Value = FormatMoney(rewardAmount);
        HandleRewardScreenAnimation(true);
    }

    /// <summary>True from a show until a claim (the fade-out may still run).</summary>
    public bool IsPopupEnabled() => _isPopupEnabled;

    public void OnClaimRewardClicked()
    {
        if (!_isPopupEnabled) return;
        PayAndClose(1f);
    }

    /// <summary>Runs a rewarded video: watched to the end pays twice, a failed one pays the plain amount. While the ad service is not ready nothing happens.</summary>
    public void OnClaimDoubleRewardClicked()
    {
        if (!_isPopupEnabled) return;
        GameAdsSystem.Instance.ShowRewardedVideo(() => PayAndClose(2f), () => PayAndClose(1f));
    }

    /// <summary>Money as the screens write it: en-US currency, "$1,234.50".</summary>
    internal static string FormatMoney(float amount) => amount.ToString("C", CultureInfo.GetCultureInfo("en-US"));

    private void PayAndClose(float factor)
    {
        // A late ad callback after the popup closed must not pay a second time.
        if (!_isPopupEnabled) return;
        HandleRewardScreenAnimation(false);
        PlayerManager.Instance.AddCurrency(CurrencyType.Money, factor * _rewardAmount);
        _rewardAmount = 0f;
    }

    private void HandleRewardScreenAnimation(bool show)
    {
        _isPopupEnabled = show;
        float to = show ? 1f : 0f;
        if (_backgroundBlock is { } background)
        {
            background.BlocksRaycasts = show;
            Tweens.Kill(background);
            background.FadeTo(to, ANIMATION_SECONDS).OnComplete(() => Tweens.Kill(background));
        }
        if (_popupTransform is { } popup)
        {
            popup.KillTweens();
            popup.ScaleTo(to, ANIMATION_SECONDS).OnComplete(() => popup.KillTweens());
        }
    }
}
