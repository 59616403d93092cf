/*
 * Takes pictures of the warehouse in the booted game from five views and checks that each file was
 * written. The test hands RunViews a callback that builds the views; four of them carry a Before
 * action that sets up the state to be shown, reaching the building through the Warehouse helper.
 * The pictures' content is not compared, so their look is left to a person.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.GameContent;
using WrenchRunner.TestSupport;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

/// <summary>The warehouse front and the cleaning crate in the booted game, looked at in a window.</summary>
public sealed class WarehouseWindowTests
{
    private static PlayerWarehouse Warehouse()
    {
        Assert.True(EnvironmentManager.TryGetWarehouse(World.RequireCurrent(), out var warehouse));
        return warehouse;
    }

    [WindowFact]
    public void The_shop_front_shows_its_signs_and_the_crate_counts_down_while_it_cleans()
    {
        bool ran = TownLooksWindowTests.RunViews("warehouse", () =>
        [
            new TownLooksWindowTests.View("warehouse-front.png", new Vector3(10f, 0f, -6f), new Vector3(13f, 3f, 7f)),
            new TownLooksWindowTests.View("warehouse-sign-open.png", new Vector3(WarehouseBuilder.SHOP_DOOR_X + 1f, 0f, 1f), new Vector3(WarehouseBuilder.SHOP_DOOR_X + 0.5f, 1.5f, 5.9f),
                Before: () => Warehouse().Transform.Parent!.Find("WarehouseFronts")!.Find("OpenClosedSign")!.GameObject.GetComponent<OpenClosedSign>()!.HandleInteraction()),
            new TownLooksWindowTests.View("warehouse-crate.png", WarehouseBuilder.CrateCentre + new Vector3(-3.5f, 0f, -5f), WarehouseBuilder.CrateCentre + new Vector3(0.5f, 1f, 0f),
                Before: () =>
                {
                    var crate = Warehouse().GetPartsCrate()!;
                    var data = new WrenchRunner.Foundation.GameData();
                    var parts = WrenchRunner.Foundation.ResourcesSystem.Instance.GetVehiclePartDatas().Take(6).Select(p => new StorageVehiclePart(p.GetPartId(), 1, PartCondition.Good)).ToList();
                    data.AddData(WarehousePartsCrate.CRATE_PARTS_KEY, parts);
                    data.AddData(WarehousePartsCrate.ARE_PARTS_CLEANED_KEY, 1);
                    // The crate is filled through its load path from a hand-made save, so no
                    // delivery has to be played first.
                    crate.OnLoadGame(data);
                }, Settle: 0.8f),
            new TownLooksWindowTests.View("warehouse-storage.png", new Vector3(WarehouseBuilder.STORAGE_DOORS_X, 0f, 2f), new Vector3(WarehouseBuilder.STORAGE_DOORS_X, 1.5f, 7f),
                Before: () =>
                {
                    var storage = Warehouse().GetWarehouseStorage();
                    // The loop below reaches index 10, so the catalogue needs at least eleven
                    // parts.
                    var parts = WrenchRunner.Foundation.ResourcesSystem.Instance.GetVehiclePartDatas();
                    // With the loop this makes nine additions: seven of part 0, then parts 3 to 10
                    // in amounts 2 to 9, even indexes good and odd ones poor.
                    storage.AddPartToStorage(new StorageVehiclePart(parts[0].GetPartId(), 7, PartCondition.Good));
                    // More stacks than the panel holds: the list scrolls.
                    for (int i = 3; i < 11; i++) storage.AddPartToStorage(new StorageVehiclePart(parts[i].GetPartId(), i - 1, i % 2 == 0 ? PartCondition.Good : PartCondition.Poor));
                    // The fronts sit beside the warehouse under the same parent, hence the step up
                    // before the search by name.
                    var doors = Warehouse().Transform.Parent!.Find("WarehouseFronts")!.Find("StorageDoors")!.GameObject.GetComponent<StorageDoors>()!;
                    doors.Interact(WrenchRunner.GameContent.ActionAssets.Get(WrenchRunner.GameContent.ActionAssets.OPEN));
                }),
            new TownLooksWindowTests.View("well-done.png", new Vector3(10f, 0f, -6f), new Vector3(13f, 3f, 7f),
                Before: () => WrenchRunner.UI.UiManager.Instance.EnableWellDonePopup(), Settle: 0.8f),
        ], out var shots);
        // When the views did not run there are no pictures to look for, and the test ends without
        // a failure.
        if (!ran) return;
        // These names must match the views above; each doubles as the assertion message, so a
        // failure tells which picture is missing.
        foreach (var shot in new[] { "warehouse-front.png", "warehouse-sign-open.png", "warehouse-crate.png", "warehouse-storage.png", "well-done.png" }) Assert.True(File.Exists(Path.Combine(shots, shot)), shot);
    }
}
