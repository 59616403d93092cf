/*
 * Covers selling stolen parts to the junkyard dealer: when he will deal, what he offers and what a
 * sale changes. The constructor builds the junkyard into the main road world, and Load fills the
 * truck from a parked vehicle. A sale goes from the truck's collider entering the dealer's zone,
 * through Interact, which opens the popup with a price, to the yes button, which pays and removes
 * the parts. Some tests open the popup directly and so check the price without the zone.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Junkyard;
using WrenchRunner.Player;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Junkyard;

public sealed class JunkyardTests : IDisposable
{
    private readonly MainRoadWorld _w = new();
    private readonly JunkyardNpc _dealer;
    private readonly PartsSellingPopupUI _popup;

    public JunkyardTests()
    {
        _w.EnterGameContext();
        _dealer = JunkyardBuilder.Build(new GameObject("Town").Transform, _w.Ui);
        _popup = _dealer._partsSellingPopup!;
        _w.Step();
    }

    public void Dispose() => _w.Dispose();

    private static InteractionActionSO Talk => ActionAssets.Get(ActionAssets.TALK);

    private float Money => _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money);

    /// <summary>Loads the named parts of one parked vehicle into the truck.</summary>
    private List<VehiclePartObject> Load(params string[] names)
    {
        // Takes the parts from one vehicle and returns them in the order of the names, so tests
        // can refer to them by index.
        var vehicle = _w.Vehicle();
        var parts = names.Select(n => MainRoadWorld.Part(vehicle, n)).ToList();
        foreach (var part in parts) _w.Truck.MovePartToContainer(part);
        return parts;
    }

    private static float Value(VehiclePartObject part) => part.GetPartData()!.GetPartUnitValue();

    [Fact]
    public void The_offer_is_half_the_parts_value_and_a_damaged_part_counts_half()
    {
        var parts = Load("DoorFrontL", "DoorFrontR", "MirrorL");
        parts[1].DamagePart(silentDamage: true);
        // Damage leaves the unit value as it is; the reduction is made in the popup when it adds
        // up the offer.
        Assert.Equal(Value(parts[0]), Value(parts[1]));

        _popup.EnablePopup(_w.Truck.GetPartsContainerParts());

        // With doors worth 100 each and a mirror worth 40, this is 0.5 * (100 + 50 + 40) = 95.
        float expected = 0.5f * (Value(parts[0]) + 0.5f * Value(parts[1]) + Value(parts[2]));
        Assert.Equal(expected, _popup.GetPartsToSellValue(), 3);
        Assert.True(_popup.GameObject.ActiveSelf);
        Assert.Equal($"The dealer offers for your load: {RewardScreenUI.FormatMoney(expected)}", _popup._partsPriceInfoText!.Value);
        // Two equal doors, one damaged, are worth three quarters of one door on their own.
        _popup.EnablePopup(parts.Take(2).ToList());
        Assert.Equal(0.75f * Value(parts[0]), _popup.GetPartsToSellValue(), 3);
    }

    [Fact]
    public void Selling_pays_the_offer_once_and_takes_only_the_priced_parts_off_the_truck()
    {
        var parts = Load("DoorFrontL", "MirrorL", "HeadLightL");
        // Marks the headlight as wanted by a task, which keeps it out of both the price and the
        // sale.
        parts[2].SetAsPartToSteal();
        var truckZone = _w.Truck.GameObject.AddComponent<BoxCollider>();
        // Calls the trigger by hand, so the truck counts as being in the zone without having to be
        // driven there.
        _dealer.OnTriggerEnter(truckZone);
        float before = Money;

        _dealer.Interact(Talk);
        float offer = _popup.GetPartsToSellValue();
        Assert.Equal(0.5f * (Value(parts[0]) + Value(parts[1])), offer, 3);
        _popup.OnYesClicked();
        // The second click must neither pay again nor take more parts, as the offer was used up by
        // the first.
        _popup.OnYesClicked();
        _w.Step();

        Assert.Equal(before + offer, Money, 3);
        Assert.False(_popup.GameObject.ActiveSelf);
        Assert.False(parts[0].IsAlive());
        Assert.False(parts[1].IsAlive());
        // The task part was not priced, so it stays on the truck for its task.
        Assert.Equal([parts[2]], _w.Truck.PartsInContainer);
        Assert.True(parts[2].IsAlive());
        // The truck is still in the zone, but the task part is all it carries, so there is nothing
        // left to deal over.
        Assert.False(_dealer.CanBeInteracted());
    }

    [Fact]
    public void Saying_no_closes_the_popup_and_sells_nothing()
    {
        var parts = Load("MirrorL");
        float before = Money;
        _popup.EnablePopup(_w.Truck.GetPartsContainerParts());
        _popup.OnNoClicked();
        // A yes after the popup was closed must find no offer to act on.
        _popup.OnYesClicked();
        _w.Step();
        Assert.False(_popup.GameObject.ActiveSelf);
        Assert.Equal(before, Money);
        Assert.Equal(parts, _w.Truck.PartsInContainer);
    }

    [Fact]
    public void The_dealer_talks_only_to_a_truck_in_his_zone_with_stolen_parts()
    {
        var front = _w.Truck.GameObject.AddComponent<BoxCollider>();
        var back = _w.Truck.GameObject.AddComponent<BoxCollider>();
        // Offering the Talk action is a looser condition than CanBeInteracted: the first needs
        // only the truck in the zone, the second also a part that may be sold.
        bool Offers() => _dealer.GetAvaliableInteractionActions().Any(a => a.GetInteractionActionType() == InteractionActionType.Talk);

        Assert.False(Offers());
        Assert.False(_dealer.CanBeInteracted());

        _dealer.OnTriggerEnter(front);
        _dealer.OnTriggerEnter(back);
        Assert.True(Offers());
        Assert.False(_dealer.CanBeInteracted());

        var task = Load("HeadLightL")[0];
        task.SetAsPartToSteal();
        Assert.False(_dealer.CanBeInteracted());
        // Interact makes its own check, so calling it directly with only a task part on board does
        // not open the popup.
        _dealer.Interact(Talk);
        Assert.False(_popup.GameObject.ActiveSelf);

        Load("MirrorL");
        Assert.True(_dealer.CanBeInteracted());

        // The truck is still in the zone while any of its colliders is.
        _dealer.OnTriggerExit(front);
        Assert.True(_dealer.CanBeInteracted());
        _dealer.OnTriggerExit(back);
        Assert.False(Offers());
        Assert.False(_dealer.CanBeInteracted());
    }

    [Fact]
    public void The_dealer_turns_about_the_vertical_to_face_the_player_while_he_can_be_talked_to()
    {
        var figure = _dealer._figure!;
        var start = figure.Rotation;
        // Ten units along +x and five up: the direction is due +x once the height is ignored,
        // which the last two checks rely on.
        _w.Body.Transform.Position = _dealer.Transform.Position + new Vector3(10f, 5f, 0f);
        _dealer.PrepareForInteraction(_w.Body.Transform);
        _w.StepSeconds(1f);
        // Preparing alone does not turn him; with no truck in the zone and no load he keeps his
        // starting rotation.
        Assert.Equal(start, figure.Rotation);

        Load("MirrorL");
        // PrepareForInteraction is not called again, so the dealer must still know whom to face
        // from the earlier call.
        _dealer.OnTriggerEnter(_w.Truck.GameObject.AddComponent<BoxCollider>());
        _w.StepSeconds(2f);
        var forward = Vector3.Transform(Vector3.UnitZ, figure.Rotation);
        Assert.Equal(1f, forward.X, 2);
        Assert.Equal(0f, forward.Y, 3);
    }
}
