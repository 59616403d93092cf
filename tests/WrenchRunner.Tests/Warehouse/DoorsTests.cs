/*
 * Checks the things in the warehouse that a player opens, closes or uses: a hinged door, the
 * rolling garage door, the shop sign and the office laptop. The tests build the component on a
 * bare GameObject, fill its fields by hand, call Interact or the trigger methods directly and then
 * step the WarehouseWorld until the movement is over. State such as AreDoorsClosed changes at the
 * call itself, while rotation and scale follow over the next frames, so the tests read the two at
 * different moments.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

public sealed class DoorsTests
{
    private static List<InteractionActionSO> OpenClose() => [ActionAssets.Get(ActionAssets.OPEN), ActionAssets.Get(ActionAssets.CLOSE)];

    /// <summary>
    /// Reduces the offered actions to their types, so that expected lists can be written as plain
    /// enum values.
    /// </summary>
    private static InteractionActionType[] Types(InteractionActionSO[] actions) => actions.Select(a => a.GetInteractionActionType()).ToArray();

    [Fact]
    public void A_door_turns_open_and_back_to_its_start_pose_and_cannot_be_used_while_it_turns_or_while_carrying()
    {
        using var w = new WarehouseWorld();
        var body = PlayerBuilder.BuildBody();
        // The door's answer depends on what the player's grab handler holds, so the world's player
        // needs a body before the door is asked.
        w.Player._playerObject = body;
        var hinge = new GameObject("Door");
        // A start angle other than zero tells a return to the start pose, 30 degrees, from a
        // return to no rotation.
        hinge.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 30f, 0f);
        var door = hinge.AddComponent<Doors>(d =>
        {
            d._interactionActions = OpenClose();
            d._openedDoorsRotation = new Vector3(0f, 120f, 0f);
        });
        w.Step();
        Assert.Equal(new[] { InteractionActionType.Open }, Types(door.GetAvaliableInteractionActions()));

        door.Interact(ActionAssets.Get(ActionAssets.OPEN));
        Assert.False(door.AreDoorsClosed);
        w.Step();
        // The door already counts as open, but it refuses use until the turn has ended, which
        // takes less than the 0.3 seconds stepped next.
        Assert.False(door.CanBeInteracted());
        w.StepSeconds(0.3f);
        Assert.True(door.CanBeInteracted());
        // The opened rotation is the final local angle: 120, not 30 + 120 = 150.
        Assert.Equal(120f, hinge.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal(new[] { InteractionActionType.Close }, Types(door.GetAvaliableInteractionActions()));

        door.Interact(ActionAssets.Get(ActionAssets.CLOSE));
        w.StepSeconds(0.3f);
        Assert.Equal(30f, hinge.Transform.LocalEulerAngles.Y, 1);

        var box = new GameObject("Box").AddComponent<CardboardBox>();
        body.GetGrabHandler().SetGrabbedItem(box);
        Assert.False(door.CanBeInteracted());
    }

    [Fact]
    public void A_door_set_to_open_opens_when_the_scene_starts()
    {
        using var w = new WarehouseWorld();
        var door = new GameObject("Door").AddComponent<Doors>(d =>
        {
            d._areDefaultOpened = true;
            d._openedDoorsRotation = new Vector3(0f, 90f, 0f);
        });
        // Nobody interacts with this door; the default-opened flag alone has to turn it.
        w.StepSeconds(0.4f);
        Assert.False(door.AreDoorsClosed);
        Assert.Equal(90f, door.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void The_garage_door_rolls_up_for_the_player_or_a_vehicle_and_a_half_way_reversal_takes_half_a_second()
    {
        using var w = new WarehouseWorld();
        var leaf = new GameObject("Leaf").Transform;
        var garage = new GameObject("GarageDoors").AddComponent<GarageDoors>(g => g._doorsTransform = leaf);
        var body = PlayerBuilder.BuildBody();
        var bodyCollider = body.GetComponent<Collider>()!;
        w.Step();

        garage.OnTriggerEnter(bodyCollider);
        Assert.False(garage.AreDoorsClosed);
        w.StepSeconds(0.5f);
        // The leaf shrinks from a Y scale of 1 to 0.1 in about a second, so half a second in it is
        // near the middle, 0.55.
        Assert.InRange(leaf.LocalScale.Y, 0.5f, 0.6f);

        garage.OnTriggerExit(bodyCollider);
        Assert.True(garage.AreDoorsClosed);
        w.StepSeconds(0.3f);
        Assert.InRange(leaf.LocalScale.Y, 0.8f, 0.95f);
        // 0.3 + 0.25 seconds after the reversal the leaf is fully down again. A reversal lasting
        // the whole second would still be moving here.
        w.StepSeconds(0.25f);
        Assert.Equal(1f, leaf.LocalScale.Y, 3);

        var car = new GameObject("Car");
        car.AddComponent<DriveableVehicle>();
        var carCollider = car.AddComponent<BoxCollider>();
        // The wheel's collider sits on a child object that has no DriveableVehicle of its own, and
        // it must not open the door; the collider on the car's own object must.
        var wheel = new GameObject("Wheel", car.Transform).AddComponent<SphereCollider>();
        garage.OnTriggerEnter(wheel);
        Assert.True(garage.AreDoorsClosed);
        garage.OnTriggerEnter(carCollider);
        w.StepSeconds(1.05f);
        Assert.Equal(0.1f, leaf.LocalScale.Y, 3);
    }

    [Fact]
    public void The_sign_offers_the_action_that_fits_the_shop_and_either_action_toggles_it()
    {
        using var w = new WarehouseWorld();
        var open = new GameObject("Open");
        var closed = new GameObject("Closed");
        // The shop starts closed, so the open sign starts at zero size. Toggling the shop swaps
        // the two signs by scale.
        open.Transform.LocalScale = Vector3.Zero;
        var sign = new GameObject("Sign").AddComponent<OpenClosedSign>(s =>
        {
            s._openSign = open;
            s._closedSign = closed;
            s._interactionActions = OpenClose();
        });
        w.Step();
        Assert.Equal(new[] { InteractionActionType.Open }, Types(sign.GetAvaliableInteractionActions()));

        sign.Interact(ActionAssets.Get(ActionAssets.OPEN));
        Assert.True(w.Warehouse.IsShopOpened);
        w.StepSeconds(0.3f);
        Assert.Equal(1f, open.Transform.LocalScale.X, 3);
        Assert.Equal(0f, closed.Transform.LocalScale.X, 3);
        Assert.Equal(new[] { InteractionActionType.Close }, Types(sign.GetAvaliableInteractionActions()));

        // Whichever action comes in, the shop turns to the other state.
        sign.Interact(ActionAssets.Get(ActionAssets.OPEN));
        Assert.False(w.Warehouse.IsShopOpened);
        // Grab is neither open nor close. The shop is closed at this point, so a toggle would show
        // up as an opened shop.
        sign.Interact(ActionAssets.Get(ActionAssets.GRAB));
        Assert.False(w.Warehouse.IsShopOpened);
    }

    [Fact]
    public void The_laptop_fires_its_event_on_use_only()
    {
        using var w = new WarehouseWorld();
        int used = 0;
        var laptop = new GameObject("Laptop").AddComponent<OfficeLaptop>(l =>
        {
            l._interactionActions = [ActionAssets.Get(ActionAssets.USE)];
            l._actionAfterInteraction = () => used++;
        });
        // The wrong action comes first, so a count of 1 at the end belongs to the use action.
        laptop.Interact(ActionAssets.Get(ActionAssets.OPEN));
        laptop.Interact(ActionAssets.Get(ActionAssets.USE));
        Assert.Equal(1, used);
        Assert.Single(laptop.GetAvaliableInteractionActions());
    }
}
