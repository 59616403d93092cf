/*
 * Plays a shop session in a window as a chain of numbered stages. Each frame, OnUpdate first lets
 * an advert or a pending tap finish, then runs the current stage, which walks, aims, queues clicks
 * or checks the result of the stage before it. Next hands over to the following stage; Fail notes
 * the reason and ends the run. Clicks go through the _taps queue, which RunTaps turns into timed
 * presses and releases. Player leaves totals, payment types and the price in public fields, and
 * the test compares them with the money once the game has closed.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tests.Support;
using WrenchRunner.TestSupport;
using WrenchRunner.Shop;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;
using static WrenchRunner.Tests.Support.ScriptedPlayer;

namespace WrenchRunner.Tests.Shop;

/// <summary>
/// The shop in a real window, played by simulated input only: the player opens the shop door, picks up a
/// box of parts left inside, carries it to the shop's cupboard, opens it and empties it onto a shelf,
/// raises the shelf's price on the price editor, turns the sign to OPEN, takes the counter, and serves two
/// customers: the first pays by card (the total typed on the terminal), the second in cash (the change
/// due counted out exactly). The money rises by the two totals. The test reads game state to decide
/// where to walk and what to tap; the prepared state is the finished tutorial, the box of parts and the
/// money it starts with. Skipped without a display, unless WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class ShopWindowTests
{
    private const int PartId = 6;
    /// <summary>
    /// Used twice: as the number of parts put into the box and as the number the shelf must hold
    /// after unpacking.
    /// </summary>
    private const int BoxCount = 4;
    private const float StartMoney = 100f;

    /// <summary>The box of parts waits inside the shop, west of the door.</summary>
    private static readonly Vector3 BoxPosition = new(5.5f, 0.3f, 10f);

    private sealed class Player : WindowDriver
    {
        public string Failure = "";
        /// <summary>
        /// The shelf's price after the editor was used; the test requires it to be above UnitValue,
        /// the part's catalogue value.
        /// </summary>
        public float Price;
        public float UnitValue;
        public float MoneyBefore;
        /// <summary>
        /// Totals and Payments grow together, one entry per served customer, so the same index in
        /// both describes one sale.
        /// </summary>
        public readonly List<decimal> Totals = new();
        public readonly List<CheckoutType> Payments = new();
        private CardboardBox? _box;
        private ProductShelf? _shelf;
        /// <summary>
        /// An entry only moves the pointer to its target; RunTaps adds the press and the release.
        /// </summary>
        private readonly Queue<Action> _taps = new();
        /// <summary>
        /// Time before which RunTaps does nothing more: the end of the press while the button is
        /// down, or of the pause after a release.
        /// </summary>
        private float _tapAt;
        private bool _pressed;

        /// <summary>
        /// Looked up anew on each use, and throws if the world has no warehouse.
        /// </summary>
        private PlayerWarehouse Warehouse => EnvironmentManager.TryGetWarehouse(World, out var w) ? w : throw new InvalidOperationException("no warehouse");

        private ShopCashRegister Register => Warehouse.GetShopCashRegister()!;

        protected override void OnStart()
        {
            P.LookLeftOfTheButtons();
            // Nearer to each spot, and W only while heading almost straight at it.
            P.ArriveWithin = 0.3f;
            P.WalkHeading = 20f;
        }

        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            // No stage runs while a tap is pending. A stage can therefore queue several clicks and
            // move on at once, and the next stage runs only after the last of them was released.
            if (P.PassAd() || RunTaps(now)) return;
            // A case whose time condition isn't met yet matches nothing, so the frame passes idle
            // and the stage is tried again on the next one.
            switch (Stage)
            {
                case 0:
                    FinishTutorialOnLoad();
                    Next(now);
                    break;
                case 1 when now >= 5f:
                    // Sets the known starting balance that the test's final sum is based on. The
                    // box is created asynchronously and not awaited, so the next stage waits 2.5
                    // seconds before looking for it.
                    PlayerManager.Instance.Data.PlayerMoneyCurrency = StartMoney;
                    PlayerManager.Instance.Data.PlayerPremiumCurrency = 50f;
                    CardboxManager.Instance.CreateCardboxWithProduct(BoxPosition, Quaternion.Identity, PartId, BoxCount, PartCondition.Good).Forget();
                    Next(now);
                    break;
                case 2 when now >= StageAt + 2.5f:
                    _box = CardboxManager.Instance.GetSpawnedCardboxes().FirstOrDefault();
                    UnitValue = ResourcesSystem.Instance.GetVehiclePartDataById(PartId).GetPartUnitValue();
                    // Takes the lowest active shelf on the kind of furniture that the part belongs
                    // on.
                    _shelf = FindObjects<ProductShelf>().Where(s => s.GameObject.ActiveInHierarchy && s.GetFurnitureType() == ResourcesSystem.Instance.GetVehiclePartDataById(PartId).GetTargetFurniture())
                        .OrderBy(s => s.Transform.Position.Y).FirstOrDefault();
                    if (_box is null) Fail("the box of parts was not made");
                    else if (_shelf is null) Fail("the shop has no cupboard for the part");
                    else Next(now);
                    break;
                case 3:
                    // To the shop door, which opens only for empty hands.
                    if (P.WalkTo(new Vector3(WarehouseBuilder.SHOP_DOOR_X + 0.4f, 0f, 4.3f))) Next(now);
                    break;
                case 4:
                    // The conditions run in order: the view has come to rest on the point, the
                    // door is what the player would act on, and the Open button is there to click.
                    // A miss on any of them means another try next frame, for up to 8 seconds.
                    if (LookStill(new Vector3(WarehouseBuilder.SHOP_DOOR_X + 0.2f, 1.2f, 5.85f)) && Target() is Doors && ClickAction(InteractionActionType.Open)) Next(now);
                    else if (now > StageAt + 8f) Fail("could not open the shop door");
                    break;
                case 5 when now >= StageAt + 0.6f:
                    if (P.WalkTo(new Vector3(WarehouseBuilder.SHOP_DOOR_X, 0f, 8.3f))) Next(now);
                    break;
                case 6:
                    // Stops 1.3 m short of the box on the door's side, so that the player looks at
                    // it from in front rather than standing on it.
                    if (P.WalkTo(_box!.Transform.Position with { Z = _box.Transform.Position.Z - 1.3f })) Next(now);
                    break;
                case 7:
                    // The cast compares two interface references, so the target must be this very
                    // box and not just another one.
                    if (LookStill(_box!.Transform.Position) && Target() == (IInteractable)_box && ClickAction(InteractionActionType.Grab)) Next(now);
                    else if (now > StageAt + 8f) Fail("could not aim at the box");
                    break;
                case 8 when now >= StageAt + 0.6f:
                    // A queued click proves nothing by itself, so the following stage checks its
                    // effect. The same pattern returns after opening the box, using the sign and
                    // taking the counter.
                    if (!ReferenceEquals(Body.GetGrabHandler().CurrentGrabbedItem, _box)) Fail("the Grab button did not pick the box up");
                    else Next(now);
                    break;
                case 9:
                    var stand = _shelf!.GetComponentInParent<FurnitureCupboard>()!.GetCupboardNpcStandPoint()!.Position;
                    if (P.WalkTo(stand)) Next(now);
                    break;
                case 10:
                    // The box is opened while aiming at the shelf, with the box still in hand; the
                    // Put clicks of the later stage use the same aim.
                    if (LookStill(ShelfPoint()) && Target() == (IInteractable)_shelf! && ClickAction(InteractionActionType.Open)) Next(now);
                    else if (now > StageAt + 8f) Fail("could not aim at the shelf to open the box");
                    break;
                case 11 when now >= StageAt + 0.6f:
                    if (!_box!.IsCardboardOpened()) Fail("the Open button did not open the box");
                    else Next(now);
                    break;
                case 12 when now >= StageAt + 0.45f:
                    // The answer tells whether the box still has a part to give. While it does,
                    // Put is clicked and StageAt is reset, which keeps the tries at least 0.45
                    // seconds apart; when it doesn't, the stocked shelf is photographed and the
                    // stage ends.
                    if (_box!.TryGetPartFromCardbox(out _))
                    {
                        if (!ClickAction(InteractionActionType.Put) && now > StageAt + 5f) Fail("no Put button at the shelf");
                        else StageAt = now;
                    }
                    else
                    {
                        Renderer.RequestScreenshot(Shot("shop-shelf-stocked.png"));
                        Next(now);
                    }
                    break;
                case 13 when now >= StageAt + 0.5f:
                    if (_shelf!.GetPartObjectsFromShelf().Count != BoxCount) Fail($"the shelf holds {_shelf.GetPartObjectsFromShelf().Count} products, not {BoxCount}");
                    else Next(now);
                    break;
                case 14:
                    // The empty box is thrown aside, away from the cupboard; then a step back to see the price label under the shelf.
                    var aside = _shelf!.GetComponentInParent<FurnitureCupboard>()!.Transform.Position + new Vector3(4f, 0f, -2f);
                    // As long as the box is in hand the stage only turns and lets go; the walk
                    // back starts on a later frame, when the hands are empty.
                    if (_box.IsAlive() && ReferenceEquals(Body.GetGrabHandler().CurrentGrabbedItem, _box))
                    {
                        if (LookStill(aside)) Body.GetGrabHandler().DropGrabbedItem();
                        break;
                    }
                    var cupboard = _shelf!.GetComponentInParent<FurnitureCupboard>()!.Transform;
                    if (P.WalkTo(cupboard.Position - cupboard.Forward * 2.2f)) Next(now);
                    break;
                case 15 when now >= StageAt + 0.5f:
                    var label = _shelf!._priceLabel!;
                    if (LookStill(label.Transform.Position) && Target() == (IInteractable)label && ClickAction(InteractionActionType.Use)) Next(now);
                    else if (now > StageAt + 8f) Fail("could not aim at the price label");
                    break;
                case 16 when now >= StageAt + 0.5f:
                    var screen = UiManager.Instance.GetUpdatePriceScreen()!;
                    if (!screen.IsShown) Fail("the price editor did not open");
                    else
                    {
                        // Three raises and the confirming click are queued together. At 0.17
                        // seconds or more per tap they outlast the next stage's 0.3 second wait,
                        // so that stage looks at the screen after the final release.
                        for (int i = 0; i < 3; i++) QueueClick(Find(screen, "PriceUp"));
                        QueueClick(Find(screen, "SetPrice"));
                        Next(now);
                    }
                    break;
                case 17 when now >= StageAt + 0.3f:
                    if (UiManager.Instance.GetUpdatePriceScreen()!.IsShown) Fail("the price editor stayed open after Set");
                    Price = _shelf!.GetCurrentProductPrice();
                    Renderer.RequestScreenshot(Shot("shop-price-set.png"));
                    Next(now);
                    break;
                case 18:
                    // Out to the sign, to open the shop.
                    if (P.Leg(new Vector3(WarehouseBuilder.SHOP_DOOR_X, 0f, 8.2f), new Vector3(9.5f, 0f, 4.6f))) Next(now);
                    break;
                case 19:
                    var sign = FindObjects<OpenClosedSign>().Single();
                    // Takes whatever action button is showing, without requiring a certain type as
                    // the other stages do.
                    if (LookStill(sign.Transform.Position + new Vector3(0f, 0.3f, 0f)) && Target() == (IInteractable)sign && ClickAnyAction()) Next(now);
                    else if (now > StageAt + 8f) Fail("could not aim at the sign");
                    break;
                case 20 when now >= StageAt + 0.5f:
                    if (!Warehouse.IsShopOpened) Fail("the sign did not open the shop");
                    Next(now);
                    break;
                case 21:
                    if (P.Leg(new Vector3(WarehouseBuilder.SHOP_DOOR_X, 0f, 8.5f), ShopBuilder.PlayerStandPosition + new Vector3(-0.4f, 0f, -0.6f))) Next(now);
                    break;
                case 22:
                    if (LookStill(Register.Transform.Position + new Vector3(0f, 0.3f, 0f)) && Target() == (IInteractable)Register && ClickAction(InteractionActionType.Use)) Next(now);
                    else if (now > StageAt + 8f) Fail("could not aim at the register");
                    break;
                case 23 when now >= StageAt + 0.5f:
                    if (!Register.IsPlayerStanding) Fail("Use did not take the counter");
                    else Next(now);
                    break;
                case 24:
                    // Serve: scan each product on the counter, then tap what the customer holds out.
                    if (Register.CurrentClient is { } client && Register.GetPartsOnCounterCount() > 0 && !Register.IsPaymentOpen)
                    {
                        // Payments is still empty only while the first customer is served, so the
                        // second does not replace the picture.
                        if (Payments.Count == 0) Renderer.RequestScreenshot(Shot("shop-customer-at-counter.png"));
                        var part = client.GetPartsToBuy().FirstOrDefault(p => p.IsReadyForCheckout);
                        if (part is not null) QueueTapWorld(part.Transform.Position + new Vector3(0f, 0.08f, 0f));
                    }
                    else if (Register.CurrentClient is { } paying && Register.GetPartsOnCounterCount() == 0 && !Register.IsPaymentOpen)
                    {
                        // An item counts only when it is both shown and armed; until then the
                        // stage simply looks again next frame.
                        var item = paying.GetComponentsInChildren<NpcCheckoutItem>().FirstOrDefault(i => i.GameObject.ActiveInHierarchy && i.IsArmed);
                        if (item is not null) QueueTapWorld(item.Transform.Position);
                    }
                    else if (Register.IsPaymentOpen)
                    {
                        // The total and the type are noted while the payment is open, because the
                        // next two stages work from the last entry of both lists.
                        Totals.Add(Register.GetPartsCheckoutValue());
                        Payments.Add(Register.CurrentCheckoutType);
                        MoneyBefore = PlayerManager.Instance.GetPlayerCurrencyAmount(CurrencyType.Money);
                        Next(now);
                    }
                    // The 90 seconds count per customer, since StageAt starts afresh when the
                    // stage is entered for the second one.
                    if (now > StageAt + 90f) Fail("no customer came to the counter; " + DescribeCustomers());
                    break;
                case 25 when now >= StageAt + 0.5f:
                    Renderer.RequestScreenshot(Shot(Payments[^1] == CheckoutType.Card ? "shop-card-terminal.png" : "shop-cash-view.png"));
                    if (Payments[^1] == CheckoutType.Card) TypeOnTerminal(Totals[^1]);
                    else CountOutChange(Register.ChangeValueToGive);
                    Next(now);
                    break;
                case 26 when now >= StageAt + 0.3f:
                    // Reached after the typed or counted clicks have run, so a payment that is
                    // still open was not accepted.
                    if (Register.IsPaymentOpen) Fail($"the {Payments[^1]} payment was not taken");
                    else if (Payments.Count < 2)
                    {
                        // With one payment recorded the script returns to serving; with two it
                        // goes on to the end.
                        Stage = 24;
                        StageAt = now;
                    }
                    else Next(now);
                    break;
                case 27 when now >= StageAt + 0.5f:
                    // Stage 99 has no case, so nothing more is done until the game quits, and the
                    // test expects to find this number.
                    Stage = 99;
                    World.RequestQuit();
                    break;
            }
        }

        private Vector3 ShelfPoint()
        {
            // Aims 0.1 m above the middle storage place of the layout that suits the part; with
            // five places that is index 2.
            var places = _shelf!._storageTypes.First(s => s.StorageType == ResourcesSystem.Instance.GetVehiclePartDataById(PartId).GetShelfStorageType()).StoragePlacesTransforms;
            return places[places.Length / 2].Position + new Vector3(0f, 0.1f, 0f);
        }

        private void TypeOnTerminal(decimal total)
        {
            var terminal = FindObjects<TerminalViewUI>().Single();
            // The invariant culture keeps the decimal point a point on any machine, so the key
            // names match. A total of 42.5 presses Key4, Key2, Key., Key5 and then KeyOk.
            foreach (char c in total.ToString(System.Globalization.CultureInfo.InvariantCulture)) QueueClick(Find(terminal, "Key" + c));
            QueueClick(Find(terminal, "KeyOk"));
        }

        private void CountOutChange(decimal due)
        {
            var cash = FindObjects<CashViewUI>().Single();
            // Pays out from the largest value down, which needs the denominations stored in
            // ascending order. With 1, 0.25 and 0.05 among them and nothing between, 3.30 becomes
            // three 1s, one 0.25 and one 0.05. When nothing is due, only Ok is pressed.
            foreach (float value in ShopBuilder.Denominations.Reverse())
            {
                // Rounding to cents gives an exact decimal for the float value, so repeated
                // subtraction leaves no stray fraction that would hide the last coin.
                decimal d = Math.Round((decimal)value, 2);
                while (due >= d)
                {
                    QueueClick(Find(cash, "Cash" + value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    due -= d;
                }
            }
            QueueClick(Find(cash, "Ok"));
        }

        /// <summary>
        /// Searches below the given component first and then the whole tree it belongs to, for
        /// buttons that sit outside the component's own branch. Hidden widgets are found too, and a
        /// name that exists nowhere throws.
        /// </summary>
        private static RectTransform Find(Component root, string name) =>
            root.GetComponentsInChildren<RectTransform>(includeInactive: true).FirstOrDefault(r => r.GameObject.Name == name)
            ?? root.Transform.Root.GameObject.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.GameObject.Name == name);

        /// <summary>Queues a press and a release on a widget, one after the other.</summary>
        private void QueueClick(RectTransform widget) => _taps.Enqueue(() => Input.MovePointer(P.Pixel(widget)));

        private void QueueTapWorld(Vector3 point)
        {
            // Unlike QueueClick, which adds to the queue, a tap in the world is dropped when
            // something is already waiting.
            if (_taps.Count > 0) return;
            _taps.Enqueue(() =>
            {
                // The point is projected when the tap is carried out, not when it is queued, so it
                // fits the camera's view at that moment.
                var screen = Camera.Main!.WorldToScreenPoint(point);
                Input.MovePointer(new Vector2(screen.X, screen.Y));
            });
        }

        /// <summary>One queued tap at a time: move there (a frame), press (a frame), release; true while one runs.</summary>
        private bool RunTaps(float now)
        {
            if (_taps.Count == 0) return false;
            if (now < _tapAt) return true;
            if (!_pressed)
            {
                // Ends any drag used for looking around before the pointer jumps to the target.
                P.EndDrag();
                // The entry stays in the queue until its release. The count therefore remains
                // above zero during the press, and the stages stay blocked.
                _taps.Peek()();
                _pressed = true;
                P.PressMouse();
                _tapAt = now + 0.05f;
                return true;
            }
            P.ReleaseMouse();
            _pressed = false;
            _taps.Dequeue();
            // A tap pressed at time t is released from t + 0.05 on, and the next one can be
            // pressed from t + 0.17 on.
            _tapAt = now + 0.12f;
            return true;
        }

        private IInteractable? Target() => Body.GetInteractionHandler().CurrentInteractableObject;

        private bool ClickAction(InteractionActionType type) => Click(ActionButton(type));

        private bool ClickAnyAction() => Click(ActionButton(_ => true));

        private bool Click(InteractionButtonUI? button)
        {
            // False means that the wanted button isn't on screen, and the calling stage tries
            // again; true means that the click is queued, not that it has happened yet.
            if (button is null) return false;
            QueueClick(button.GetComponent<RectTransform>()!);
            return true;
        }

        /// <summary>Where each customer is and what it does, and whether the shop could send one, for a failure message.</summary>
        private string DescribeCustomers()
        {
            // For the text, a customer without a walk target reads as "nowhere" and one without a
            // queue place as -1.
            var customers = NpcManager.Instance.SpawnedClients.Select(c =>
                $"{c.GameObject.Name} at {c.Transform.Position} to {c.WalkTarget?.ToString() ?? "nowhere"}, {c.GetPartsToBuy().Count} products, queue place {c.CurrentQueuePlace?.GetQueuePlaceId() ?? -1}");
            return $"shop open {Warehouse.IsShopOpened}, stocked cupboard {FurnitureManager.Instance.GetRandomCupboardWithProducts() is not null}, "
                + $"customers [{string.Join("; ", customers)}]";
        }

        private void Fail(string why)
        {
            // Keeps the first reason if called again, as later failures tend to follow from it.
            if (Failure.Length == 0) Failure = $"stage {Stage}: {why}";
            Stage = 99;
            World.RequestQuit();
        }

        /// <summary><see cref="ScriptedPlayer.Look"/> standing still.</summary>
        private bool LookStill(Vector3 point)
        {
            // Lets go of the walking key first, so that a walk just ended cannot carry the player
            // on while the view turns.
            P.Release(Key.W);
            return P.Look(point);
        }
    }

    [WindowFact]
    public void Stock_a_shelf_set_its_price_open_the_shop_and_take_a_card_and_a_cash_payment()
    {
        using var game = new WindowGame("shop");
        float moneyAfter = 0f;
        // The balance is read in the callback, while the game and its PlayerManager are still
        // running; the run is limited to 9000 frames.
        var player = game.Play<Player>(frames: 9000, seed: 17, beforeClose: () => moneyAfter = PlayerManager.Instance.GetPlayerCurrencyAmount(CurrencyType.Money));
        Assert.True(player.Failure.Length == 0, player.Failure);
        // Fail also ends at 99, so the reason is checked first. Any other number here means that
        // the run ended before the script did.
        Assert.Equal(99, player.Stage);
        Assert.Equal(new[] { CheckoutType.Card, CheckoutType.Cash }, player.Payments);
        Assert.True(player.Price > player.UnitValue, $"price {player.Price} against the part's value {player.UnitValue}");
        Assert.All(player.Totals, t => Assert.True(t > 0m));
        // Exact change leaves just the totals as income: 100 plus both sales, compared to two
        // decimal places because money is a float and the totals are decimals.
        Assert.Equal(StartMoney + (float)player.Totals.Sum(), moneyAfter, 2);
    }
}
