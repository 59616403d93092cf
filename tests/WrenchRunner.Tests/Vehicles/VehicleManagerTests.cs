/*
 * Drives VehicleManager through spawning, hiding by distance, saving and loading, entering and
 * leaving, and the change of day. Spawns are tasks that complete over later frames, so the tests
 * step the world until they are done before they read SpawnedVehicles. Points replaces the
 * manager's spawn points with a known row, and FixedRandom settles how many are drawn. Each test
 * owns its worlds through using, while the manager's and player's events are static and have to be
 * unsubscribed by whoever listens.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Heist;
using WrenchRunner.Player;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Vehicles;

public sealed class VehicleManagerTests
{
    /// <summary>Spawn points 12 m apart along x at z = 40, on the manager's list in order.</summary>
    private static List<VehicleSpawnpoint> Points(MainRoadWorld w, int count)
    {
        w.EnterGameContext();
        var parent = new GameObject("Points");
        var points = Enumerable.Range(0, count)
            .Select(i => MainRoadBuilder.Spawnpoint(parent.Transform, "Point" + i, new Vector3(i * 12f, 0f, 40f), 90f)).ToList();
        // Ids equal list positions, 0 to count - 1, which lets the load test use 99 as an id that
        // no point has.
        for (int i = 0; i < points.Count; i++) points[i].SpawnpointId = i;
        w.Vehicles._theftVehicleSpawnpoints = points;
        return points;
    }

    /// <summary>The result of a spawn that has completed (the test stepped past it).</summary>
    private static VehicleObject Spawned(Task<VehicleObject?> spawn)
    {
        // Checked before Result is read, because Result on an unfinished task would block the
        // thread that has to step the world.
        Assert.True(spawn.IsCompletedSuccessfully, "the spawn has not finished");
        return spawn.Result ?? throw new InvalidOperationException("nothing was spawned");
    }

    /// <summary>
    /// The box is 1 m thick and centred at y = -0.5, so its top lies at y = 0, the height the cars
    /// are placed at.
    /// </summary>
    private static void Ground()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 400f));
    }

    /// <summary>
    /// The rows read min, max, drawn, points, blocked, spawned. With 7 drawn but only 3 points, 3
    /// vehicles appear; with 4 drawn and all 6 points blocked, none do.
    /// </summary>
    [Theory]
    [InlineData(3, 6, 5, 8, 0, 5)]
    [InlineData(3, 6, 4, 8, 0, 4)]
    [InlineData(5, 8, 7, 3, 0, 3)]
    [InlineData(3, 6, 4, 6, 6, 0)]
    public void Spawning_tries_n_of_min_to_max_shuffled_points_skipping_taken_ones_without_a_replacement(int min, int max, int drawn, int pointCount, int blocked, int spawned)
    {
        var random = new FixedRandom(drawn);
        using var w = new MainRoadWorld(random: random);
        var points = Points(w, pointCount);
        foreach (var point in points.Take(blocked))
        {
            var standing = new GameObject("Standing");
            // Raised by 1 m, the 1.4 m high box spans y = 0.3 to 1.7 above the point, clear of the
            // ground level but in the way of a vehicle.
            standing.Transform.Position = point.Transform.Position + Vector3.UnitY;
            standing.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.4f, 4f));
            standing.AddComponent<DriveableVehicle>();
        }
        w.Vehicles._minSpawnedVehiclesAmount = min;
        w.Vehicles._maxSpawnedVehiclesAmount = max;
        w.Step();
        // Drops the ranges asked for while the world was set up and stepped, so that entry 0 is
        // the amount drawn by SpawnVehicles.
        random.IntRanges.Clear();
        var spawning = w.Vehicles.SpawnVehicles();
        w.StepUntil(() => spawning.IsCompleted);
        Assert.Equal((min, max), random.IntRanges[0]);
        Assert.Equal(spawned, w.Vehicles.SpawnedVehicles.Count);
        int tried = Math.Min(drawn, pointCount);
        // A tried point stops being free even if nothing could be spawned there. In the last row 4
        // of the 6 blocked points are used up and the other 2 stay free, which shows that no
        // replacement was looked for.
        Assert.Equal(tried, points.Count(p => !p._isSpawnpointFree));
        // The link has to hold both ways: the point refers to the vehicle, and the vehicle's
        // record carries that point's id.
        Assert.All(w.Vehicles.SpawnedVehicles, v => Assert.Contains(points, p => ReferenceEquals(p.SpawnpointVehicle, v) && p.SpawnpointId == v.GetVehicleSerializationData().SpawnpointId));
    }

    [Fact]
    public void Amounts_the_wrong_way_round_are_swapped_with_a_warning_instead_of_throwing()
    {
        var random = new FixedRandom(4);
        using var w = new MainRoadWorld(random: random);
        Points(w, 6);
        w.Vehicles._minSpawnedVehiclesAmount = 6;
        w.Vehicles._maxSpawnedVehiclesAmount = 3;
        random.IntRanges.Clear();
        var spawning = w.Vehicles.SpawnVehicles();
        w.StepUntil(() => spawning.IsCompleted);
        // The limits 6 and 3 reach the random source as (3, 6), so the fixed draw of 4 still
        // decides the count.
        Assert.Equal((3, 6), random.IntRanges[0]);
        Assert.Equal(4, w.Vehicles.SpawnedVehicles.Count);
        Assert.Equal(1, w.W.CountLog("the wrong way round"));
    }

    [Fact]
    public void In_the_tutorial_only_kind_0_stands_on_the_tutorial_point_and_a_second_call_replaces_it()
    {
        using var w = new MainRoadWorld(objective: 2);
        // Four ordinary points are on offer, so a single vehicle on the tutorial point shows that
        // they are passed over at this objective.
        Points(w, 4);
        var tutorial = MainRoadBuilder.Spawnpoint(new GameObject("T").Transform, "Tutorial", new Vector3(-20f, 0f, 0f), 0f);
        w.Vehicles._tutorialVehicleSpawnpoint = tutorial;
        var spawning = w.Vehicles.SpawnVehicles();
        w.StepUntil(() => spawning.IsCompleted);
        var first = Assert.Single(w.Vehicles.SpawnedVehicles);
        Assert.Equal(0, first.GetVehicleSerializationData().VehicleId);
        Assert.Same(first, tutorial.SpawnpointVehicle);
        spawning = w.Vehicles.SpawnVehicles();
        w.StepUntil(() => spawning.IsCompleted);
        w.Step();
        var second = Assert.Single(w.Vehicles.SpawnedVehicles);
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive());
    }

    [Fact]
    public void Far_vehicles_are_hidden_by_the_pass_and_only_shown_or_touched_ones_are_saved()
    {
        using var w = new MainRoadWorld();
        w.EnterGameContext();
        // From here the three vehicles are about 10, 100 and 120 m away, so with a limit of 50 m
        // only the first stays visible.
        w.Body.Transform.Position = new Vector3(0f, 1f, 0f);
        w.Vehicles._spawnedVehiclesVisibilityDistance = 50f;
        var near = w.Vehicles.SpawnVehicle(0, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var far = w.Vehicles.SpawnVehicle(1, new Vector3(100f, 0f, 0f), Quaternion.Identity);
        var touched = w.Vehicles.SpawnVehicle(2, new Vector3(0f, 0f, 120f), Quaternion.Identity);
        w.StepUntil(() => near.IsCompleted && far.IsCompleted && touched.IsCompleted);
        var touchedVehicle = Spawned(touched);
        // A suspicious action marks this vehicle as touched, which gets it into the save although
        // it is out of sight.
        touchedVehicle.HandleSuspiciousActionDone(touchedVehicle.VehicleParts[0], InteractionActionType.Grab);
        // Gives the visibility pass time to run; hiding is not immediate on spawning.
        w.StepSeconds(2.5f);
        Assert.True(Spawned(near).GameObject.ActiveSelf);
        Assert.False(Spawned(far).GameObject.ActiveSelf);
        Assert.False(touchedVehicle.GameObject.ActiveSelf);
        Assert.EndsWith("_1", Spawned(far).Name);
        var data = new GameData();
        w.Vehicles.OnSaveGame(data);
        var saved = data.GetData<List<VehicleSerializationData>>(VehicleManager.VEHICLES_DATA_KEY)!;
        // Kind 0 is saved because it was shown and kind 2 because it was touched; kind 1 was
        // neither and is left out.
        Assert.Equal(new[] { 0, 2 }, saved.Select(r => r.VehicleId));
    }

    /// <summary>
    /// At objective 5 only the saved vehicle stands. At 6 the fixed draw of 3 adds three more on
    /// the three free points, 1 + 3 = 4.
    /// </summary>
    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 4)]
    public void A_load_recreates_the_saved_vehicles_warns_of_a_lost_spawn_point_and_fills_the_rest_a_second_later_from_objective_6(int objective, int expected)
    {
        var records = new List<VehicleSerializationData>();
        // The first world is disposed at the end of this block, before the second is built, so
        // only the plain records pass from one to the other.
        using (var first = new MainRoadWorld())
        {
            var vehicle = first.Vehicles.SpawnVehicle(3, new Vector3(5f, 0f, 5f), MathUtil.FromEulerDegrees(0f, 45f, 0f));
            first.StepUntil(() => vehicle.IsCompleted);
            Spawned(vehicle).SetSpawnpointId(99);
            records.Add(Spawned(vehicle).GetVehicleSerializationData());
        }
        var data = new GameData();
        data.AddData(VehicleManager.VEHICLES_DATA_KEY, records);
        // The round trip through JSON makes the load work on what a save file holds instead of the
        // live record objects.
        data = GameDataJson.Read(GameDataJson.Serialize(data));

        using var w = new MainRoadWorld(objective: objective, random: new FixedRandom(3));
        Points(w, 3);
        w.Vehicles._minSpawnedVehiclesAmount = 3;
        w.Vehicles._maxSpawnedVehiclesAmount = 4;
        w.Vehicles.OnLoadGame(data);
        w.StepUntil(() => w.Vehicles.SpawnedVehicles.Count == 1);
        w.Step();
        var loaded = Assert.Single(w.Vehicles.SpawnedVehicles);
        Assert.Equal(1, w.W.CountLog("Spawnpoint with id 99 does not exists!"));
        Assert.True(loaded.ForceSerialize);
        Assert.Equal(45f, loaded.Transform.EulerAngles.Y, 2);
        // Passes the one-second delay before the fill. At objective 5 the count must still be 1
        // after it.
        w.StepSeconds(1.5f);
        if (expected > 1) w.StepUntil(() => w.Vehicles.SpawnedVehicles.Count == expected);
        Assert.Equal(expected, w.Vehicles.SpawnedVehicles.Count);
    }

    /// <summary>The order of what happens around entering and leaving: (body on or off | vehicle event, current vehicle at that moment).</summary>
    private sealed class Recorder : IDisposable
    {
        /// <summary>
        /// Each entry also notes whether CurrentVehicle was set when the event fired, so the tests
        /// can check the order of events against that assignment.
        /// </summary>
        public readonly List<string> Events = new();

        public Recorder()
        {
            PlayerManager.e_OnPlayerObjectStateChanged += OnBody;
            VehicleManager.e_OnPlayerVehicleStateChanged += OnVehicle;
        }

        private void OnBody(bool on) => Events.Add($"body {(on ? "on" : "off")}, driving {VehicleManager.Instance.CurrentVehicle is not null}");

        private void OnVehicle(DriveableVehicle vehicle, PlayerVehicleState state) => Events.Add($"{state}, driving {VehicleManager.Instance.CurrentVehicle is not null}");

        /// <summary>
        /// The events are static and outlive the test; a handler left on them would go on recording
        /// during later tests.
        /// </summary>
        public void Dispose()
        {
            PlayerManager.e_OnPlayerObjectStateChanged -= OnBody;
            VehicleManager.e_OnPlayerVehicleStateChanged -= OnVehicle;
        }
    }

    [Fact]
    public void Entering_and_leaving_run_in_order_and_a_blocked_exit_changes_nothing()
    {
        using var w = new MainRoadWorld();
        // Declared after the world, so it is disposed first and hears nothing of the world's
        // teardown.
        using var record = new Recorder();
        w.EnterGameContext();
        Ground();
        var car = DrivableVehicleBuilder.BuildHatchback(new GameObject("Town").Transform, new Vector3(0f, 0f, 20f), 0f);
        w.StepSeconds(1f);
        car.Interact(ActionAssets.Get(ActionAssets.ENTER_VEHICLE));
        var controller = car.GetVehicleController()!;
        Assert.Same(car, w.Vehicles.CurrentVehicle);
        Assert.Same(controller, VehicleController.ActiveVehicle);
        Assert.True(controller.EngineRunning);
        Assert.Equal(VehicleCameraMode.FirstPerson, controller.CameraMode);
        Assert.False(w.Body.GameObject.ActiveSelf);
        Assert.True(car._lightsContainer!.ActiveSelf);
        // CurrentVehicle is already set when the body is switched off, and the vehicle event comes
        // last, so listeners to both can rely on it.
        Assert.Equal(new[] { "body off, driving True", "EnteredVehicle, driving True" }, record.Events);

        var wall = new GameObject("Wall");
        // The wall stands exactly on the exit place, which makes ExitVehicle refuse: the car stays
        // current and no third event is recorded.
        wall.Transform.Position = car.GetExitTransform().Position;
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f, 3f, 6f));
        w.Step(2);
        w.Vehicles.ExitVehicle();
        Assert.Same(car, w.Vehicles.CurrentVehicle);
        Assert.Equal(2, record.Events.Count);

        GameObject.Destroy(wall);
        w.Step(2);
        w.Vehicles.ExitVehicle();
        w.Step();
        Assert.Null(w.Vehicles.CurrentVehicle);
        Assert.Null(VehicleController.ActiveVehicle);
        Assert.False(controller.EngineRunning);
        Assert.False(car._lightsContainer.ActiveSelf);
        Assert.True(w.Body.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(car.GetExitTransform().Position, w.Body.Transform.Position) < 0.01f);
        // Skips the two entries from entering. Both leaving events fire while CurrentVehicle is
        // still set; it is cleared only after them.
        Assert.Equal(new[] { "body on, driving True", "ExitedVehicle, driving True" }, record.Events.Skip(2));
    }

    [Fact]
    public void A_bust_puts_the_player_out_on_the_other_side_when_the_exit_is_blocked()
    {
        using var w = new MainRoadWorld();
        w.EnterGameContext();
        Ground();
        var car = DrivableVehicleBuilder.BuildHatchback(new GameObject("Town").Transform, new Vector3(0f, 0f, 20f), 0f);
        w.StepSeconds(1f);
        w.Vehicles.EnterVehicle(car);
        var wall = new GameObject("Wall");
        wall.Transform.Position = car.GetExitTransform().Position;
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f, 3f, 6f));
        w.Step(2);
        // The police catching the player: the heist manager's bust announces PlayerBusted.
        typeof(HeistManager).GetMethod("Bust", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(w.Heist, null);
        w.Step();
        Assert.Null(w.Vehicles.CurrentVehicle);
        Assert.True(w.Body.GameObject.ActiveSelf);
        // The walled exit is on the other side of the car, so a place more than 1 m towards +x
        // from its centre means the far side was used.
        Assert.True(w.Body.Transform.Position.X > car.Transform.Position.X + 1f, $"out at {w.Body.Transform.Position}");
    }

    [Fact]
    public void A_new_day_while_driving_a_registered_vehicle_puts_the_player_out_before_the_vehicles_are_replaced()
    {
        using var w = new MainRoadWorld();
        w.EnterGameContext();
        var clock = new GameObject(nameof(GameTimeManager)).AddComponent<GameTimeManager>();
        Points(w, 2);
        w.Vehicles._minSpawnedVehiclesAmount = 2;
        w.Vehicles._maxSpawnedVehiclesAmount = 3;
        var parked = w.Vehicles.SpawnVehicle(0, new Vector3(0f, 0f, 10f), Quaternion.Identity);
        w.StepUntil(() => parked.IsCompleted);
        // Makes a spawned, registered vehicle drivable, so the car the player sits in is one of
        // those the new day replaces.
        var drivable = Spawned(parked).GameObject.AddComponent<DriveableVehicle>();
        w.Vehicles.EnterVehicle(drivable);
        clock.HandleNextDay();
        // Checked without a step in between: the player must be out by the time HandleNextDay
        // returns, before the old vehicles go.
        Assert.Null(w.Vehicles.CurrentVehicle);
        // The drawn amount is at least 2 and there are only two points, so two vehicles result
        // whatever the random source gives.
        w.StepUntil(() => w.Vehicles.SpawnedVehicles.Count == 2);
        Assert.True(w.Body.GameObject.ActiveSelf);
        Assert.False(Spawned(parked).IsAlive());
        Assert.Equal(1u, clock.CurrentDayNumber);
    }
}
