/*
 * Boots the complete game in a headless host and checks the tutorial it puts together, rather than
 * objectives made for a test. One test reads the whole chain: its ids, the objective types and
 * settings at chosen steps, and a text for each step in three languages. The other starts one
 * objective by id and compares the places its marker and arrow show with the garage's bounds. Both
 * share an opening in which the host is installed, the consent answered, the game booted and one
 * step run before the manager and the world's objects are read.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Tasks;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Tutorial;

public sealed class TutorialContentTests
{
    [Fact]
    public void The_games_chain_holds_ids_1_to_46_once_each_with_the_kinds_the_games_gates_expect_and_a_text_in_every_language()
    {
        using var w = new FoundationWorld();
        HeadlessHost.Install(w.World);
        OfflineGame.AnswerConsent(w.World);
        GameEntry.Boot(w.World);
        w.Step();
        var chain = TutorialManager.Instance._tutorialObjectives;
        // Compares two sequences in order, so a missing id, a repeated one or a swapped pair
        // fails. The second argument of Range is a count, which equals the last id only because
        // the ids begin at 1.
        Assert.Equal(Enumerable.Range(1, TutorialManager._LAST_TUTORIAL_STEP_INDEX), chain.Select(o => o.GetObjectiveId()));
        // Single throws when an id is absent or doubled, so a lookup can't quietly take the wrong
        // objective. The IsType checks built on it want the exact class and refuse a subclass.
        BaseTutorialObjective At(int id) => chain.Single(o => o.GetObjectiveId() == id);
        Assert.IsType<StealAnyPartTutorialObjective>(At(4));
        Assert.Same(UiManager.Instance.GetThiefSenseScreen()!._thiefSenseButton, Assert.IsType<PressButtonObjective>(At(5))._targetButton);
        Assert.IsType<StealPartsTutorialObjective>(At(6));
        Assert.Equal(InteractionActionType.Talk, Assert.IsType<InteractWithObjectObjective>(At(7))._interactionActionType);
        Assert.IsType<UnloadPartsFromTruckObjective>(At(8));
        Assert.IsType<WaitForPartsUnloadObjective>(At(10));
        Assert.False(Assert.IsType<PickupCardboxTutorialObjective>(At(11))._isFurnitureCardbox);
        Assert.Equal(InteractionActionType.Put, Assert.IsType<InteractWithObjectObjective>(At(13))._interactionActionType);
        Assert.IsType<ThrowCardboxToWarehouseObjective>(At(15));
        Assert.Equal(InteractionActionType.Open, Assert.IsType<InteractWithObjectObjective>(At(16))._interactionActionType);
        Assert.Equal(InteractionActionType.Use, Assert.IsType<InteractWithObjectObjective>(At(17))._interactionActionType);
        Assert.Equal(1, Assert.IsType<CheckoutClientsTutorialObjective>(At(18))._clientsToCheckoutCount);
        Assert.Equal(TaskState.Started, Assert.IsType<TaskStateTutorialObjective>(At(20))._targetTaskState);
        Assert.IsType<CompleteNpcTaskObjective>(At(23));
        Assert.IsType<BuyToolObjective>(At(27));
        Assert.IsType<UnloadPartsFromTruckObjective>(At(33));
        // Steps 36 and 38 share a class and are told apart by this flag: true for the ordering
        // step, false for the one tied to a furniture id.
        Assert.True(Assert.IsType<BuyFurnitureTutorialObjective>(At(36))._isOrderFurnitureStep);
        var cupboard = Assert.IsType<BuyFurnitureTutorialObjective>(At(38));
        Assert.False(cupboard._isOrderFurnitureStep);
        Assert.Equal(TutorialChain.WHEELS_CUPBOARD_ID, cupboard._furnitureId);
        var tire = Assert.IsType<PickupCardboxTutorialObjective>(At(39));
        Assert.True(tire._isSpecificItem && tire._specificItemType == VehiclePartClassType.Tire);
        Assert.IsType<ThrowCardboxToWarehouseObjective>(At(43));
        // This objective is done at or above its target, so a target of 0 is met by owning section
        // 0 but not at -1.
        Assert.Equal(0, Assert.IsType<UpgradeStoreGrowthObjective>(At(46))._targetStoreGrowthLevel);

        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.German, SystemLanguage.Polish })
        {
            LocalizationSystem.Instance.InitializeLocalization(language);
            foreach (var objective in chain)
            {
                var text = LocalizationSystem.Instance.GetLocalizedString(objective._tutorialDescriptionLocalizationKey);
                // A lookup that hands back the key itself counts as a missing text.
                Assert.NotEqual(objective._tutorialDescriptionLocalizationKey, text);
            }
        }
        Assert.DoesNotContain(w.Log.Lines, l => l.Message.Contains("DOES NOT EXISTS", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cleanings_speed_up_objective_marks_a_place_in_the_garage_where_its_button_shows_and_points_the_way_there()
    {
        using var w = new FoundationWorld();
        HeadlessHost.Install(w.World);
        OfflineGame.AnswerConsent(w.World);
        GameEntry.Boot(w.World);
        w.Step();
        var area = w.World.Objects.Select(o => o.GetComponent<WrenchRunner.Vehicles.PlayerInAreaChecker>())
            .OfType<WrenchRunner.Vehicles.PlayerInAreaChecker>().Single(a => a._areaType == WrenchRunner.Vehicles.WorldAreaType.WarehouseGarage);
        var inside = area.GameObject.GetComponent<WrenchRunner.Engine.Collider>()!.Bounds;
        // Height is left out, and the comparisons are strict, so a point on the edge counts as
        // outside.
        bool Inside(System.Numerics.Vector3 p) => p.X > inside.Min.X && p.X < inside.Max.X && p.Z > inside.Min.Z && p.Z < inside.Max.Z;
        // Collected before the objective starts, so the same lists serve to find what it shows and
        // to see it hidden again. GetComponent yields null on other objects and OfType drops
        // those.
        var markers = w.World.Objects.Select(o => o.GetComponent<TutorialPointAreaObject>()).OfType<TutorialPointAreaObject>().ToList();
        var arrows = w.World.Objects.Select(o => o.GetComponent<TaskArrowPointer>()).OfType<TaskArrowPointer>().ToList();

        // The cleaning is started at the worker's, outside the garage, and the garage is where the button shows.
        Assert.False(Inside(PartsCleanerBuilder.WorkerPosition));
        TutorialManager.Instance.StartTutorialObjective(UnloadVehicleScreenUI.SPEED_UP_OBJECTIVE_ID);
        var marker = Assert.Single(markers, m => m.GameObject.ActiveInHierarchy);
        Assert.True(Inside(marker.Transform.Position), $"the marker at {marker.Transform.Position} is outside the garage");
        var arrow = Assert.Single(arrows, a => a.GameObject.ActiveInHierarchy);
        Assert.True(Inside(arrow.GetCurrentTarget()), $"the direction arrow points at {arrow.GetCurrentTarget()}, outside the garage");

        TutorialManager.Instance.EndCurrentTutorialObjective();
        Assert.False(marker.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(arrows, a => a.GameObject.ActiveInHierarchy);
    }
}
