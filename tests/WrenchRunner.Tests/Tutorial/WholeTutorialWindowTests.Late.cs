using System.Collections;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Shop;
using WrenchRunner.Tests.Support;
using WrenchRunner.TestSupport;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;
using static WrenchRunner.Tests.Support.ScriptedPlayer;

namespace WrenchRunner.Tests.Tutorial;

/// <summary>
/// The tutorial's end, from the wheels cupboard's order to the next shop section: played by the whole
/// tutorial's script, and on its own from a save made where that part begins.
/// </summary>
public sealed partial class WholeTutorialWindowTests
{
    private sealed partial class Newcomer
    {
        /// <summary>Where the bought cupboards are put down: along the shop's back wall, east of the first cupboard, facing the door.</summary>
        private static readonly Vector3 WheelsCupboardSpot = new(6.5f, 0f, 16.7f);

        private static readonly Vector3 StandardCupboardSpot = new(9.3f, 0f, 16.7f);

        /// <summary>Cartons of stock ordered at once: one goes back into the storage, the rest onto the shelves.</summary>
        private const int STOCK_CARTONS = 3;

        private static readonly Vector3 StorageStand = new(WarehouseBuilder.STORAGE_DOORS_X + 0.6f, 0f, 4.7f);

        private static Vector3 StorageDoorsFace => new(WarehouseBuilder.STORAGE_DOORS_X + 0.6f, 1.3f, 7f);

        private static MainManagementScreenUI Management => UiManager.Instance._mainManagementScreen!;

        /// <summary>Plays from the wheels cupboard's order (36 current) until the tutorial is over (47).</summary>
        private IEnumerator PlayLate()
        {
            // 36: the wheels cupboard put into the cart on the laptop's shop tab, bought, and its delivery awaited. A game
            // resumed here has its shop closed: the sign is turned first, so customers come while the shelves fill.
            yield return EmptyHands();
            yield return OpenShop();
            yield return OrderFurniture(TutorialChain.WHEELS_CUPBOARD_ID);
            yield return WaitFor(() => Objective == 37, 40f, "the wheels cupboard's box did not arrive");

            // 37: the shop door opened with empty hands (the cupboard goes in through it), then the box picked up.
            yield return OpenShopDoor();
            yield return GrabBox(() => CardboxManager.Instance.GetCardboxWithFurnitureOfType(FurnitureType.WheelsCupboard), "the wheels cupboard's box");
            yield return WaitFor(() => Objective == 38, 5f, "the cupboard's box in hand did not count");

            // 38: carried in, opened, and the cupboard put down along the back wall.
            yield return PlaceFurniture(WheelsCupboardSpot);
            yield return WaitFor(() => Objective == 39, 5f, "the placed wheels cupboard did not count");
            var wheels = PlacedCupboard(FurnitureType.WheelsCupboard);

            // 39: out to the storage; the tyres' take button, where the hand points.
            yield return Forecourt(StorageStand);
            yield return Act(StorageDoorsFace, InteractionActionType.Open, "the storage doors");
            yield return Seconds(0.6f);
            yield return Click(() => FindObjects<StoragePartElementUI>().FirstOrDefault(e => e.GameObject.ActiveInHierarchy
                && e.StoragePart?.GetPartDataSO().GetPartClassType() == VehiclePartClassType.Tire)?._takeButton?.GetComponent<RectTransform>(), "the tyres' take button");
            yield return WaitFor(() => Objective == 40, 10f, "the tyres' box in hand did not count");

            // 40: the tyres onto the wheels cupboard; the empty box thrown back at the storage doors.
            yield return Stock(wheels);
            yield return WaitFor(() => Objective == 41, 5f, "a tyre on the wheels cupboard did not count");
            yield return ThrowAtStorage();

            // 41 and 42: cartons of the shop tab's first product ordered, and their delivery awaited.
            yield return OrderStock(STOCK_CARTONS);
            yield return WaitFor(() => Objective == 42, 5f, "the order did not count");
            yield return WaitFor(() => Objective == 43, 60f, "the delivery did not arrive");

            // 43: one delivered carton thrown in at the storage doors.
            yield return GrabBox(() => DeliveredBox(), "a delivered carton");
            yield return ThrowAtStorage();
            yield return WaitFor(() => Objective == 44, 10f, "the carton thrown into the storage did not count");

            // 44: the other cartons onto the standard cupboard, and five customers served.
            var standard = PlacedCupboard(FurnitureType.StandardCupboard);
            while (DeliveredBox() is not null && Room(standard, DeliveredBox()!.GetCardboxProductId()) > 0)
            {
                yield return GrabBox(() => DeliveredBox(), "a delivered carton");
                yield return Stock(standard);
                if (HeldBox is not null) yield return ThrowAtStorage();
            }
            yield return OpenShop();
            yield return TakeCounter();
            yield return Serve(Warehouse().GetShopCashRegister()!, 5);
            yield return WaitFor(() => Objective == 45, 10f, "five customers served did not count");
            yield return Click(() => ActionButton(InteractionActionType.Exit)?.GetComponent<RectTransform>(), "the counter's Get out");
            yield return WaitFor(() => !Warehouse().GetShopCashRegister()!.IsPlayerStanding, 5f, "the counter was not left");

            // 45: a standard cupboard bought, delivered and put down beside the wheels cupboard.
            int standing = FurnitureManager.Instance.GetPlacedFurniture().Count;
            yield return OrderFurniture(TutorialChain.STANDARD_CUPBOARD_ID);
            yield return GrabBox(() => FurnitureBox(FurnitureType.StandardCupboard), "the standard cupboard's box", 40f);
            yield return PlaceFurniture(StandardCupboardSpot);
            yield return WaitFor(() => FurnitureManager.Instance.GetPlacedFurniture().Count > standing, 5f, "the standard cupboard does not stand");
            yield return WaitFor(() => Objective == 46, 5f, "the placed standard cupboard did not count");

            // 46: the first shop section bought on the laptop's management tab.
            yield return OutOfShop();
            yield return OpenLaptop();
            yield return Click(() => Management._managementScreenTabs[MainManagementScreenUI.MANAGEMENT_TAB].TabButton?.RectTransform, "the management tab");
            yield return Seconds(0.4f);
            yield return Click(() => Page<ManagementTabUI>().GrowthElements.FirstOrDefault()?._buyButtonObject?.RectTransform, "the first section's buy button");
            yield return WaitFor(() => Objective == TutorialManager.TUTORIAL_FINISHED_STEP_ID, 10f, "buying the shop section did not count");
            yield return Seconds(1.5f);
            yield return CloseLaptop();
        }

        private static T Page<T>() where T : Component =>
            Management._managementScreenTabs.Select(t => t.TabContentObject?.GetComponent<T>()).First(c => c is not null)!;

        /// <summary>A box held at the start is put back into the storage (the laptop and the doors want empty hands).</summary>
        private IEnumerator EmptyHands()
        {
            if (HeldBox is not null) yield return ThrowAtStorage();
        }

        /// <summary>The lane along the warehouse front, clear of the shop door's open leaf, the desk and the sign.</summary>
        private const float FRONT_LANE_Z = 3.3f;

        /// <summary>
        /// Out of the shop and along the front to <paramref name="goal"/> on the forecourt: east of the garage door round
        /// the parked truck on the yard's south side, otherwise along the lane before the front.
        /// </summary>
        private IEnumerator Forecourt(Vector3 goal)
        {
            yield return OutOfShop();
            if (Body.Transform.Position.X > 15f) yield return Walk(40f, new Vector3(Body.Transform.Position.X, 0f, -3.5f), new Vector3(12f, 0f, -3.5f));
            yield return Walk(60f, new Vector3(Body.Transform.Position.X, 0f, FRONT_LANE_Z), new Vector3(goal.X, 0f, FRONT_LANE_Z), goal);
        }

        /// <summary>From inside the shop out through its doorway to the forecourt; nothing when already outside.</summary>
        private IEnumerator OutOfShop()
        {
            if (Body.Transform.Position.Z < ShopBuilder.ROOM_MIN_Z) yield break;
            float doorX = WarehouseBuilder.SHOP_DOOR_X;
            yield return Walk(40f, new Vector3(doorX, 0f, 8.6f), new Vector3(doorX, 0f, 3.8f));
        }

        /// <summary>From the forecourt in through the shop's doorway; nothing when already inside.</summary>
        private IEnumerator IntoShop()
        {
            if (Body.Transform.Position.Z > ShopBuilder.ROOM_MIN_Z) yield break;
            float doorX = WarehouseBuilder.SHOP_DOOR_X;
            yield return Forecourt(new Vector3(doorX, 0f, 3.8f));
            yield return Walk(40f, new Vector3(doorX, 0f, 8.6f));
        }

        private IEnumerator OpenLaptop()
        {
            var laptop = FindObjects<OfficeLaptop>().Single();
            var at = laptop.Transform.Position;
            yield return Forecourt(new Vector3(at.X, 0f, at.Z - 1.4f));
            yield return Act(at + new Vector3(0f, 0.12f, 0f), InteractionActionType.Use, "the laptop");
            yield return WaitFor(() => Management.IsOpen, 5f, "the laptop did not open the management screen");
            yield return Seconds(0.6f);
        }

        private IEnumerator CloseLaptop()
        {
            yield return Click(() => Management._managementScreenPanel?.Transform.Find("CloseButton")?.GameObject.GetComponent<RectTransform>(), "the management screen's close button");
            yield return WaitFor(() => !Management.IsOpen, 5f, "the management screen stayed open");
            yield return Seconds(0.4f);
        }

        /// <summary>One piece of furniture through the shop tab's furniture page: added to the cart, bought, the laptop closed.</summary>
        private IEnumerator OrderFurniture(int furnitureId)
        {
            yield return OpenLaptop();
            yield return Click(() => Management._managementScreenTabs[MainManagementScreenUI.SHOP_TAB].TabButton?.RectTransform, "the shop tab");
            yield return Seconds(0.4f);
            yield return Click(() => Page<ShopTabUI>()._furnitureTabButton?.RectTransform, "the furniture page");
            yield return Seconds(0.4f);
            yield return Click(() => Page<ShopTabUI>().Furniture.FirstOrDefault(f => f.FurnitureId == furnitureId)?._addButton?.RectTransform, $"furniture {furnitureId}'s add button");
            yield return WaitFor(() => Page<ShopTabUI>().CartEntries.Count == 1, 3f, "the furniture did not go into the cart");
            int orders = OrdersManager.Instance._currentOrders.Count;
            yield return Click(() => Page<ShopTabUI>()._buyButtonTransform?.GameObject.GetComponent<RectTransform>(), "the cart's buy button");
            yield return WaitFor(() => OrdersManager.Instance._currentOrders.Count > orders || FurnitureBoxOf(furnitureId) is not null, 3f, "the cart was not bought");
            yield return CloseLaptop();
        }

        /// <summary><paramref name="cartons"/> cartons of the products page's first product: the count raised with its plus button, added, bought.</summary>
        private IEnumerator OrderStock(int cartons)
        {
            yield return OpenLaptop();
            yield return Click(() => Management._managementScreenTabs[MainManagementScreenUI.SHOP_TAB].TabButton?.RectTransform, "the shop tab");
            yield return Seconds(0.4f);
            var product = Page<ShopTabUI>().Products[0];
            while (product.CurrentCountToAdd < cartons) yield return Click(() => product._plusButton?.RectTransform, "the product's plus button");
            yield return Click(() => product._addButton?.RectTransform, "the product's add button");
            yield return WaitFor(() => Page<ShopTabUI>().CartEntries.Count == 1, 3f, "the cartons did not go into the cart");
            yield return Click(() => Page<ShopTabUI>()._buyButtonTransform?.GameObject.GetComponent<RectTransform>(), "the cart's buy button");
            yield return WaitFor(() => OrdersManager.Instance.IsAnyOrderActive(), 3f, "the cart was not bought");
            yield return CloseLaptop();
        }

        private static CardboardBox? FurnitureBox(FurnitureType type) =>
            CardboxManager.Instance.IsAlive() ? CardboxManager.Instance.GetCardboxWithFurnitureOfType(type) : null;

        private static CardboardBox? FurnitureBoxOf(int furnitureId) =>
            FindObjects<FurnitureCardboardBox>().FirstOrDefault(b => b.GameObject.ActiveInHierarchy && b.GetCardboxProductId() == furnitureId);

        /// <summary>A carton with products lying where deliveries land, the top one of a pile first.</summary>
        private CardboardBox? DeliveredBox() => FindObjects<CardboardBox>()
            .Where(b => b is not FurnitureCardboardBox && b.GameObject.ActiveInHierarchy && !b.IsLeaving && b.GetProductCountInCardboard() > 0 && !ReferenceEquals(b, HeldBox)
                && Flat(b.Transform.Position - ShopManagersBuilder.PackagesSpawnPosition) < 3f)
            .OrderByDescending(b => b.Transform.Position.Y).FirstOrDefault();

        private static FurnitureCupboard PlacedCupboard(FurnitureType type) =>
            FurnitureManager.Instance.GetPlacedFurniture().OfType<FurnitureCupboard>().First(c => c.GetFurnitureData().GetFurnitureType() == type);

        private static Vector3 BoxCentre(Component box) => box.GetComponentInChildren<MeshRenderer>() is { } mesh ? mesh.Bounds.Center : box.Transform.Position;

        /// <summary>
        /// Walks up to the box from the south, aims at it and picks it up with Grab. A box of the same content that the
        /// aim meets first (one lying on it or before it) is taken instead.
        /// </summary>
        private IEnumerator GrabBox(Func<CardboardBox?> find, string what, float timeout = 10f)
        {
            yield return WaitFor(() => find() is not null, timeout, $"there is no {what}");
            if (find() is not { } box) yield break;
            var at = box.Transform.Position;
            yield return Forecourt(new Vector3(at.X, 0f, at.Z - 1.5f));
            bool Alike(IInteractable? target) => target is CardboardBox other && other.GetType() == box.GetType() && other.GetCardboxProductId() == box.GetCardboxProductId();
            yield return Until(() => P.Look(BoxCentre(box), 2f) && Alike(Target()) && ActionButton(InteractionActionType.Grab) is not null, () => { }, 10f, $"could not aim at {what}");
            var aimed = (CardboardBox)Target()!;
            yield return Click(() => ActionButton(InteractionActionType.Grab)?.GetComponent<RectTransform>(), "the Grab button");
            yield return WaitFor(() => ReferenceEquals(HeldBox, aimed), 3f, $"Grab did not pick up {what}");
        }

        /// <summary>The held box thrown at the storage doors from before them; it is booked back into the stock, or an empty one goes away.</summary>
        private IEnumerator ThrowAtStorage()
        {
            var box = HeldBox;
            yield return Forecourt(StorageStand);
            yield return Until(() => P.Look(StorageDoorsFace, 2f) && ActionButton(InteractionActionType.Drop) is not null, () => { }, 10f, "the box offers no Drop");
            yield return Click(() => ActionButton(InteractionActionType.Drop)?.GetComponent<RectTransform>(), "the Drop button");
            yield return WaitFor(() => box is null || !box.IsAlive() || box.IsLeaving, 10f, "the box thrown at the storage doors was not taken");
        }

        /// <summary>The shop door, opened with empty hands when it is shut (it opens outward, so from beside its swing).</summary>
        private IEnumerator OpenShopDoor()
        {
            var door = FindObjects<Doors>().OrderBy(d => Flat(d.Transform.Position - new Vector3(WarehouseBuilder.SHOP_DOOR_X, 0f, ShopBuilder.ROOM_MIN_Z))).First();
            if (!door.AreDoorsClosed) yield break;
            yield return Forecourt(new Vector3(WarehouseBuilder.SHOP_DOOR_X + 0.5f, 0f, 4.6f));
            yield return Act(new Vector3(WarehouseBuilder.SHOP_DOOR_X + 0.3f, 1.2f, ShopBuilder.ROOM_MIN_Z), InteractionActionType.Open, "the shop door");
            yield return WaitFor(() => !door.AreDoorsClosed, 3f, "the shop door did not open");
            yield return Seconds(0.5f);
        }

        /// <summary>The sign turned to OPEN when the shop is closed.</summary>
        private IEnumerator OpenShop()
        {
            if (Warehouse().IsShopOpened) yield break;
            var sign = FindObjects<OpenClosedSign>().Single();
            yield return Forecourt(new Vector3(9.5f, 0f, 4.2f));
            yield return Act(sign.Transform.Position + new Vector3(0f, 0.3f, 0f), InteractionActionType.Open, "the sign");
            yield return WaitFor(() => Warehouse().IsShopOpened, 3f, "the sign did not open the shop");
        }

        private IEnumerator TakeCounter()
        {
            var register = Warehouse().GetShopCashRegister()!;
            yield return IntoShop();
            yield return Walk(30f, ShopBuilder.PlayerStandPosition + new Vector3(-0.4f, 0f, -0.6f));
            yield return Act(register.Transform.Position + new Vector3(0f, 0.3f, 0f), InteractionActionType.Use, "the register");
            yield return WaitFor(() => register.IsPlayerStanding, 5f, "the counter was not taken");
        }

        /// <summary>
        /// The held furniture box carried in to 2.4 m before <paramref name="spot"/> (where a piece floats while it is
        /// placed), opened facing north, and the piece put down once it shows it fits.
        /// </summary>
        private IEnumerator PlaceFurniture(Vector3 spot)
        {
            yield return IntoShop();
            var stand = spot - new Vector3(0f, 0f, CupboardTemplates.PLACING_DISTANCE);
            yield return Walk(30f, stand);
            yield return LookAt(new Vector3(spot.X, 1.6f, spot.Z + 4f));
            yield return Click(() => ActionButton(InteractionActionType.Open)?.GetComponent<RectTransform>(), "the furniture box's Open button");
            yield return WaitFor(() => FurnitureManager.Instance.CurrentlyPlacedObject is not null, 5f, "opening the box brought out no furniture");
            var piece = FurnitureManager.Instance.CurrentlyPlacedObject!;
            yield return WaitFor(() => piece.CanBePlaced(), 5f, $"the {piece.GameObject.Name} does not fit at {piece.Transform.Position}");
            yield return Seconds(0.4f);
            yield return Click(() => ActionButton(InteractionActionType.Place)?.GetComponent<RectTransform>(), "the Place button");
            yield return WaitFor(() => !piece.IsBeingPlaced, 3f, $"Place did not put down the {piece.GameObject.Name}");
            yield return Seconds(0.5f);
        }

        /// <summary>Free places for part <paramref name="partId"/> on the cupboard: its empty shelves and those already holding that part.</summary>
        private static int Room(FurnitureCupboard cupboard, int partId) => cupboard.GetComponentsInChildren<ProductShelf>().Sum(s => ShelfRoom(s, partId));

        private static int ShelfRoom(ProductShelf shelf, int partId)
        {
            var part = ResourcesSystem.Instance.GetVehiclePartDataById(partId);
            if (shelf.GetFurnitureType() != part.GetTargetFurniture()) return 0;
            var held = shelf.GetPartObjectsFromShelf();
            if (held.Count > 0 && shelf.GetProductOnShelfId() != partId) return 0;
            if (!shelf.TryGetStorageTypeDataUsingShelfStorageType(out var layout, part.GetShelfStorageType())) return 0;
            return layout.StoragePlacesTransforms.Length - held.Count;
        }

        /// <summary>
        /// The held box carried to the cupboard, opened at a shelf that takes its part, and its products put on that
        /// shelf and the next until the box is empty or the cupboard full.
        /// </summary>
        private IEnumerator Stock(FurnitureCupboard cupboard)
        {
            if (HeldBox is not { } box)
            {
                Fail("no box in hand to stock the cupboard from");
                yield break;
            }
            int partId = box.GetCardboxProductId();
            yield return IntoShop();
            yield return Walk(30f, cupboard.GetCupboardNpcStandPoint()!.Position);
            while (box.GetProductCountInCardboard() > 0 && cupboard.GetComponentsInChildren<ProductShelf>().FirstOrDefault(s => ShelfRoom(s, partId) > 0) is { } shelf)
            {
                var part = ResourcesSystem.Instance.GetVehiclePartDataById(partId);
                shelf.TryGetStorageTypeDataUsingShelfStorageType(out var layout, part.GetShelfStorageType());
                var places = layout.StoragePlacesTransforms;
                var point = places[places.Length / 2].Position + new Vector3(0f, 0.1f, 0f);
                var action = box.IsCardboardOpened() ? InteractionActionType.Put : InteractionActionType.Open;
                yield return Until(() => P.Look(point, 2f) && Target() == (IInteractable)shelf && ActionButton(action) is not null, () => { }, 10f, $"could not aim at shelf {shelf.GetShelfId()}");
                if (action == InteractionActionType.Open)
                {
                    yield return Click(() => ActionButton(InteractionActionType.Open)?.GetComponent<RectTransform>(), "the box's Open button");
                    yield return Seconds(0.6f);
                    continue;
                }
                int before = box.GetProductCountInCardboard();
                yield return Click(() => ActionButton(InteractionActionType.Put)?.GetComponent<RectTransform>(), "the Put button");
                yield return WaitFor(() => box.GetProductCountInCardboard() < before, 3f, "the Put button put nothing on the shelf");
                yield return Seconds(0.4f);
            }
        }

        /// <summary>Hands the script over to <see cref="PlayLate"/> for a game resumed at the wheels cupboard's order.</summary>
        internal sealed class ResumedLate : Component
        {
            public Newcomer Player = null!;

            protected override void OnUpdate()
            {
                if (Player._script is not { } whole) return;
                Player.StopRoutine(whole);
                Player._script = Player.StartRoutine(Player.FromWheelsCupboardOrder());
                Destroy(this);
            }
        }

        private IEnumerator FromWheelsCupboardOrder()
        {
            yield return WaitFor(() => Objective == 36 && FindObjects<TutorialScreenUI>().SingleOrDefault()?._tutorialInfoPopup is { } panel && panel.AnchoredPosition.X > -1f
                && !Covered(), 30f, "the resumed game did not start at the wheels cupboard's order");
            yield return PlayLate();
            Finish();
        }
    }

    /// <summary>
    /// A save of a new game brought to where the wheels cupboard's order begins (36 current, the two stolen tyres
    /// cleaned into the storage, the experience of objectives 1 to 35), written by the game itself.
    /// </summary>
    private static void SaveAtWheelsCupboardOrder(string data)
    {
        using var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 11 });
        HeadlessHost.Install(world);
        OfflineGame.AnswerConsent(world);
        GameEntry.Boot(world);
        for (int i = 0; i < 1500 && TutorialManager.Instance.GetCurrentTutorialObjectiveId() != 1; i++) world.Step(HeadlessHost.FrameDelta);
        Assert.Equal(1, TutorialManager.Instance.GetCurrentTutorialObjectiveId());
        var tutorial = TutorialManager.Instance;
        int experience = Enumerable.Range(1, 35).Sum(id => tutorial.GetTutorialObjectiveById(id)!._expToAddAfterFinish);
        PlayerManager.Instance.AddPlayerExp(experience);
        Assert.True(EnvironmentManager.TryGetWarehouse(world, out var warehouse));
        warehouse.GetWarehouseStorage().AddPartToStorage(new StorageVehiclePart(TireId(), 2, PartCondition.Good));
        tutorial.StartTutorialObjective(36);
        int saves = GameDataSystem.Instance.SavesTaken;
        GameDataSystem.Instance.SaveData(true, false);
        for (int i = 0; i < 600 && (GameDataSystem.Instance.SavesTaken == saves || GameDataSystem.Instance.IsSaving); i++) world.Step(HeadlessHost.FrameDelta);
        Assert.True(GameDataSystem.Instance.SavesTaken > saves, "the set-up game was not saved");
    }

    private static int TireId() => ResourcesSystem.Instance.GetVehiclePartDatas().First(p => p.GetPartClassType() == VehiclePartClassType.Tire).GetPartId();

    [WindowFact]
    public void A_game_saved_at_the_wheels_cupboard_order_is_played_to_the_end_of_the_tutorial_by_keys_and_mouse_alone()
    {
        var data = Path.Combine(Path.GetTempPath(), "wr-late-tutorial-" + Guid.NewGuid().ToString("N"));
        var log = new MemoryLogSink();
        try
        {
            SaveAtWheelsCupboardOrder(data);
            var host = RaylibHost.TryOpen(new RaylibHostOptions { Width = Width, Height = Height, Frames = 40000, FixedDelta = 1f / 60f, IgnoreFocus = true }, out var error);
            Assert.True(host is not null, $"The window did not open: {error}");
            var shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "late-tutorial");
            Directory.CreateDirectory(shots);
            Log.AddSink(log);
            Newcomer player;
            using (host)
            using (var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 11 }))
            {
                var renderer = host.Install(world);
                using var overlay = WrenchRunner.Engine.Raylib.Ui.UiOverlay.Install(renderer, world);
                var input = new ScriptedInputBackend();
                InputSystem.Of(world).Backend = input;
                OfflineGame.AnswerConsent(world);
                GameEntry.Boot(world);
                WrenchRunner.Tests.Warehouse.NoonClock.Install();
                var scripted = new GameObject(nameof(Newcomer));
                player = scripted.AddComponent<Newcomer>(p =>
                {
                    p.P = new ScriptedPlayer(input, Width, Height);
                    p.Renderer = renderer;
                    p.Shots = shots;
                });
                scripted.AddComponent<Newcomer.ResumedLate>(r => r.Player = player);
                Assert.Equal(0, host.Run());
            }
            Assert.True(player.Failure.Length == 0, player.Failure + " (objectives " + string.Join(", ", player.Objectives) + ")");
            Assert.True(player.Finished, "the run ended before the script (objectives " + string.Join(", ", player.Objectives) + ")");
            Assert.Equal(new[] { 0 }.Concat(Enumerable.Range(36, 12)), player.Objectives);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && !OfflineGame.IsOfflineAdsError(l.Message));
            Assert.All(player.Pictures, p => Assert.True(File.Exists(p), $"no picture {p}"));
        }
        finally
        {
            Log.RemoveSink(log);
            GameProcess.DeleteDirectory(data);
        }
    }
}
