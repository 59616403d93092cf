using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Services;
using WrenchRunner.Shop;

namespace WrenchRunner.UI;

/// <summary>
/// The delivery-order bar: slides in while an order counts down, shows its time left and sells finishing
/// it at once for a rewarded video or premium currency. Game thread only.
/// </summary>
public sealed class OrderInfoScreenUI : Component
{
    internal const float SLIDE_DELAY = 0.25f;
    internal const float SLIDE_SECONDS = 0.25f;
    internal const float SHOWN_X_IPHONE = -50f;
    internal const float SHOWN_X = -150f;
    internal const float HIDDEN_X = -500f;
    internal const string TIME_FORMAT = @"mm\:ss";

    internal RectTransform? _orderPopup;
    internal Text? _orderTimeLeftText;
    internal Text? _speedUpCostText;
    internal GameObject? _speedUpGroup;
    internal bool _isBarEnabled;

    protected override void OnEnabled()
    {
        OrdersManager.e_OnOrderStarted += OnOrderStarted;
        OrdersManager.e_OnOrderFinished += OnOrderFinished;
    }

    protected override void OnDisabled()
    {
        OrdersManager.e_OnOrderStarted -= OnOrderStarted;
        OrdersManager.e_OnOrderFinished -= OnOrderFinished;
    }

    protected override void OnUpdate()
    {
        if (!_isBarEnabled || Orders is not { } orders) return;
        if (_orderTimeLeftText is not null)
        {
            int seconds = (int)Math.Round(orders.GetCurrentOrderTimeLeft(), MidpointRounding.ToEven);
            _orderTimeLeftText.Value = Utils.GetTimeStringFromSeconds(Math.Max(0, seconds), TIME_FORMAT);
        }
        if (_speedUpCostText is not null) _speedUpCostText.Value = orders.GetOrderSpeedUpPremiumCost().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Finishes the order after a rewarded video watched to the end; a failed or unready video changes
    /// nothing, and neither does a video that ends after its order was delivered.
    /// </summary>
    public void OnAdSpeedUpClicked()
    {
        if (!_isBarEnabled || !GameAdsSystem.Instance.IsAlive() || Orders?.CurrentOrder is not { } order) return;
        GameAdsSystem.Instance.ShowRewardedVideo(() => SpeedUp(order), static () => { });
    }

    /// <summary>Finishes the order for its premium price; with too little premium currency nothing happens.</summary>
    public void OnPremiumSpeedUpClicked()
    {
        if (!_isBarEnabled || Orders is not { } orders || orders.CurrentOrder is not { } order || !PlayerManager.Instance.IsAlive()) return;
        int cost = orders.GetOrderSpeedUpPremiumCost();
        var player = PlayerManager.Instance;
        if (!player.CanPlayerPurchase(CurrencyType.Premium, cost)) return;
        player.RemoveCurrency(CurrencyType.Premium, cost);
        SpeedUp(order);
    }

    private static OrdersManager? Orders => OrdersManager.Instance.IsAlive() ? OrdersManager.Instance : null;

    private void OnOrderStarted() => HandleBar(true);

    private void OnOrderFinished() => HandleBar(false);

    private void SpeedUp(Order order)
    {
        if (!this.IsAlive() || !_isBarEnabled || Orders is not { } orders || !orders.SpeedUpOrder(order)) return;
        _speedUpGroup?.SetActive(false);
    }

    private void HandleBar(bool show)
    {
        _isBarEnabled = show;
        _speedUpGroup?.SetActive(show);
        if (_orderPopup is not { } bar) return;
        bar.KillTweens();
        float x = !show ? HIDDEN_X : World.Device.Platform == PlatformKind.IPhone ? SHOWN_X_IPHONE : SHOWN_X;
        bar.AnchorPosXTo(x, SLIDE_SECONDS).SetDelay(SLIDE_DELAY).OnComplete(() => bar.KillTweens());
    }
}
