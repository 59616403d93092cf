using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Heist;
using WrenchRunner.Player;
using WrenchRunner.Services;

namespace WrenchRunner.UI;

/// <summary>
/// The offer made once per heist just before the police arrive (at 98 % of the countdown): the heist
/// pauses and the player stands still while it is open; a rewarded video or premium currency buys 45 s
/// more, a cancel lets the police come. Game thread only.
/// </summary>
public sealed class PoliceDelayScreenUI : Component
{
    public const float DELAY_SECONDS = 45f;
    internal const float OFFER_AT_PROGRESS = 0.98f;
    internal const float FADE_ALPHA = 0.5f;
    internal const float ANIMATION_SECONDS = 0.25f;

    /// <summary>Premium price of the delay.</summary>
    internal int _delayPremiumCost = 10;

    internal bool _wasDelayScreenShown;
    internal RectTransform? _popupTransform;
    internal CanvasGroup? _fadeScreen;
    internal Text? _premiumBuyPriceText;

    /// <summary>True while the offer is open (the heist is paused for it).</summary>
    internal bool IsOpen { get; private set; }

    protected override void OnEnabled() => HeistManager.e_OnHeistStateChanged += OnHeistStateChanged;

    protected override void OnDisabled() => HeistManager.e_OnHeistStateChanged -= OnHeistStateChanged;

    protected override void OnStart()
    {
        if (_premiumBuyPriceText is not null) _premiumBuyPriceText.Value = _delayPremiumCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnUpdate()
    {
        if (_wasDelayScreenShown) return;
        var heist = HeistManager.Instance;
        if (!heist.IsAlive() || !heist.IsHeistLive || heist.IsPoliceJammed() || heist.GetNormalizedHeistTimeLeftValue() < OFFER_AT_PROGRESS) return;
        ShowOffer(heist);
    }

    /// <summary>A rewarded video: watched to the end buys the delay, a failed one cancels it. While the ad service is not ready nothing happens and the offer stays open.</summary>
    public void OnAdBuyClicked()
    {
        if (!IsOpen || !GameAdsSystem.Instance.IsAlive()) return;
        GameAdsSystem.Instance.ShowRewardedVideo(DelayBought, DelayCancelled);
    }

    /// <summary>Buys the delay for premium currency; with too little nothing happens.</summary>
    public void OnPremiumBuyClicked()
    {
        if (!IsOpen || !PlayerManager.Instance.IsAlive() || !PlayerManager.Instance.CanPlayerPurchase(CurrencyType.Premium, _delayPremiumCost)) return;
        PlayerManager.Instance.RemoveCurrency(CurrencyType.Premium, _delayPremiumCost);
        DelayBought();
    }

    public void OnCancelClicked()
    {
        if (IsOpen) DelayCancelled();
    }

    private void ShowOffer(HeistManager heist)
    {
        SetPlayerController(false);
        _wasDelayScreenShown = true;
        IsOpen = true;
        heist.HandleHeistTimePause(true);
        if (_popupTransform is { } popup)
        {
            popup.GameObject.SetActive(true);
            popup.KillTweens();
            popup.LocalScale = System.Numerics.Vector2.Zero;
            popup.ScaleTo(1f, ANIMATION_SECONDS).OnComplete(() => popup.KillTweens());
        }
        if (_fadeScreen is { } fade)
        {
            fade.BlocksRaycasts = true;
            Tweens.Kill(fade);
            fade.Alpha = 0f;
            fade.FadeTo(FADE_ALPHA, ANIMATION_SECONDS).OnComplete(() => Tweens.Kill(fade));
        }
    }

    private void DelayBought()
    {
        // A late ad callback after the offer closed (or after the heist ended) adds nothing.
        if (!IsOpen) return;
        var heist = HeistManager.Instance;
        if (heist.IsAlive() && heist.IsHeistLive) heist.AddTimeToHeist(DELAY_SECONDS);
        Close();
    }

    private void DelayCancelled()
    {
        if (IsOpen) Close();
    }

    private void Close()
    {
        IsOpen = false;
        if (HeistManager.Instance.IsAlive()) HeistManager.Instance.HandleHeistTimePause(false);
        SetPlayerController(true);
        if (_fadeScreen is { } fade)
        {
            Tweens.Kill(fade);
            fade.BlocksRaycasts = false;
            fade.Alpha = 0f;
        }
        if (_popupTransform is { } popup)
        {
            popup.KillTweens();
            popup.GameObject.SetActive(false);
        }
    }

    private void OnHeistStateChanged(HeistStateType state)
    {
        if (state != HeistStateType.Finished || !ReferenceEquals(World, Engine.World.Current)) return;
        _wasDelayScreenShown = false;
        // A heist that ends while the offer is open takes the offer with it.
        if (IsOpen) Close();
    }

    private static void SetPlayerController(bool isEnabled)
    {
        if (PlayerManager.Instance.IsAlive() && PlayerManager.Instance.GetPlayerObject() is { } body && body.IsAlive()) body.HandlePlayerController(isEnabled);
    }
}
