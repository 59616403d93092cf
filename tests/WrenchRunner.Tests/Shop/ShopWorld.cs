using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Shop;
using WrenchRunner.Tests.Warehouse;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Shop;

/// <summary>
/// A warehouse world with a register: four queue places one metre apart on +z (id 0 at the counter, each
/// naming the one before it), three counter places, the usual denominations, a customer manager and a
/// despawn point 6 m away. Customers walk straight (there is no navigation surface) at the manager's speed.
/// </summary>
internal sealed class ShopWorld : IDisposable
{
    public static readonly float[] Denominations = [0.01f, 0.05f, 0.1f, 0.25f, 1f, 5f, 10f, 20f, 50f, 100f];

    public ShopWorld(int objective = WrenchRunner.Tutorial.TutorialManager.TUTORIAL_FINISHED_STEP_ID, bool withSaveSystem = false, int counterPlaces = 3)
    {
        Warehouse = new WarehouseWorld(objective, withSaveSystem);
        Npcs = new GameObject(nameof(NpcManager)).AddComponent<NpcManager>();
        var root = new GameObject("Register");
        Register = root.AddComponent<ShopCashRegister>(r =>
        {
            r._queuePlaces = Enumerable.Range(0, 4).Select(i => new QueuePlace
            {
                _queuePlaceId = i,
                _nextQueuePlaceId = i - 1,
                _queuePlacePosition = Point(root.Transform, $"Queue{i}", new Vector3(0f, 0f, 1f + i)),
            }).ToArray();
            r._counterPartsPlaces = Enumerable.Range(0, counterPlaces).Select(i => Point(root.Transform, $"Counter{i}", new Vector3(0.3f * i, 1f, 0f))).ToArray();
            r._partCheckoutPlace = Point(root.Transform, "Checkout", new Vector3(-0.5f, 1f, 0f));
            r._cashChangePosition = Point(root.Transform, "Tray", new Vector3(-0.8f, 1f, 0f));
            r._cashTemplateSpawnPos = Point(root.Transform, "CashSpawn", new Vector3(-0.8f, 1.2f, 0f));
            r._cashChangeDatas = Denominations.Select(v => new CashChangeData { CashValue = v, CashTemplate = new GameObject("Cash" + v, active: false) }).ToArray();
            r._checkoutValueText = Point(root.Transform, "Total", Vector3.UnitY).GameObject.AddComponent<WorldText>();
            r._cardPaymentValueText = Point(root.Transform, "Card", Vector3.UnitY).GameObject.AddComponent<WorldText>();
            r._cashPaymentValueText = Point(root.Transform, "CashTotal", Vector3.UnitY).GameObject.AddComponent<WorldText>();
            r._cashChangeValueText = Point(root.Transform, "ChangeDue", Vector3.UnitY).GameObject.AddComponent<WorldText>();
            r._cashCurrentChangeValueText = Point(root.Transform, "Counted", Vector3.UnitY).GameObject.AddComponent<WorldText>();
        });
        Despawn = Point(null, "Despawn", new Vector3(6f, 0f, 0f));
        Warehouse.Warehouse._shopCashRegister = Register;
        Warehouse.Warehouse._clientDespawnPoint = Despawn;
        Warehouse.Step();
    }

    public WarehouseWorld Warehouse { get; }

    public ShopCashRegister Register { get; }

    public NpcManager Npcs { get; }

    public Transform Despawn { get; }

    public float Money => Warehouse.Player.GetPlayerCurrencyAmount(WrenchRunner.Player.CurrencyType.Money);

    public void Step(int frames = 1) => Warehouse.Step(frames);

    public void StepSeconds(float seconds) => Warehouse.StepSeconds(seconds);

    /// <summary>A customer standing at <paramref name="position"/> with a card and cash to show, listed with the manager.</summary>
    public ClientNpc Customer(string name, Vector3 position)
    {
        var body = new GameObject(name);
        body.Transform.Position = position;
        var card = new GameObject("Card", body.Transform, active: false);
        card.AddComponent<NpcCheckoutItem>(i => i._checkoutType = CheckoutType.Card);
        var cash = new GameObject("Cash", body.Transform, active: false);
        cash.AddComponent<NpcCheckoutItem>(i => i._checkoutType = CheckoutType.Cash);
        var client = body.AddComponent<ClientNpc>(c =>
        {
            c._cardObject = card;
            c._moneyObject = cash;
        });
        Npcs.Track(client);
        return client;
    }

    /// <summary>A product of catalogue part 1 at <paramref name="price"/>, put into the customer's hands.</summary>
    public ShopPartObject Give(ClientNpc client, float price, int partId = 1, PartCondition condition = PartCondition.Good)
    {
        var part = Product(partId, condition);
        part.SetPartPrice(price);
        part.Transform.SetParent(client.Transform, worldPositionStays: false);
        client.GetPartsToBuy().Add(part);
        return part;
    }

    public static ShopPartObject Product(int partId = 1, PartCondition condition = PartCondition.Good)
    {
        var o = new GameObject("Product" + partId);
        o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.2f));
        var part = o.AddComponent<ShopPartObject>();
        part.InitializePartObject(partId, condition);
        return part;
    }

    /// <summary>Steps until <paramref name="task"/> has run to its end (it must not fail).</summary>
    public void StepUntilDone(Task task)
    {
        Warehouse.W.StepUntil(() => task.IsCompleted, 600);
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
    }

    /// <summary>Walks <paramref name="client"/> into the queue and steps until it stands at its place.</summary>
    public void Queue(ClientNpc client)
    {
        client.TargetCashRegister();
        StepUntilStanding(client);
    }

    public void StepUntilStanding(params ClientNpc[] clients)
    {
        for (int i = 0; i < 1200 && clients.Any(c => c.IsAlive() && c.WalkTarget is not null); i++) Step();
        Assert.All(clients, c => Assert.Null(c.IsAlive() ? c.WalkTarget : null));
    }

    /// <summary>The player takes the counter (Use).</summary>
    public void TakeCounter() => Register.Interact(Action(WrenchRunner.Foundation.InteractionActionType.Use));

    public void LeaveCounter() => Register.Interact(Action(WrenchRunner.Foundation.InteractionActionType.Exit));

    /// <summary>Scans every product on the counter and taps the customer's card or cash (whichever it holds out), after it armed.</summary>
    public CheckoutType ScanAllAndTapPayment(ClientNpc client)
    {
        foreach (var part in client.GetPartsToBuy().ToArray()) part.OnMouseClick();
        var item = client.GetComponentsInChildren<NpcCheckoutItem>(includeInactive: true).Single(i => i.GameObject.ActiveSelf);
        StepSeconds(NpcCheckoutItem.ARM_DELAY_SECONDS + 0.05f);
        var type = item._checkoutType;
        item.OnMouseClick();
        return type;
    }

    public static WrenchRunner.Foundation.InteractionActionSO Action(WrenchRunner.Foundation.InteractionActionType type) => new() { _interactionActionType = type };

    private static Transform Point(Transform? parent, string name, Vector3 localPosition)
    {
        var o = new GameObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o.Transform;
    }

    public void Dispose() => Warehouse.Dispose();
}
