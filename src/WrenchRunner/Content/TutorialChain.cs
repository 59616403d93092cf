using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Tasks;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.GameContent;

/// <summary>
/// The tutorial's 46 objectives, as designer content: for each id its kind, settings, text key
/// ("tut_objective_{id}"), experience and the scene actions at its start and end. The ids that the game's
/// gates read mean what those gates expect: 4 the first theft (a plate pried off with the crowbar), 5 the
/// thief sense, 6 the first theft of the day's parked vehicles, 7 the junkyard dealer, 8 the first unload,
/// 10 the quick cleaning, 11 the first box from the storage, 13 stocking a shelf, 15 dropping the empty box,
/// 16 opening the shop, 17 the register, 18 the first customer, 20 to 23 the first task (a wrecking job whose
/// vehicle stands at the first task spawn point), 25 more customers, 27 a tool, 33 and 35 the second unload
/// and its speed-up (led into the garage, where its button shows), 36 to 39 the wheels cupboard and its tyres, 43 a dropped box, 46 the next shop section.
/// </summary>
internal static class TutorialChain
{
    /// <summary>What the chain points at: its container, the town, the screens, the vehicles, the direction arrow and a marker factory.</summary>
    internal sealed record Scene(Transform Container, Transform Town, UiManager Ui, VehicleManager Vehicles, TaskArrowPointer Directions,
        Func<Transform, string, Vector3, float, GameObject> Marker);

    /// <summary>Height of the player's body origin above the ground; walking destinations are given at it.</summary>
    internal const float BODY_HEIGHT = 0.92f;

    internal static readonly Vector3 TutorialCarPosition = MainRoadBuilder.BayPosition(0);
    internal static readonly Vector3 BesideTutorialCar = new(TutorialCarPosition.X, BODY_HEIGHT, TutorialCarPosition.Z + 2.6f);
    internal static readonly Vector3 GarageSlot = new(18.6f, BODY_HEIGHT, 2.9f);
    internal static readonly Vector3 GarageApron = new(20.5f, BODY_HEIGHT, -1f);
    /// <summary>The garage's second slot, beside the parked truck and nearest the cleaning crate.</summary>
    internal static readonly Vector3 GarageSpeedUpPoint = new(GarageBuilder.SlotCentres[1].X, BODY_HEIGHT, GarageBuilder.SlotCentres[1].Z);
    internal static readonly Vector3 ShopShelves = new(8f, BODY_HEIGHT, 12f);
    internal static readonly Vector3 BarFront = new(-60f, BODY_HEIGHT, 20.5f);
    internal static readonly Vector3 FirstTaskSpawnpoint = new(-30.75f, BODY_HEIGHT, 45f);
    internal static readonly Vector3 ShopInside = new(8f, BODY_HEIGHT, 9f);

    /// <summary>Where the car for the tyres appears: south of the main road, west of the roadside parking, heading east.</summary>
    internal static readonly Vector3 TireCarPosition = new(-8f, 0f, -25.75f);

    public static void Build(Scene scene)
    {
        var c = new Chain(scene);
        var town = scene.Town;
        var dealer = town.Find("JunkyardDealer");
        var cleaner = town.Find("PartsCleanerWorker");
        var thiefSense = scene.Ui.GetThiefSenseScreen()?._thiefSenseButton;
        // The bar's characters sit under its scene root.
        var bar = scene.Town.GameObject.World.Objects.FirstOrDefault(g => g.Name == "Bar" && g.Transform.Parent is null && g.IsAlive())?.Transform;

        c.Add<MovementTutorialObjective>(1, 5, o =>
        {
            o._isRotationTutorial = false;
            // A new game's first vehicle: the tutorial's, on its own spawn point.
            o._actionAfterObjectiveStarted = () => SpawnVehicles(scene.Vehicles);
        });
        c.Add<MovementTutorialObjective>(2, 5, o => o._isRotationTutorial = true);
        c.Add<MoveToAreaTutorialObjective>(3, 10, o =>
        {
            c.WalkTo(o, BesideTutorialCar, 2.5f);
            Chain.ArrowAt(o, TutorialCarPosition + new Vector3(0f, 1.8f, 0f));
        });
        c.Add<StealAnyPartTutorialObjective>(4, 20, o =>
        {
            o._enableWellDonePopupAfterEnd = true;
            Chain.ArrowAt(o, TutorialCarPosition + new Vector3(-2.3f, 1.7f, 0f));
        });
        c.Add<PressButtonObjective>(5, 10, o =>
        {
            o._targetButton = thiefSense;
            o._buttonHandOffset = TutorialHandUI.DefaultHandPosition;
            o._buttonHandRotation = Vector3.Zero;
        });
        c.Add<StealPartsTutorialObjective>(6, 30, o =>
        {
            o._partsToStealCount = 4;
            // From here the day's vehicles stand on the theft spawn points.
            o._actionAfterObjectiveStarted = () => SpawnVehicles(scene.Vehicles);
        });
        c.Add<InteractWithObjectObjective>(7, 20, o =>
        {
            c.Interact(o, InteractionActionType.Talk, "JunkyardNpc", dealer);
            c.PointWith(o, JunkyardBuilder.DealerPosition);
        });
        c.Add<UnloadPartsFromTruckObjective>(8, 20, o =>
        {
            o._enableWellDonePopupAfterEnd = true;
            c.MarkAndPoint(o, GarageSlot, 2.2f);
        });
        c.Add<InteractWithObjectObjective>(9, 10, o => c.Interact(o, InteractionActionType.Talk, "PartsCleanerNpc", cleaner));
        c.Add<WaitForPartsUnloadObjective>(10, 20, o => o._enableWellDonePopupAfterEnd = true);
        c.Add<PickupCardboxTutorialObjective>(11, 10, o => c.PointWith(o, StorageBoxPoint(town)));
        var shopDoor = town.GameObject.GetComponentsInChildren<Doors>(includeInactive: true).FirstOrDefault(d => d.GameObject.Name == "ShopDoor");
        c.Add<MoveToAreaTutorialObjective>(12, 10, o =>
        {
            c.WalkTo(o, ShopInside, 3f);
            // The door opens only for empty hands, and the box from the storage fills them.
            var start = o._actionAfterObjectiveStarted;
            o._actionAfterObjectiveStarted = () =>
            {
                start?.Invoke();
                if (shopDoor.IsAlive() && shopDoor!.AreDoorsClosed) shopDoor.HandleDoors(true);
            };
        });
        c.Add<InteractWithObjectObjective>(13, 20, o => c.Interact(o, InteractionActionType.Put, "ProductShelf", null, outline: false));
        c.Add<InteractWithObjectObjective>(14, 10, o => c.Interact(o, InteractionActionType.Use, "PriceLabel", null, outline: false));
        c.Add<ThrowCardboxToWarehouseObjective>(15, 10, o =>
        {
            // The storage doors take any thrown box of parts (the small bin only empty ones): the arrows lead there.
            Chain.ArrowAt(o, StorageBoxPoint(town) + new Vector3(0f, 2.4f, 1.5f));
            c.PointWith(o, StorageBoxPoint(town));
        });
        c.Add<InteractWithObjectObjective>(16, 10, o => c.Interact(o, InteractionActionType.Open, "OpenClosedSign", null));
        c.Add<InteractWithObjectObjective>(17, 10, o => c.Interact(o, InteractionActionType.Use, "ShopCashRegister", null));
        c.Add<CheckoutClientsTutorialObjective>(18, 30, o =>
        {
            o._clientsToCheckoutCount = 1;
            o._enableWellDonePopupAfterEnd = true;
        });
        c.Add<MoveToAreaTutorialObjective>(19, 10, o => c.WalkTo(o, BarFront, 4f));
        c.Add<TaskStateTutorialObjective>(20, 20, o =>
        {
            o._targetTaskState = TaskState.Started;
            o._barNpcsParent = bar;
        });
        c.Add<InteractWithObjectObjective>(21, 10, o => c.Interact(o, InteractionActionType.EnterVehicle, "TruckVehicle", null));
        c.Add<MoveToAreaTutorialObjective>(22, 10, o => c.WalkTo(o, FirstTaskSpawnpoint, 9f));
        // The job was taken at 20: its giver is marked by the job itself, so no other character is.
        c.Add<CompleteNpcTaskObjective>(23, 30, o => o._enableWellDonePopupAfterEnd = true);
        c.Add<MoveToAreaTutorialObjective>(24, 10, o => c.WalkTo(o, GarageApron, 6f));
        c.Add<CheckoutClientsTutorialObjective>(25, 30, o => o._clientsToCheckoutCount = 3);
        c.Add<InteractWithObjectObjective>(26, 10, o => c.Interact(o, InteractionActionType.Use, "OfficeLaptop", null));
        c.Add<BuyToolObjective>(27, 20, o =>
        {
            o._toolType = ToolType.WheelWrench;
            o._targetToolLevel = 0;
            o._enableWellDonePopupAfterEnd = true;
        });
        var tireCarPoint = new GameObject("TutorialTireCarSpawnpoint", town);
        tireCarPoint.Transform.Position = TireCarPosition;
        tireCarPoint.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        c.Add<StealPartsTutorialObjective>(28, 30, o =>
        {
            o._partsToStealCount = 2;
            o._isPartOfSpecialType = true;
            o._partType = VehiclePartClassType.Tire;
            o._spawnCustomVehicle = true;
            // The task manager's arrow leads to the car while it is spawned.
            o._vehicleSpawnpoint = tireCarPoint.Transform;
        });
        c.Add<InteractWithObjectObjective>(29, 10, o => c.Interact(o, InteractionActionType.EnterVehicle, "TruckVehicle", null));
        c.Add<MoveToAreaTutorialObjective>(30, 10, o => c.WalkTo(o, GarageApron, 6f));
        c.Add<MoveToAreaTutorialObjective>(31, 10, o => c.WalkTo(o, GarageSlot, 2f));
        // Getting out (by the button or the key) puts the body beside the truck, more than a metre from its centre;
        // the truck still rolling into its slot does not count.
        c.Add<MovementTutorialObjective>(32, 10, o =>
        {
            o._isRotationTutorial = false;
            o._onFootOnly = true;
        });
        c.Add<UnloadPartsFromTruckObjective>(33, 20, _ => { });
        c.Add<InteractWithObjectObjective>(34, 10, o => c.Interact(o, InteractionActionType.Talk, "PartsCleanerNpc", cleaner));
        // The speed-up button shows only inside the garage, and the cleaning starts at the worker's, outside it.
        c.Add<WaitForPartsUnloadObjective>(35, 20, o => c.MarkAndPoint(o, GarageSpeedUpPoint, 1.2f));
        c.Add<BuyFurnitureTutorialObjective>(36, 20, o =>
        {
            o._isOrderFurnitureStep = true;
            o._addMoneyAtTheStart = true;
        });
        c.Add<PickupCardboxTutorialObjective>(37, 10, o => o._isFurnitureCardbox = true);
        c.Add<BuyFurnitureTutorialObjective>(38, 30, o =>
        {
            o._furnitureId = WHEELS_CUPBOARD_ID;
            o._enableWellDonePopupAfterEnd = true;
        });
        c.Add<PickupCardboxTutorialObjective>(39, 10, o =>
        {
            o._isSpecificItem = true;
            o._specificItemType = VehiclePartClassType.Tire;
        });
        c.Add<InteractWithObjectObjective>(40, 20, o => c.Interact(o, InteractionActionType.Put, "ProductShelf", null, outline: false));
        c.Add<MakeAnOrderTutorialObjective>(41, 10, _ => { });
        c.Add<WaitForOrderTutorialObjective>(42, 10, _ => { });
        c.Add<ThrowCardboxToWarehouseObjective>(43, 10, o => c.PointWith(o, StorageBoxPoint(town)));
        c.Add<CheckoutClientsTutorialObjective>(44, 50, o => o._clientsToCheckoutCount = 5);
        c.Add<BuyFurnitureTutorialObjective>(45, 20, o =>
        {
            o._furnitureId = STANDARD_CUPBOARD_ID;
            o._addMoneyAtTheEnd = true;
        });
        c.Add<UpgradeStoreGrowthObjective>(46, 100, o =>
        {
            o._targetStoreGrowthLevel = 0;
            o._enableWellDonePopupAfterEnd = true;
        });
    }

    internal const int STANDARD_CUPBOARD_ID = 0;
    internal const int WHEELS_CUPBOARD_ID = 1;

    /// <summary>Before the storage doors, where a box taken out of the storage appears.</summary>
    private static Vector3 StorageBoxPoint(Transform town) => town.Find("StorageCardboxSpawnPoint")?.Position ?? new Vector3(-4.5f, 0.8f, 5f);


    private static void SpawnVehicles(VehicleManager vehicles)
    {
        if (vehicles.IsAlive()) vehicles.SpawnVehicles().Forget("tutorial vehicles");
    }

    /// <summary>Builds the objectives in id order and holds what several of them share.</summary>
    private sealed class Chain(Scene scene)
    {
        public T Add<T>(int id, int exp, Action<T> configure) where T : BaseTutorialObjective, new()
        {
            var holder = new GameObject(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Objective_{0:00}_{1}", id, typeof(T).Name), scene.Container);
            return holder.AddComponent<T>(o =>
            {
                o._objectiveId = id;
                o._expToAddAfterFinish = exp;
                o._tutorialDescriptionLocalizationKey = string.Format(System.Globalization.CultureInfo.InvariantCulture, "tut_objective_{0}", id);
                configure(o);
            });
        }

        /// <summary>A walk (or drive) to <paramref name="position"/> with the direction arrow and a marker there.</summary>
        public void WalkTo(MoveToAreaTutorialObjective o, Vector3 position, float radius)
        {
            o._taskArrowPointer = scene.Directions;
            o._movePos = position;
            o._minDistanceToComplete = radius;
            ShowMarker(o, position, radius);
        }

        /// <summary>The 3D arrow bobbing above <paramref name="tip"/> while the objective runs.</summary>
        public static void ArrowAt(BaseTutorialObjective o, Vector3 tip)
        {
            o._enable3dArrow = true;
            o._arrowPos = tip + new Vector3(0f, 0.3f, 0f);
            o._arrowTargetMovePos = tip;
            o._arrowTargetRot = Vector3.Zero;
            o._arrowScale = Vector3.One;
        }

        /// <summary>An action on the first object of the named class under <paramref name="parent"/>, outlined and with the 3D arrow above it.</summary>
        public void Interact(InteractWithObjectObjective o, InteractionActionType action, string typeName, Transform? parent, bool outline = true)
        {
            o._interactionActionType = action;
            o._objectToInteractTypeName = typeName;
            o._objectParent = parent ?? scene.Town;
            o._tryOutlineObject = outline;
            o._enableObjectArrow = outline;
            o._objectMustBeEnabled = true;
        }

        /// <summary>The direction arrow towards <paramref name="target"/> while the objective runs.</summary>
        public void PointWith(BaseTutorialObjective o, Vector3 target)
        {
            var arrow = scene.Directions;
            Chained(o, () =>
            {
                arrow.SetArrowTarget(target);
                arrow.HandleArrow(true);
            }, () => arrow.HandleArrow(false));
        }

        /// <summary>A marker at <paramref name="position"/> and the direction arrow towards it while the objective runs.</summary>
        public void MarkAndPoint(BaseTutorialObjective o, Vector3 position, float radius)
        {
            PointWith(o, position);
            ShowMarker(o, position, radius);
        }

        private void ShowMarker(BaseTutorialObjective o, Vector3 position, float radius)
        {
            var marker = scene.Marker(scene.Town, "TutorialMarker_" + o._objectiveId, position, radius);
            Chained(o, () => marker.SetActive(true), () => marker.SetActive(false));
        }

        private static void Chained(BaseTutorialObjective o, Action atStart, Action atEnd)
        {
            var start = o._actionAfterObjectiveStarted;
            var end = o._actionAfterObjectiveDone;
            o._actionAfterObjectiveStarted = () =>
            {
                start?.Invoke();
                atStart();
            };
            o._actionAfterObjectiveDone = () =>
            {
                end?.Invoke();
                atEnd();
            };
        }
    }
}
