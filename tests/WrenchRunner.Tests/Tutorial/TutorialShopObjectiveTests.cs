/*
 * Checks the tutorial objectives about money, furniture and boxes by driving single objectives
 * directly, without running the tutorial's chain. Each test first builds a world, since the
 * objectives and the lookups through ResourcesSystem.Instance need one, then makes an objective
 * with TutorialWorld.Objective and sets its fields before it starts. StartObjective comes before
 * the change under test, because several objectives judge later events against what was there at
 * the start. The outcome is read from the player's balance or from IsObjectiveDone.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Shop;
using WrenchRunner.Tutorial;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Tutorial;

public sealed class TutorialShopObjectiveTests
{
    /// <summary>
    /// A balance of 400 is raised to 1000, one of 1500 is already above the mark and stays, and
    /// with the flag off 400 stays 400.
    /// </summary>
    [Theory]
    [InlineData(400f, true, 1000f)]
    [InlineData(1500f, true, 1500f)]
    [InlineData(400f, false, 400f)]
    public void A_furniture_objective_tops_the_money_up_to_1000_at_its_start(float money, bool addAtStart, float expected)
    {
        using var w = new TutorialWorld();
        var player = w.Road.Player;
        // Removing the balance less the wanted sum leaves that sum: from 2000, for example, 1600
        // goes and 400 remains.
        player.RemoveCurrency(CurrencyType.Money, player.GetPlayerCurrencyAmount(CurrencyType.Money) - money);
        var objective = TutorialWorld.Objective<BuyFurnitureTutorialObjective>(36, o => o._addMoneyAtTheStart = addAtStart);
        objective.StartObjective();
        Assert.Equal(expected, player.GetPlayerCurrencyAmount(CurrencyType.Money), 2);
    }

    /// <summary>
    /// With 100 the balance ends at the first section's cost plus 250; 100000 is above that sum and
    /// must come through unchanged, so the top-up never lowers a balance.
    /// </summary>
    [Theory]
    [InlineData(100f, true)]
    [InlineData(100000f, false)]
    public void A_furniture_objective_can_top_the_money_up_to_the_first_section_and_250_at_its_end(float money, bool toppedUp)
    {
        using var w = new TutorialWorld();
        var player = w.Road.Player;
        player.RemoveCurrency(CurrencyType.Money, player.GetPlayerCurrencyAmount(CurrencyType.Money));
        player.AddCurrency(CurrencyType.Money, money);
        // The price is read from the game's data, so the expected sum follows a change of the
        // section's cost.
        float cost = ResourcesSystem.Instance.GetShopGrowthDataById(0).GetShopGrowthCost();
        var objective = TutorialWorld.Objective<BuyFurnitureTutorialObjective>(45, o => o._addMoneyAtTheEnd = true);
        objective.StartObjective();
        // The end is called by hand: the top-up belongs to ending the objective, and nothing has
        // to be bought for it here.
        objective.HandleObjectiveEnd();
        Assert.Equal(toppedUp ? cost + 250f : money, player.GetPlayerCurrencyAmount(CurrencyType.Money), 2);
        // What the top-up leaves is enough for the next objective's hand on the management screen to show.
        Assert.True(player.GetPlayerCurrencyAmount(CurrencyType.Money) >= WrenchRunner.UI.ManagementHints.EXPAND_SHOP_MONEY,
            $"after the top-up the player has {player.GetPlayerCurrencyAmount(CurrencyType.Money)}, less than the management hints need");
    }

    /// <summary>A new game's shop already has furniture 0 standing, so only a piece put down after the start may count.</summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(1, 1, true)]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, true)]
    public void A_placing_objective_counts_only_furniture_put_down_after_it_started(int standingAtStart, int placedAfter, bool done)
    {
        using var w = new Shop.FurnitureWorld();
        // These pieces stand before StartObjective and form the baseline, at x = -4, -1 and so on
        // with z = 3.
        for (int i = 0; i < standingAtStart; i++) w.Standing(new System.Numerics.Vector3(-4f + 3f * i, 0f, 3f));
        var objective = TutorialWorld.Objective<BuyFurnitureTutorialObjective>(45, o => o._furnitureId = 0);
        objective.StartObjective();
        Assert.False(objective.IsObjectiveDone());
        // Later pieces go to z = -3 and beyond, clear of the ones already standing, so the only
        // difference between the cases is when a piece was put down.
        for (int i = 0; i < placedAfter; i++) w.Standing(new System.Numerics.Vector3(3f, 0f, -3f - 3f * i));
        Assert.Equal(done, objective.IsObjectiveDone());
    }
}

/// <summary>
/// Covers the objectives about cartons: one looks at what the player holds, the other at which
/// boxes have gone since it started.
/// </summary>
public sealed class TutorialBoxObjectiveTests
{
    /// <summary>
    /// The first word picks the kind of box and the second its content. For a part only "tire"
    /// matters: "part 1" means some part that is not a tyre, not part number 1. For furniture the
    /// number is the real id, and the cases accept 1 but refuse 0. A furniture box does not count
    /// when an ordinary carton is wanted.
    /// </summary>
    [Theory]
    [InlineData("part 1", false, false, true)]
    [InlineData("part 1", true, false, false)]
    [InlineData("part tire", true, false, true)]
    [InlineData("furniture 1", false, true, true)]
    [InlineData("furniture 0", false, true, false)]
    [InlineData("furniture 1", false, false, false)]
    [InlineData("none", false, false, false)]
    public void A_box_objective_wants_the_right_box_in_the_players_hands(string held, bool specificTire, bool furniture, bool expected)
    {
        using var w = new TutorialWorld();
        var objective = TutorialWorld.Objective<PickupCardboxTutorialObjective>(11, o =>
        {
            o._isFurnitureCardbox = furniture;
            o._isSpecificItem = specificTire;
            o._specificItemType = VehiclePartClassType.Tire;
        });
        objective.StartObjective();
        var parts = ResourcesSystem.Instance.GetVehiclePartDatas();
        // Ids are found by part class, so the test does not depend on the numbering in the part
        // data.
        int tireId = parts.First(p => p.GetPartClassType() == VehiclePartClassType.Tire).GetPartId();
        int otherId = parts.First(p => p.GetPartClassType() != VehiclePartClassType.Tire).GetPartId();
        var parts2 = held.Split(' ');
        CardboardBox? box = parts2[0] switch
        {
            "part" => new GameObject("Box").AddComponent<CardboardBox>(b => b._productId = parts2[1] == "tire" ? tireId : otherId),
            "furniture" => new GameObject("FurnitureBox").AddComponent<FurnitureCardboardBox>(b => b._furnitureId = int.Parse(parts2[1], System.Globalization.CultureInfo.InvariantCulture)),
            _ => null,
        };
        // For "none" the hands stay empty, and the objective must answer false without a box to
        // look at.
        if (box is not null) w.Road.Body.GetGrabHandler()!.SetGrabbedItem(box);
        Assert.Equal(expected, objective.IsObjectiveDone());
    }

    /// <summary>A delivery's boxes arrive after the objective started; only a box taken away counts, also one of those.</summary>
    [Fact]
    public void The_box_count_objective_counts_a_box_taken_away_but_not_boxes_arriving()
    {
        using var w = new TutorialWorld();
        var boxes = new GameObject(nameof(CardboxManager)).AddComponent<CardboxManager>();
        w.Step();
        // The manager's private list is fetched by reflection, so boxes can be added without
        // running a delivery. It is the list the manager itself uses; renaming the field breaks
        // this line at run time, not at compile time.
        var list = (List<CardboardBox>)typeof(CardboxManager).GetField("_spawnedCardboxes", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(boxes)!;
        list.Add(new GameObject("Lying").AddComponent<CardboardBox>(b => b._productId = 1));
        // One box already lies there when the objective starts.
        var thrown = TutorialWorld.Objective<ThrowCardboxToWarehouseObjective>(43);
        thrown.StartObjective();
        Assert.False(thrown.IsObjectiveDone());
        var delivered = new[] { 0, 1 }.Select(i => new GameObject("Delivered" + i).AddComponent<CardboardBox>(b => b._productId = 1)).ToList();
        list.Add(delivered[0]);
        Assert.False(thrown.IsObjectiveDone());
        list.Add(delivered[1]);
        Assert.False(thrown.IsObjectiveDone());
        // The count goes 1, 2, 3 and now back to 2, still more than the 1 at the start. Comparing
        // totals with the start would miss this; the objective has to notice that a box has left.
        boxes.ClearCardbox(delivered[0]);
        Assert.True(thrown.IsObjectiveDone());
    }
}
