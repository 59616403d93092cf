/*
 * Plays a bust from the start of a heist to the moment the player has control again, and checks
 * where that leaves the player, truck, load, clock and save. JailWorld builds the scene in its
 * constructor; a test then calls LoadAndStartHeist, busts through the main road world and steps
 * time until the busted screen is done. What follows depends on the objective and on whether a
 * jail exists: the soft bust, the jail with or without confiscation, or a plain release. SavedData
 * reads the outcome back from disk, so the saved state is checked apart from the live one.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Heist;
using WrenchRunner.Player;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Heists;

/// <summary>A bust played out through the busted screen: the jail from objective 6, the soft bust before it.</summary>
public sealed class JailTests
{
    /// <summary>The main road slice with a clock, the building registry, the jail, a real truck and a loaded save.</summary>
    private sealed class JailWorld : IDisposable
    {
        /// <summary>
        /// The order matters: the scene is stepped once before the truck is registered and the save
        /// loaded, so components have run a frame by then. The objective is passed to the main road
        /// world and written again at the end.
        /// </summary>
        public JailWorld(int objective)
        {
            W = new MainRoadWorld(objective, new FixedRandom(30));
            W.EnterGameContext();
            Environment = new GameObject(nameof(EnvironmentManager)).AddComponent<EnvironmentManager>();
            // A multiplier of zero stops the clock from running by itself, so a change of day or
            // time seen by a test comes from the bust and not from the seconds stepped.
            Clock = new GameObject(nameof(GameTimeManager)).AddComponent<GameTimeManager>(c => c._timeMultiplier = 0f);
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 400f));
            var town = new GameObject("Town");
            var block = new GameObject("Jail", town.Transform);
            block.Transform.Position = new Vector3(60f, 6f, -55f);
            Jail = HeistContentBuilder.BuildJail(block, town.Transform);
            Truck = DrivableVehicleBuilder.BuildTruck(town.Transform, new Vector3(-5f, 0f, -14.5f), 90f);
            W.Step();
            W.Vehicles.RegisterPlayerTruckVehicle(Truck);
            W.W.LoadAndUnlock(W.Save);
            // Written after the load, so the step under test holds whatever the load left there.
            W.Tutorial._currentTutorialStepId = objective;
        }

        public MainRoadWorld W { get; }

        public EnvironmentManager Environment { get; }

        public GameTimeManager Clock { get; }

        public JailBuilding Jail { get; }

        public TruckVehicle Truck { get; }

        public BustedScreenUI Screen => W.W.World.Objects.Where(o => o.IsAlive()).SelectMany(o => o.GetComponents<BustedScreenUI>()).Single();

        /// <summary>A parked vehicle with two of its parts stolen into the truck, and the heist started on it.</summary>
        public VehicleObject LoadAndStartHeist()
        {
            // The parts are moved before the heist starts, so the truck already carries a load of
            // two when the bust comes. The vehicle is returned so that a test can check what
            // becomes of it.
            var vehicle = W.Vehicle();
            foreach (var name in new[] { "FrontPlate", "RearPlate" }) Truck.MovePartToContainer(MainRoadWorld.Part(vehicle, name));
            W.StepSeconds(0.6f);
            W.Heist.StartHeist(vehicle);
            W.Step();
            return vehicle;
        }

        /// <summary>The newest save file's container.</summary>
        public GameData SavedData()
        {
            // Takes the slot from the file name: "SaveData_3" gives 3, and a name without an
            // underscore gives -1. It throws if nothing has been saved yet.
            var newest = new DirectoryInfo(W.W.SaveFolder).GetFiles("SaveData*").OrderByDescending(f => f.LastWriteTimeUtc).First();
            int slot = newest.Name.Contains('_') ? int.Parse(newest.Name[(newest.Name.IndexOf('_') + 1)..], System.Globalization.CultureInfo.InvariantCulture) : -1;
            return GameDataJson.Read(W.W.ReadSlotText(slot));
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// At objective 9 the two parts stay on the truck and no popup text is expected; at 10 the load
    /// drops to 0 and the arrest notice is shown. The new day and the move to the jail apply to
    /// both.
    /// </summary>
    [Theory]
    [InlineData(9, 2, null)]
    [InlineData(10, 0, "ui_arrest_info")]
    public void A_bust_wakes_the_player_in_jail_the_next_morning_and_confiscates_the_load_after_objective_9(int objective, int partsLeft, string? notice)
    {
        using var j = new JailWorld(objective);
        uint day = j.Clock.CurrentDayNumber;
        var vehicle = j.LoadAndStartHeist();
        Assert.Equal(2, j.Truck.PartsInContainer.Count);
        j.W.Bust();
        Assert.True(j.Screen.IsShowing);
        Assert.True(j.W.Heist.WasPlayerCatched);
        // Long enough for the busted screen to close by itself; the checks below depend on it
        // having finished.
        j.W.StepSeconds(2.5f);

        Assert.False(j.Screen.IsShowing);
        Assert.False(j.W.Heist.WasPlayerCatched);
        Assert.Equal(day + 1, j.Clock.CurrentDayNumber);
        Assert.Equal(JailBuilding.JAIL_DAY_START_SECONDS, j.Clock.CurrentTime, 0);
        Assert.True(Vector3.Distance(HeistContentBuilder.JailPlayerPosition, j.W.Body.Transform.Position) < 0.5f, $"player at {j.W.Body.Transform.Position}");
        Assert.True(Vector3.Distance(HeistContentBuilder.JailTruckPosition, j.Truck.Transform.Position) < 1f, $"truck at {j.Truck.Transform.Position}");
        Assert.Equal(partsLeft, j.Truck.PartsInContainer.Count);
        Assert.Equal(notice is null ? null : LocalizationSystem.Instance.GetLocalizedString(notice), j.W.Popup.ShownText);
        // The heist's vehicle is gone in both cases, even where the parts taken from it are kept.
        Assert.False(vehicle.IsAlive());

        // The save is taken once the jail has done its work: the load as it is now, the player at the jail.
        var data = j.SavedData();
        Assert.Equal(partsLeft, data.GetData<List<VehiclePartSerializationData>>(TruckVehicle.PARTS_ON_TRUCK_KEY)!.Count);
        var saved = data.GetData<SerializableVector3>(PlayerObject.PLAYER_POSITION_KEY);
        Assert.True(Vector3.Distance(HeistContentBuilder.JailPlayerPosition, new Vector3(saved.XValue, saved.YValue, saved.ZValue)) < 0.5f);

        // A new heist can start only if the bust left no state behind that still blocks it.
        j.W.Heist.StartHeist(j.W.Vehicle());
        Assert.True(j.W.Heist.IsHeistLive);
    }

    [Fact]
    public void Up_to_objective_5_a_bust_sends_the_player_back_to_the_warehouse_without_a_new_day_or_confiscation()
    {
        using var j = new JailWorld(5);
        uint day = j.Clock.CurrentDayNumber;
        j.LoadAndStartHeist();
        j.W.Bust();
        j.W.StepSeconds(2.5f);
        Assert.False(j.W.Heist.WasPlayerCatched);
        // The clock is frozen, so an unchanged day number shows that the bust did not advance it.
        Assert.Equal(day, j.Clock.CurrentDayNumber);
        Assert.Equal(2, j.Truck.PartsInContainer.Count);
        Assert.True(Vector3.Distance(TutorialManager.Step5BustedPosition, j.W.Body.Transform.Position) < 0.5f, $"player at {j.W.Body.Transform.Position}");
    }

    [Fact]
    public void A_bust_without_a_jail_lets_the_player_go_rather_than_blocking_heists_for_good()
    {
        // Uses the main road world directly, so no jail is built, and objective 20 is well past
        // the range of the soft bust. The caught flag must still be cleared.
        using var w = new MainRoadWorld(20, new FixedRandom(30));
        w.Heist.StartHeist(w.Vehicle());
        w.Bust();
        w.StepSeconds(2.5f);
        Assert.False(w.Heist.WasPlayerCatched);
    }
}
