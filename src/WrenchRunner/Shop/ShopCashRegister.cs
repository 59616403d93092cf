using System.Globalization;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Services;
using WrenchRunner.Warehouse;
using Color = WrenchRunner.Engine.Color;

namespace WrenchRunner.Shop;

/// <summary>
/// The shop's cash register: the queue places, the counter on which the customer at the front lays its
/// products, the checkout place where scanned products shrink away, and the card and cash payments.
/// Amounts are exact decimals here; they meet the single-precision money only when the total is credited
/// and an overpaid change is taken back. Game thread only; every event is raised synchronously.
/// </summary>
public sealed class ShopCashRegister : Component, IInteractable
{
    public const string CHECKOUT_COMPLETED_EVENT = "CHECKOUT_COMPLETED";
    internal const int CHECKOUT_EXP = 10;
    internal const float MOVE_TO_COUNTER_SECONDS = 0.15f;
    internal const float COUNTER_JUMP_POWER = 2f;
    internal const float SCAN_SECONDS = 0.25f;
    internal const float TOTAL_PUNCH = 0.1f;
    internal const float TOTAL_PUNCH_SECONDS = 0.1f;
    internal const float PLAYER_MOVE_SECONDS = 0.15f;
    internal const float CASH_MOVE_SECONDS = 0.15f;
    internal const float CHANGE_DUE_MAX = 101f;
    internal const int CASH_TURN_MAX_EXCLUSIVE = 90;
    internal const float CASH_SPREAD = 0.1f;
    internal const float CASH_STACK_STEP = 0.002f;
    internal const string CHANGE_KEY = "ui_change";
    internal const string CURRENT_CHANGE_KEY = "ui_current_change";

    /// <summary>Money as the register writes it: en-US currency, "$12.50".</summary>
    internal static readonly CultureInfo MoneyCulture = CultureInfo.GetCultureInfo("en-US");

    public event Action e_OnCheckoutCompleted = delegate { };

    /// <summary>The player stands behind the counter; changes only with Use and Exit.</summary>
    public bool IsPlayerStanding { get; private set; }

    private ClientNpc? _currentClient;
    private CheckoutType _currentCheckoutType;
    private decimal _currentCashChangeValue;
    internal decimal _changeValueToGive;

    /// <summary>From the counter backwards: the place with id 0 first.</summary>
    internal QueuePlace[] _queuePlaces = [];
    internal Transform[] _counterPartsPlaces = [];
    internal Transform? _partCheckoutPlace;
    internal Transform? _counterPlayerStandPoint;
    internal Action? _onPlayerEnteredCounter;
    internal Action? _onPlayerExitedCounter;
    private readonly List<ShopPartObject> _partsCheckout = new();
    private int _checkoutsCount;
    internal List<InteractionActionSO> _interactionActions = new();
    private Outline? _outline;
    internal CashChangeData[] _cashChangeDatas = [];
    internal Transform? _cashTemplateSpawnPos;
    internal Transform? _cashChangePosition;
    internal GameObject? _cashRegisterCheckoutGroup;
    internal GameObject? _cashRegisterCashPaymentGroup;
    internal GameObject? _cashRegisterCardPaymentGroup;
    internal WorldText? _checkoutValueText;
    internal WorldText? _cashPaymentValueText;
    internal WorldText? _cashChangeValueText;
    internal WorldText? _cashCurrentChangeValueText;
    internal WorldText? _cardPaymentValueText;

    /// <summary>
    /// A card or cash panel is open for the current customer: set when the customer's card or cash is
    /// tapped, cleared when the payment is taken. A payment is only ever taken while it is set, so a second
    /// submission, or one with no customer served, charges nothing.
    /// </summary>
    private bool _isPaymentOpen;

    /// <summary>The customer being served; null once it is gone or on its way out.</summary>
    public ClientNpc? CurrentClient => _currentClient.IsAlive() && !_currentClient!.IsExiting ? _currentClient : null;

    public bool IsPaymentOpen => _isPaymentOpen;

    public CheckoutType CurrentCheckoutType => _currentCheckoutType;

    public decimal CurrentCashChangeValue => _currentCashChangeValue;

    public decimal ChangeValueToGive => _changeValueToGive;

    public int CheckoutsCount => _checkoutsCount;

    public IReadOnlyList<ShopPartObject> PartsCheckout => _partsCheckout;

    protected override void OnCreate()
    {
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
    }

    protected override void OnEnabled() => NpcCheckoutItem.e_OnCheckoutItemClicked += OnCheckoutItemClicked;

    protected override void OnDisabled() => NpcCheckoutItem.e_OnCheckoutItemClicked -= OnCheckoutItemClicked;

    public QueuePlace? GetFreeQueuePlace() => Array.Find(_queuePlaces, p => p.IsFree);

    public QueuePlace? GetQueuePlaceById(int queuePlaceId) => Array.Find(_queuePlaces, p => p.GetQueuePlaceId() == queuePlaceId);

    /// <summary>How many products one customer can lay on the counter.</summary>
    public int GetCounterPlacesCount() => _counterPartsPlaces.Length;

    /// <summary>
    /// The customer at the counter lays its products down, product i on counter place i; they can be scanned
    /// at once when the player already stands at the counter. A customer already served, one that is leaving,
    /// or any customer while another is being served is ignored, so a late second call cannot put scanned
    /// products back. Products beyond the counter's places go back into the warehouse stock.
    /// </summary>
    public void MovePartsToCounter(ClientNpc clientNpc)
    {
        if (!clientNpc.IsAlive() || clientNpc.IsExiting || CurrentClient is not null) return;
        _currentClient = clientNpc;
        var parts = clientNpc.GetPartsToBuy();
        for (int i = parts.Count - 1; i >= _counterPartsPlaces.Length; i--)
        {
            Log.Warning($"[{nameof(ShopCashRegister)}]: a customer brought more products than the counter has places; part {parts[i].GetPartObjectId()} went back to stock.");
            clientNpc.ReturnPartToStock(parts[i]);
        }
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part.IsAlive()) continue;
            var partTransform = part.Transform;
            part.HandleReadyForCheckout(IsPlayerStanding);
            Tweens.Kill(partTransform);
            partTransform.SetParent(_counterPartsPlaces[i], worldPositionStays: true);
            partTransform.LocalJumpTo(Vector3.Zero, COUNTER_JUMP_POWER, 1, MOVE_TO_COUNTER_SECONDS).OnComplete(() => Tweens.Kill(partTransform));
            partTransform.ScaleTo(part.GetPartData().GetPartShopLowerScale(), MOVE_TO_COUNTER_SECONDS);
        }
        if (parts.Count > 0) return;
        // Nothing to sell: the customer goes, and the counter is free for the next one.
        _currentClient = null;
        clientNpc.TargetExit(false);
    }

    /// <summary>
    /// Scans one product of the current customer (only while the player stands at the counter): beep, shrink
    /// under the checkout place, new total. The last product off the counter makes the customer offer its card
    /// or cash. A product scanned already, or not the current customer's, is refused.
    /// </summary>
    public void AddPartToCheckout(ShopPartObject part)
    {
        if (!IsPlayerStanding || !part.IsAlive() || CurrentClient is not { } client) return;
        if (_partsCheckout.Contains(part) || !client.GetPartsToBuy().Contains(part)) return;
        if (SoundSystem.Instance is { } sound && sound.IsAlive()) sound.PlaySFX(SoundType.CashBeep, true, 0f);
        _partsCheckout.Add(part);
        var partTransform = part.Transform;
        Tweens.Kill(partTransform);
        partTransform.SetParent(_partCheckoutPlace, worldPositionStays: true);
        partTransform.LocalMoveTo(Vector3.Zero, SCAN_SECONDS).OnComplete(() => Tweens.Kill(partTransform));
        partTransform.ScaleTo(0f, SCAN_SECONDS);
        if (_checkoutValueText is not null)
        {
            var textTransform = _checkoutValueText.Transform;
            Tweens.Kill(textTransform);
            textTransform.LocalScale = Vector3.One;
            textTransform.PunchScale(new Vector3(TOTAL_PUNCH), TOTAL_PUNCH_SECONDS, 10, 1f).OnComplete(() => Tweens.Kill(textTransform));
            _checkoutValueText.Text = FormatMoney(GetPartsCheckoutValue());
        }
        if (GetPartsOnCounterCount() == 0) client.HandleCheckout(_checkoutsCount);
    }

    /// <summary>The scanned products' prices summed in single precision, then as a decimal rounded half to even to cents.</summary>
    public decimal GetPartsCheckoutValue()
    {
        float sum = 0f;
        foreach (var part in _partsCheckout) sum += part.GetPartPrice();
        return ToMoney(sum);
    }

    public int GetPartsOnCounterCount() => _counterPartsPlaces.Count(p => p is not null && p.ChildCount > 0);

    /// <summary>The customer's card or cash was tapped: the register shows the matching payment panel.</summary>
    public void OnCheckoutItemClicked(CheckoutType checkoutType)
    {
        if (!this.IsAlive() || CurrentClient is not { } client || GetPartsOnCounterCount() > 0) return;
        client.ForceIdleAnimation();
        _currentCheckoutType = checkoutType;
        _isPaymentOpen = true;
        _cashRegisterCheckoutGroup?.SetActive(false);
        _cashRegisterCashPaymentGroup?.SetActive(checkoutType == CheckoutType.Cash);
        _cashRegisterCardPaymentGroup?.SetActive(checkoutType == CheckoutType.Card);
        decimal total = GetPartsCheckoutValue();
        if (_cashPaymentValueText is not null) _cashPaymentValueText.Text = FormatMoney(total);
        if (_cardPaymentValueText is not null) _cardPaymentValueText.Text = FormatCardAmount(total);
        if (checkoutType != CheckoutType.Cash) return;
        _changeValueToGive = ToMoney(GameRandom.Range(0f, CHANGE_DUE_MAX));
        if (_cashChangeValueText is not null) _cashChangeValueText.Text = $"{Localize(CHANGE_KEY)}: {FormatMoney(_changeValueToGive)}";
        UpdateCurrentChangeValueText();
    }

    /// <summary>The typed card amount: the checkout finishes when it equals the total; false leaves the card panel open.</summary>
    public bool HandleCardCheckout(decimal terminalValue)
    {
        if (!_isPaymentOpen || _currentCheckoutType != CheckoutType.Card || CurrentClient is null) return false;
        if (terminalValue != GetPartsCheckoutValue()) return false;
        FinishCheckout();
        return true;
    }

    /// <summary>A denomination tapped on the cash view: counted and laid on the tray. A value that is no denomination is ignored.</summary>
    public void AddCashChange(float cashValue)
    {
        var denomination = Array.FindLast(_cashChangeDatas, d => d.CashValue == cashValue);
        if (denomination is null) return;
        _currentCashChangeValue += ToMoney(cashValue);
        UpdateCurrentChangeValueText();
        if (denomination.CashTemplate is not { } template || _cashChangePosition is null) return;
        var cash = Instantiate(template, _cashChangePosition);
        var cashTransform = cash.Transform;
        if (_cashTemplateSpawnPos is not null) cashTransform.Position = _cashTemplateSpawnPos.Position;
        cashTransform.Rotate(new Vector3(0f, GameRandom.Range(0, CASH_TURN_MAX_EXCLUSIVE), 0f));
        var spread = GameRandom.InsideUnitCircle;
        var target = new Vector3(spread.X * CASH_SPREAD, _cashChangePosition.ChildCount * CASH_STACK_STEP, spread.Y * CASH_SPREAD);
        cashTransform.LocalMoveTo(target, CASH_MOVE_SECONDS).OnComplete(() => Tweens.Kill(cashTransform));
    }

    /// <summary>The cash view's reset: the tray is emptied and nothing is counted.</summary>
    public void ClearCashChange()
    {
        ClearCashTray();
        _currentCashChangeValue = 0m;
        UpdateCurrentChangeValueText();
    }

    /// <summary>
    /// The cash view's OK: false while less than the change due is counted. Otherwise the checkout finishes
    /// and any change counted beyond the due is taken back from the player's money (never below zero).
    /// </summary>
    public bool HandleCashCheckout()
    {
        if (!_isPaymentOpen || _currentCheckoutType != CheckoutType.Cash || CurrentClient is null) return false;
        if (_currentCashChangeValue < _changeValueToGive) return false;
        decimal surplus = _currentCashChangeValue - _changeValueToGive;
        FinishCheckout();
        if (surplus > 0m && PlayerManager.Instance is { } player && player.IsAlive())
        {
            float toRemove = (float)surplus;
            float balance = player.GetPlayerCurrencyAmount(CurrencyType.Money);
            if (balance - toRemove <= 0f) toRemove = balance;
            player.RemoveCurrency(CurrencyType.Money, toRemove);
        }
        ClearCashChange();
        return true;
    }

    /// <summary>The counted change: green when it equals the change due, else red.</summary>
    public void UpdateCurrentChangeValueText()
    {
        if (_cashCurrentChangeValueText is null) return;
        _cashCurrentChangeValueText.Text = $"{Localize(CURRENT_CHANGE_KEY)}: {FormatMoney(_currentCashChangeValue)}";
        _cashCurrentChangeValueText.Color = _currentCashChangeValue == _changeValueToGive ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
    }

    /// <summary>Makes the current customer's products on the counter tappable (or not).</summary>
    public void HandlePartsOnCounter(bool arePartsReady)
    {
        if (CurrentClient is not { } client) return;
        foreach (var part in client.GetPartsToBuy())
        {
            if (part.IsAlive() && !_partsCheckout.Contains(part)) part.HandleReadyForCheckout(arePartsReady);
        }
    }

    /// <summary>Credits the total, sends the customer away and frees the counter for the next one.</summary>
    public void FinishCheckout()
    {
        decimal total = GetPartsCheckoutValue();
        _isPaymentOpen = false;
        _cashRegisterCheckoutGroup?.SetActive(true);
        if (_checkoutValueText is not null) _checkoutValueText.Text = FormatMoney(0m);
        _cashRegisterCashPaymentGroup?.SetActive(false);
        _cashRegisterCardPaymentGroup?.SetActive(false);
        var client = CurrentClient;
        _currentClient = null;
        client?.TargetExit(true);
        if (PlayerManager.Instance is { } player && player.IsAlive())
        {
            player.AddCurrency(CurrencyType.Money, (float)total);
            player.AddPlayerExp(CHECKOUT_EXP);
        }
        foreach (var part in _partsCheckout)
        {
            if (part.IsAlive()) Destroy(part.GameObject);
        }
        _partsCheckout.Clear();
        e_OnCheckoutCompleted();
        _checkoutsCount++;
        if (AnalyticsSystem.Instance is { } analytics && analytics.IsAlive()) analytics.SendEvent(CHECKOUT_COMPLETED_EVENT, CHECKOUT_COMPLETED_EVENT, false);
        if (GameAdsSystem.Instance is { } ads && ads.IsAlive()) ads.ShowInterstitial();
        if (AppReviewManager.Instance is { } review && review.IsAlive()) review.ShowReviewWindow();
    }

    /// <summary>Products on the counter or scanned but not yet paid for, as stock records (for the save).</summary>
    internal IEnumerable<ShopPartObject> GetUnpaidParts()
    {
        if (CurrentClient is not { } client) return [];
        return client.GetPartsToBuy().Where(p => p.IsAlive());
    }

    public InteractionActionSO[] GetAvaliableInteractionActions()
    {
        var actions = new List<InteractionActionSO>(_interactionActions);
        int index = actions.FindIndex(a => a.GetInteractionActionType() == (IsPlayerStanding ? InteractionActionType.Use : InteractionActionType.Exit));
        if (index >= 0) actions.RemoveAt(index);
        return actions.ToArray();
    }

    public float GetLongClickInteractionTime(InteractionActionSO interactionAction) => 0f;

    public bool CanBeInteracted() => true;

    public void OnLongClickInteraction(InteractionActionSO interactionAction)
    {
    }

    public void OnLongClickInteractionCancelled(InteractionActionSO interactionAction)
    {
    }

    public void PrepareForInteraction(Transform interactedObjectTransform)
    {
        if (_outline is not null) _outline.Enabled = true;
    }

    /// <summary>Use takes the counter (the player is brought to the stand point and held there); Exit leaves it.</summary>
    public void Interact(InteractionActionSO interactionAction)
    {
        if (_outline is not null) _outline.Enabled = false;
        var body = PlayerManager.Instance is { } manager && manager.IsAlive() ? manager.GetPlayerObject() : null;
        switch (interactionAction.GetInteractionActionType())
        {
            case InteractionActionType.Use:
                IsPlayerStanding = true;
                if (body.IsAlive())
                {
                    body!.GetInteractionHandler().HandleInteraction(false);
                    body.ResetPlayerHead();
                    var stand = _counterPlayerStandPoint ?? Transform;
                    PlayerManager.Instance!.MovePlayerToPosition(stand.Position, stand.Rotation, PLAYER_MOVE_SECONDS, () =>
                    {
                        if (!body.IsAlive() || !IsPlayerStanding) return;
                        body.HandlePlayerController(false);
                        body.GetInteractionHandler().TryChangeCurrentInteractableObject(this);
                    });
                }
                HandlePartsOnCounter(true);
                _onPlayerEnteredCounter?.Invoke();
                break;
            case InteractionActionType.Exit:
                IsPlayerStanding = false;
                if (body.IsAlive())
                {
                    body!.HandlePlayerController(true);
                    body.GetInteractionHandler().HandleInteraction(true);
                    body.GetInteractionHandler().TryChangeCurrentInteractableObject(null);
                }
                HandlePartsOnCounter(false);
                _onPlayerExitedCounter?.Invoke();
                break;
        }
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
    }

    /// <summary>A single-precision amount as an exact decimal of cents: 7 significant digits, then rounded half to even.</summary>
    internal static decimal ToMoney(float amount) => Math.Round((decimal)amount, 2, MidpointRounding.ToEven);

    internal static string FormatMoney(decimal amount) => amount.ToString("C", MoneyCulture);

    /// <summary>
    /// The total on the card panel, "$12.5": written with a decimal point whatever the player's culture, the
    /// same way the terminal reads what the player types, so copying the panel always pays.
    /// </summary>
    internal static string FormatCardAmount(decimal amount) => "$" + amount.ToString(CultureInfo.InvariantCulture);

    private static string Localize(string key) =>
        LocalizationSystem.Instance is { } localization && localization.IsAlive() ? localization.GetLocalizedString(key) : key;

    private void ClearCashTray()
    {
        if (_cashChangePosition is null) return;
        foreach (var child in _cashChangePosition.Children.ToArray()) Destroy(child.GameObject);
    }
}
