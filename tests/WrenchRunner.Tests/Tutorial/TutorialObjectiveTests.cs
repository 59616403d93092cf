/*
 * Checks the tutorial objectives one at a time, outside the game's own chain. A test makes a
 * TutorialWorld, builds an objective with its fields set by a callback, changes the player, truck,
 * warehouse or interface, and then asks IsObjectiveDone itself. Some objectives take a reference
 * or subscribe to events in StartObjective and let go in HandleObjectiveEnd, so there the order of
 * calls matters; others answer straight from the present state and are not started here. Events
 * that only their owner can raise are fired through reflection.
 */
using System.Numerics;
using System.Reflection;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Shop;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Tutorial;

public sealed class TutorialObjectiveTests
{
    /// <summary>
    /// Distance is measured in a straight line over all three axes, and a full metre is enough. The
    /// third row moves 0.7 on x and on z, which is about 0.99 and falls short, though the axes add
    /// up to 1.4. With rotation wanted, half a degree counts and three metres of movement don't.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1f, 0f, 0f, true)]
    [InlineData(false, 0f, 0f, -1f, 0f, true)]
    [InlineData(false, 0.7f, 0f, 0.7f, 0f, false)]
    [InlineData(true, 0f, 0f, 0f, 0f, false)]
    [InlineData(true, 0f, 0f, 0f, 0.5f, true)]
    [InlineData(true, 3f, 0f, 0f, 0f, false)]
    public void A_movement_objective_wants_a_metre_in_any_direction_or_any_turn(bool rotation, float dx, float dy, float dz, float turn, bool expected)
    {
        using var w = new TutorialWorld();
        var body = w.Road.Body;
        // A pose away from the origin shows that the objective measures from where it was started:
        // measured from zero, the rows that expect false would come out true.
        body.Transform.Position = new Vector3(5f, 1f, 5f);
        body.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 30f, 0f);
        var objective = TutorialWorld.Objective<MovementTutorialObjective>(1, o => o._isRotationTutorial = rotation);
        objective.StartObjective();
        body.Transform.Position += new Vector3(dx, dy, dz);
        body.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 30f + turn, 0f);
        Assert.Equal(expected, objective.IsObjectiveDone());
    }

    [Fact]
    public void An_on_foot_movement_objective_ignores_the_ride_and_counts_getting_out()
    {
        using var w = new TutorialWorld();
        var body = w.Road.Body;
        body.Transform.Position = new Vector3(5f, 1f, 5f);
        var objective = TutorialWorld.Objective<MovementTutorialObjective>(32, o => o._onFootOnly = true);
        w.Road.Vehicles.CurrentVehicle = w.Road.Truck;
        objective.StartObjective();
        body.Transform.Position += new Vector3(4f, 0f, 0f);
        Assert.False(objective.IsObjectiveDone());
        body.Transform.Position += new Vector3(0.5f, 0f, 0f);
        w.Road.Vehicles.CurrentVehicle = null;
        // The body is now 4.5 metres from where the objective started, yet it isn't done, so the
        // start is no longer the reference. Only 0.5 metres were added since the check in the
        // truck; the last move brings that to about 1.87 and passes.
        Assert.False(objective.IsObjectiveDone());
        body.Transform.Position += new Vector3(0f, 0f, 1.8f);
        Assert.True(objective.IsObjectiveDone());
    }

    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.1f, false)]
    public void A_walk_objective_is_done_within_its_distance_and_shows_its_arrow_while_it_runs(float distance, bool expected)
    {
        using var w = new TutorialWorld();
        var arrow = GameContent.TutorialBuilder.BuildDirectionArrow(w.Road.Body);
        var target = new Vector3(20f, 1f, 20f);
        var objective = TutorialWorld.Objective<MoveToAreaTutorialObjective>(3, o =>
        {
            o._taskArrowPointer = arrow;
            o._movePos = target;
            o._minDistanceToComplete = 3f;
        });
        w.PlaceBody(target + new Vector3(0f, 0f, -10f));
        objective.StartObjective();
        Assert.True(arrow.GameObject.ActiveSelf);
        Assert.Equal(target, arrow.GetCurrentTarget());
        Assert.False(objective.IsObjectiveDone());
        w.PlaceBody(target + new Vector3(distance, 0f, 0f));
        Assert.Equal(expected, objective.IsObjectiveDone());
        objective.HandleObjectiveEnd();
        // Ending hides the arrow whether or not the objective was reached, as the row with 3.1
        // metres comes here undone.
        Assert.False(arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_button_objective_keeps_the_hand_on_its_button_until_the_click_and_never_starts_without_a_button()
    {
        using var w = new TutorialWorld();
        var hud = w.Road.Ui.Transform.Find("HudCanvas")!.GameObject.GetComponent<RectTransform>()!;
        var button = RectTransform.Create("Target", hud).GameObject.AddComponent<Button>();
        var other = RectTransform.Create("Other", hud);
        var objective = TutorialWorld.Objective<PressButtonObjective>(5, o =>
        {
            o._targetButton = button;
            o._buttonHandOffset = new Vector3(-40f, -60f, 0f);
        });
        objective.StartObjective();
        Assert.Same(button.Transform, w.Hand.TargetTransform);
        Assert.Equal(new Vector3(-40f, -60f, 0f), w.Hand.LocalPosition);
        // IsObjectiveDone does more than answer: it moves the hand back to the button if something
        // else has taken it. While the button is inactive it leaves the hand where it is.
        w.Hand.ShowTutorialHand(other.Transform);
        button.GameObject.SetActive(false);
        Assert.False(objective.IsObjectiveDone());
        Assert.Same(other.Transform, w.Hand.TargetTransform);
        button.GameObject.SetActive(true);
        Assert.False(objective.IsObjectiveDone());
        Assert.Same(button.Transform, w.Hand.TargetTransform);
        button.OnClick.Invoke();
        Assert.True(objective.IsObjectiveDone());
        // As the panel does, the end's update asks whether the objective is done.
        objective.e_OnObjectiveUpdated += o => o.IsObjectiveDone();
        objective.HandleObjectiveEnd();
        // The check made from within the end mustn't bring the hand back, though IsObjectiveDone
        // can place it.
        Assert.False(w.Hand.GameObject.ActiveSelf);
        Assert.Equal(0, button.OnClick.ListenerCount);

        // Without a button the start is refused instead of throwing, and the objective stays
        // inactive.
        var buttonless = TutorialWorld.Objective<PressButtonObjective>(6);
        buttonless.StartObjective();
        Assert.False(buttonless.IsObjectiveActive);
    }

    /// <summary>
    /// An event can be raised only inside its declaring class, so its private static backing field
    /// is read by reflection and the delegate invoked. At least one subscriber is needed, as the
    /// field is null without any.
    /// </summary>
    private static void Perform(IInteractable target, InteractionActionType type)
    {
        var field = typeof(InteractionButtonUI).GetField(nameof(InteractionButtonUI.e_OnInteractionPerformed), BindingFlags.NonPublic | BindingFlags.Static)!;
        ((Action<IInteractable, InteractionActionType>)field.GetValue(null)!).Invoke(target, type);
    }

    /// <summary>
    /// A later action replaces an earlier one: Load then Unload isn't done, Unload then Load is.
    /// Naming DriveableVehicle still finds and outlines the truck, but a Load on it doesn't count,
    /// so marking an object is looser than the class check on the action.
    /// </summary>
    [Theory]
    [InlineData("TruckVehicle", "Load", true)]
    [InlineData("TruckVehicle", "Load Unload", false)]
    [InlineData("TruckVehicle", "Unload Load", true)]
    [InlineData("DriveableVehicle", "Load", false)]
    [InlineData("NoSuchClass", "Load", false)]
    public void An_action_objective_counts_only_the_last_action_and_only_on_exactly_the_named_class(string typeName, string actions, bool expected)
    {
        using var w = new TutorialWorld();
        var parent = new GameObject("Parent");
        // The objective looks for its object below _objectParent, so the truck has to hang there
        // before the start.
        w.Road.Truck.Transform.SetParent(parent.Transform, true);
        var objective = TutorialWorld.Objective<InteractWithObjectObjective>(10, o =>
        {
            o._interactionActionType = InteractionActionType.Load;
            o._objectToInteractTypeName = typeName;
            o._objectParent = parent.Transform;
            o._tryOutlineObject = true;
            o._enableObjectArrow = true;
        });
        objective.StartObjective();
        // The named class's first object is marked; a name that names no class marks nothing.
        bool known = typeName != "NoSuchClass";
        Assert.Equal(known, w.Road.Truck.GetComponent<Outline>() is not null);
        Assert.Equal(known, w.Arrow.GameObject.ActiveSelf);
        foreach (var action in actions.Split(' ')) Perform(w.Road.Truck, Enum.Parse<InteractionActionType>(action));
        Assert.Equal(expected, objective.IsObjectiveDone());
        objective.HandleObjectiveEnd();
        w.Step();
        Assert.Null(w.Road.Truck.GetComponent<Outline>());
        // An ended objective no longer listens. In the Load Unload row, a Load that still got
        // through would turn the result true.
        Perform(w.Road.Truck, InteractionActionType.Load);
        Assert.Equal(expected, objective.IsObjectiveDone());
    }

    [Fact]
    public void Theft_objectives_count_loaded_parts_and_stored_stacks_and_the_unload_pair_follows_truck_and_crate()
    {
        using var w = new TutorialWorld();
        var vehicle = w.Road.Vehicle();
        var anyPart = TutorialWorld.Objective<StealAnyPartTutorialObjective>(4);
        var parts = TutorialWorld.Objective<StealPartsTutorialObjective>(6, o => o._partsToStealCount = 3);
        var tires = TutorialWorld.Objective<StealPartsTutorialObjective>(29, o =>
        {
            o._partsToStealCount = 2;
            o._isPartOfSpecialType = true;
            o._partType = VehiclePartClassType.Tire;
        });
        var unload = TutorialWorld.Objective<UnloadPartsFromTruckObjective>(8);
        var cleaned = TutorialWorld.Objective<WaitForPartsUnloadObjective>(10);
        anyPart.StartObjective();
        parts.StartObjective();
        tires.StartObjective();
        // Before anything is loaded, the unload objective is not done although the truck is empty,
        // while the one for the crate already holds because the crate is empty. Neither of these
        // two is started in this test; they answer from the present state.
        Assert.Equal((false, false, false, false, true), (anyPart.IsObjectiveDone(), parts.IsObjectiveDone(), tires.IsObjectiveDone(), unload.IsObjectiveDone(), cleaned.IsObjectiveDone()));

        w.Road.Truck.MovePartToContainer(MainRoadWorld.Part(vehicle, "WheelFL"));
        w.StepSeconds(0.6f);
        Assert.True(anyPart.IsObjectiveDone());
        Assert.False(parts.IsObjectiveDone());
        Assert.EndsWith(" 1/3", parts.GetObjectiveDescription());
        // A stack of five counts once.
        w.Warehouse.GetWarehouseStorage().AddPartToStorage(new StorageVehiclePart(1, 5, PartCondition.Good));
        Assert.False(parts.IsObjectiveDone());
        Assert.EndsWith(" 2/3", parts.GetObjectiveDescription());
        // The stored stack raised the general count but not the tire count, which stays at the one
        // wheel. The hood does the same next: it makes 3 of 3 for parts and leaves tires at 1 of
        // 2.
        Assert.False(tires.IsObjectiveDone());
        Assert.EndsWith(" 1/2", tires.GetObjectiveDescription());
        w.Road.Truck.MovePartToContainer(MainRoadWorld.Part(vehicle, "Hood"));
        w.StepSeconds(0.6f);
        Assert.True(parts.IsObjectiveDone());
        Assert.False(tires.IsObjectiveDone());

        w.Crate.LoadPartsToCrate(w.Road.Truck).Forget("test unload");
        w.StepSeconds(1f);
        // The parts have gone from truck to crate, so the pair swaps: the truck's objective is
        // met, and the crate's, true at the outset, is now open.
        Assert.True(unload.IsObjectiveDone());
        Assert.False(cleaned.IsObjectiveDone());
    }

    /// <summary>
    /// The level has to be equal, not just high enough: a tool at level 1 does not meet a target of
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    public void A_tool_objective_wants_exactly_its_level(int level, int target, bool expected)
    {
        using var w = new TutorialWorld();
        var tool = w.Road.Player.CheckIfToolExistsElseCreateNew(ToolType.WheelWrench);
        tool.CurrentLevel = level;
        var objective = TutorialWorld.Objective<BuyToolObjective>(27, o =>
        {
            o._toolType = ToolType.WheelWrench;
            o._targetToolLevel = target;
        });
        Assert.Equal(expected, objective.IsObjectiveDone());
    }

    /// <summary>
    /// Here the target is a minimum, unlike the tool objective's: section 2 meets a target of 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(0, 0, true)]
    [InlineData(2, 1, true)]
    public void A_shop_section_objective_wants_at_least_its_section(int owned, int target, bool expected)
    {
        using var w = new TutorialWorld();
        w.Warehouse.CurrentShopSectionOwned = owned;
        var objective = TutorialWorld.Objective<UpgradeStoreGrowthObjective>(46, o => o._targetStoreGrowthLevel = target);
        Assert.Equal(expected, objective.IsObjectiveDone());
    }

    [Fact]
    public void The_order_objectives_follow_an_order_from_its_start_to_its_arrival()
    {
        using var w = new TutorialWorld();
        var orders = new GameObject(nameof(OrdersManager)).AddComponent<OrdersManager>();
        var order = TutorialWorld.Objective<MakeAnOrderTutorialObjective>(41);
        var wait = TutorialWorld.Objective<WaitForOrderTutorialObjective>(42);
        wait.StartObjective();
        Assert.False(order.IsObjectiveDone());
        orders.CreateNewOrder(false, 1, 1);
        w.Step(2);
        Assert.True(order.IsObjectiveDone());
        Assert.False(wait.IsObjectiveDone());
        orders.SpeedUpCurrentOrder();
        w.Step(3);
        Assert.True(wait.IsObjectiveDone());
        // Making an order is judged by an order being under way, so it turns false again once that
        // order has arrived, just as the wait is met.
        Assert.False(order.IsObjectiveDone());
    }
}

public sealed class TutorialCheckoutObjectiveTests
{
    private static void Checkout(ShopCashRegister register)
    {
        var field = typeof(ShopCashRegister).GetField(nameof(ShopCashRegister.e_OnCheckoutCompleted), BindingFlags.NonPublic | BindingFlags.Instance)!;
        ((Action)field.GetValue(register)!).Invoke();
    }

    [Fact]
    public void A_checkout_objective_counts_the_warehouse_registers_checkouts_is_done_at_exactly_its_count_and_adds_200_experience()
    {
        using var w = new TutorialWorld();
        var register = new GameObject("Register").AddComponent<ShopCashRegister>();
        // The objective is handed no register; it takes the warehouse's, which therefore has to be
        // set before the start.
        w.Warehouse._shopCashRegister = register;
        var objective = TutorialWorld.Objective<CheckoutClientsTutorialObjective>(25, o =>
        {
            o._clientsToCheckoutCount = 2;
            o._expToAddAfterFinish = 30;
        });
        var texts = new List<string>();
        objective.e_OnObjectiveUpdated += o => texts.Add(o.GetObjectiveDescription());
        objective.StartObjective();
        Checkout(register);
        Assert.False(objective.IsObjectiveDone());
        Checkout(register);
        Assert.True(objective.IsObjectiveDone());
        // Done means equal to the count: a third checkout makes 3 against 2, and the objective is
        // open again.
        Checkout(register);
        Assert.False(objective.IsObjectiveDone());
        // The first checkout's text is at index 1, because an update already came before it.
        Assert.EndsWith(" 1/2", texts[1]);
        Assert.EndsWith(" 2/2", texts[2]);
        int added = 0;
        // Subscribed just before the end, so the sum holds only what ending adds: the bonus
        // constant plus the objective's own 30, which is 230 with the 200 of the test's name.
        w.Road.Player.GetPlayerLevelData().e_OnExpChanged += (exp, _) => added += exp;
        objective.HandleObjectiveEnd();
        Checkout(register);
        Assert.Equal(3, objective._currentCheckoutedClients);
        Assert.Equal(CheckoutClientsTutorialObjective.CHECKOUT_BONUS_EXP + 30, added);
    }
}
