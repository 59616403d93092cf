/*
 * Checks the ResourcesSystem catalogue: that the shipped records are complete and consistent, that
 * their template and picture references load, and how lookups behave on misses, duplicates and
 * random draws. Each test first opens a FoundationWorld, because the catalogue component and its
 * loads live in that world, then usually builds a catalogue and reads or edits its lists directly.
 * Loads are tasks that finish only as frames are stepped, so a test starts them, steps the world,
 * and only then unwraps them with Done. The last tests need no catalogue and work on single
 * records built in place.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Tutorial;

namespace WrenchRunner.Tests.Foundation;

public sealed class CatalogueTests
{
    /// <summary>
    /// The lists are filled by the time AddComponent returns, so tests read them without stepping a
    /// frame. A world must already exist, since the new object joins it.
    /// </summary>
    private static ResourcesSystem NewCatalogue() => new GameObject("ResourcesSystem").AddComponent<ResourcesSystem>();

    [Fact]
    public void The_shipped_catalogue_loads_every_kind_with_unique_ids_and_a_full_tool_set()
    {
        using var w = new FoundationWorld();
        var catalogue = NewCatalogue();
        Assert.True(catalogue.GetVehiclePartDatas().Count >= 30);
        Assert.True(catalogue._vehicleDatas.Count >= 4);
        // Equal total and distinct counts mean that no two vehicle records share a type.
        Assert.Equal(catalogue._vehicleDatas.Count, catalogue._vehicleDatas.Select(v => v._vehicleType).Distinct().Count());
        Assert.DoesNotContain(catalogue._vehicleDatas, v => v._vehicleType == VehicleType.None);
        // Comparing sorted sequences demands exactly one record per tool type: a missing record, a
        // duplicate, or a new enum member without a record fails here.
        Assert.Equal(Enum.GetValues<ToolType>().OrderBy(t => t), catalogue._toolDatas.Select(t => t._toolType).OrderBy(t => t));
        Assert.All(catalogue._toolDatas, t => Assert.NotEmpty(t._toolUpgradeDatas));
        Assert.Equal(catalogue.GetVehiclePartDatas().Count, catalogue.GetVehiclePartDatas().Select(p => p._partId).Distinct().Count());
        Assert.Equal(Enum.GetValues<FurnitureType>().Length, catalogue._furnitureDatas.Count);
        Assert.NotEmpty(catalogue._stealableItemDatas);
        Assert.Equal(Enum.GetValues<VfxEffectType>().Length, catalogue._vfxEffectsDatas.Count);
        // None is the one sound type that must have no record; each other value must appear
        // exactly once.
        Assert.Equal(Enum.GetValues<SoundType>().Where(s => s != SoundType.None).OrderBy(s => s), catalogue._audioDatas.Select(a => a.SoundType).OrderBy(s => s));
        // A negative requirement means no prerequisite section. Zero or above must be the id of an
        // existing growth record, or that section could never have its requirement met.
        Assert.All(catalogue.GetShopGrowthDatas(), g => Assert.True(g._shopGrowthSectionRequirement < 0 || catalogue.GetShopGrowthDatas().Any(o => o._shopGrowthDataId == g._shopGrowthSectionRequirement)));
        foreach (var vehicle in catalogue._vehicleDatas)
        {
            Assert.Contains(catalogue.GetVehiclePartDatas(), p => p._partVehicleType == vehicle._vehicleType);
        }
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Every_template_reference_of_the_catalogue_resolves()
    {
        using var w = new FoundationWorld();
        // Templates must be registered before the loads below start, as the references are looked
        // up among this world's templates.
        CatalogueTemplates.Register(w.World);
        var catalogue = NewCatalogue();
        var part = catalogue.GetVehiclePartDatas()[0];
        var shop = part.GetPartTemplate(true);
        var truck = part.GetPartTemplate(false);
        var vehicle = catalogue._vehicleDatas[0].GetVehicleTemplate();
        var money = catalogue.GetRandomStealableItemData().GetStealableItemTemplate();
        // Loads land on the next frame, even the one awaited inside a catalogue record.
        w.Step(1);
        Assert.True(shop.IsCompleted && truck.IsCompleted && vehicle.IsCompleted && money.IsCompleted);
        Assert.Equal(part.GetPartTemplateReference(true), Done(shop).Name);
        Assert.Equal(part.GetPartTemplateReference(false), Done(truck).Name);
        // The shop and world forms of a part must come from different templates, so a swapped or
        // ignored flag is caught.
        Assert.NotEqual(Done(shop).Name, Done(truck).Name);
        Assert.True(vehicle.IsCompletedSuccessfully);
        Assert.NotNull(Done(money));
        foreach (var key in CatalogueTemplates.TemplateReferences()) Assert.True(w.World.Templates.Contains(key), key);
    }

    [Fact]
    public void A_vehicle_template_load_gives_the_templates_own_vehicle_object()
    {
        using var w = new FoundationWorld();
        MainRoadBuilder.RegisterTemplates(w.World);
        var datas = NewCatalogue()._vehicleDatas;
        // Each vehicle load is paired with a direct load of the same reference, so both results
        // can be compared by identity after they finish.
        var loads = datas.Select(d => (Vehicle: d.GetVehicleTemplate(), Template: Templates.LoadAsync(d.GetVehicleTemplateReference()))).ToList();
        w.StepUntil(() => loads.All(l => l.Vehicle.IsCompleted && l.Template.IsCompleted), 100);
        // Same, not Equal: the vehicle must sit on the template object itself, not on an instance
        // made from it.
        Assert.All(loads, l => Assert.Same(Done(l.Template), Done(l.Vehicle)!.GameObject));
    }

    [Fact]
    public void Every_picture_reference_resolves_and_an_empty_one_gives_no_picture()
    {
        using var w = new FoundationWorld();
        CatalogueSprites.Register();
        var catalogue = NewCatalogue();
        var loads = catalogue.GetVehiclePartDatas().Select(p => p.GetPartSprite()).ToList();
        var vehicle = catalogue._vehicleDatas[0].GetVehicleSprite();
        var furniture = catalogue.GetFurnitureDatas()[0].GetFurnitureSprite();
        var button = Content.LoadAll<InteractionActionSO>("ScriptableObjects (Resources)/InteractionActions")[0].GetButtonSprite();
        // A vehicle record with no picture reference completes with null, while a part record with
        // none, on the next line, ends as a failed task. Callers of the two therefore need
        // different handling.
        var none = new VehicleDataSO().GetVehicleSprite();
        var missing = new VehiclePartDataSO().GetPartSprite();
        // A picture lands on the next frame; one awaited through a record's own await lands a frame later.
        w.Step(2);
        Assert.True(loads.All(l => l.IsCompleted) && vehicle.IsCompleted && furniture.IsCompleted && button.IsCompleted && none.IsCompleted && missing.IsCompleted);
        Assert.All(loads, l => Assert.True(Done(l).Texture.Width > 0));
        Assert.NotNull(Done(vehicle));
        Assert.NotNull(Done(furniture));
        Assert.NotNull(Done(button));
        Assert.Null(Done(none));
        // Task.Exception is an AggregateException, so the error raised by the load is its inner
        // exception.
        Assert.IsType<KeyNotFoundException>(missing.Exception!.InnerException);
    }

    /// <summary>
    /// Unwraps a load that must already have finished. Checking first matters: Result on an
    /// unfinished task would block the very thread that steps the frames, and a failed load reports
    /// its own exception text here.
    /// </summary>
    private static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        return task.Result;
    }

    [Fact]
    public void Misses_log_the_exact_error_and_return_the_first_record()
    {
        using var w = new FoundationWorld();
        var catalogue = NewCatalogue();
        Assert.Same(catalogue._vehiclePartDatas[0], catalogue.GetVehiclePartDataById(-1));
        Assert.True(w.Log.Contains("Vehicle Part with id -1 not found!", LogLevel.Error));
        // The shipped set covers all tool types, so the Lift record has to be removed to force a
        // miss.
        catalogue._toolDatas.RemoveAll(t => t._toolType == ToolType.Lift);
        Assert.Same(catalogue._toolDatas[0], catalogue.GetToolDataByType(ToolType.Lift));
        Assert.True(w.Log.Contains("Tool data of type Lift not found!", LogLevel.Error));
        // With no first record to fall back on, the lookup gives null.
        catalogue._furnitureDatas.Clear();
        Assert.Null(catalogue.GetFurnitureDataById(0));
    }

    [Fact]
    public void Duplicate_ids_give_the_earlier_record_and_the_returned_part_list_is_a_copy()
    {
        using var w = new FoundationWorld();
        var catalogue = NewCatalogue();
        // The test relies on 5000 being unused by shipped parts; otherwise an earlier record would
        // be returned instead of this one.
        var first = new VehiclePartDataSO { _partId = 5000 };
        catalogue._vehiclePartDatas.Add(first);
        catalogue._vehiclePartDatas.Add(new VehiclePartDataSO { _partId = 5000 });
        Assert.Same(first, catalogue.GetVehiclePartDataById(5000));
        int count = catalogue._vehiclePartDatas.Count;
        // Clearing the returned list must leave the catalogue's own list at the same length, so
        // callers may sort or filter what they get.
        catalogue.GetVehiclePartDatas().Clear();
        Assert.Equal(count, catalogue._vehiclePartDatas.Count);
    }

    [Fact]
    public void The_random_vehicle_keeps_a_rare_draw_only_when_its_rarity_wins()
    {
        using var w = new FoundationWorld();
        var catalogue = NewCatalogue();
        // The three rarities pin the outcomes: 100 wins its roll, -1 loses it, and the record with
        // 0 is what a losing draw falls back to, even when it is the sole record.
        var common = new VehicleDataSO { _vehicleId = 1, _vehicleRarityPercentage = 0f };
        var always = new VehicleDataSO { _vehicleId = 2, _vehicleRarityPercentage = 100f };
        var never = new VehicleDataSO { _vehicleId = 3, _vehicleRarityPercentage = -1f };
        catalogue._vehicleDatas = new() { common };
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Same(common, catalogue.GetRandomVehicleData()));
        catalogue._vehicleDatas = new() { common, always, never };
        var draws = Enumerable.Range(0, 600).Select(_ => catalogue.GetRandomVehicleData()).ToList();
        Assert.DoesNotContain(never, draws);
        // One draw in three picks the 100% record, so about 600 / 3 = 200 are expected; the range
        // allows for random spread. Draws of the other two both end as the common record.
        Assert.InRange(draws.Count(d => d == always), 150, 250);
    }

    /// <summary>
    /// Steps 0 and 8 give 1 second whatever the value: 300 / 7.5 would be 40, and 3.75 / 7.5 = 0.5
    /// would round to 0. From step 9 the division counts: 30 gives 4, and the halves go to the even
    /// neighbour, so 0.5 gives 0, 2.5 gives 2 and 3.5 gives 4. Rounding halves up would break the
    /// first two.
    /// </summary>
    [Theory]
    [InlineData(8, 300f, 1)]
    [InlineData(0, 3.75f, 1)]
    [InlineData(9, 30f, 4)]
    [InlineData(9, 3.75f, 0)]
    [InlineData(9, 18.75f, 2)]
    [InlineData(47, 26.25f, 4)]
    public void Cleaning_time_is_one_second_early_in_the_tutorial_then_value_over_7_5_rounded_half_to_even(int objective, float value, int seconds)
    {
        using var w = new FoundationWorld();
        // The part record is never handed the tutorial; it finds this component by itself, so the
        // component must exist before the cleaning time is asked for.
        var tutorial = new GameObject("Tutorial").AddComponent<TutorialManager>();
        tutorial._currentTutorialStepId = objective;
        Assert.Equal(seconds, new VehiclePartDataSO { _partUnitValue = value }.GetPartCleaningTime());
    }

    [Fact]
    public void Names_and_references()
    {
        using var w = new FoundationWorld();
        // The display name is the enum name with its underscore turned into a space.
        Assert.Equal("Tigher Cobra", new VehicleDataSO { _vehicleType = VehicleType.Tigher_Cobra }.GetVehicleName());
        var part = new VehiclePartDataSO { _partTemplateReference = "world", _partShopTemplateReference = "shop" };
        Assert.Equal("shop", part.GetPartTemplateReference(true));
        Assert.Equal("world", part.GetPartTemplateReference(false));
        Assert.Equal("ui_action_steal", new InteractionActionSO { _actionNameKey = "ui_action_steal" }.GetActionName());
    }
}
