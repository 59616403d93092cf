/*
 * Checks the state a parked VehicleObject keeps: the count of suspicious actions towards its
 * alarm, the observation lock after a heist, the truck in range, the saved record, the task parts
 * and the loose valuables. Most tests act by stealing named parts through TakePart, step the world
 * where time matters, and read the vehicle's counters and its parts' flags. They share the field
 * _w, which Reset replaces with a world at a chosen objective and with fixed random draws, so
 * Reset has to come before the vehicle is built.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Vehicles;

public sealed class VehicleObjectTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Reset swaps it; Dispose then tears down whichever world is current.
    /// </summary>
    private MainRoadWorld _w = new();

    public void Dispose()
    {
        _w.Settle();
        _w.Dispose();
    }

    private static InteractionActionSO Steal(VehiclePartObject part) =>
        part._interactionActions.First(a => VehiclePartObject.IsStealAction(a.GetInteractionActionType()));

    /// <summary>
    /// Disposes the old world before it makes the new one, so nothing obtained from _w earlier may
    /// be used afterwards. The draws are the values the random source will hand out.
    /// </summary>
    private void Reset(int objective, params int[] draws)
    {
        _w.Dispose();
        _w = new MainRoadWorld(objective, new FixedRandom(draws));
    }

    private static void TakePart(VehicleObject vehicle, string name)
    {
        var part = MainRoadWorld.Part(vehicle, name);
        part.Interact(Steal(part));
    }

    /// <summary>
    /// At objective 5 the prepared draw of 4 is ignored in favour of the tutorial constant; from
    /// objective 6 the draw itself becomes the threshold.
    /// </summary>
    [Theory]
    [InlineData(5, 4, VehicleObject.EARLY_TUTORIAL_ALARM_THRESHOLD)]
    [InlineData(6, 4, 4)]
    [InlineData(47, 6, 6)]
    public void The_alarm_threshold_is_drawn_at_the_first_suspicious_action(int objective, int draw, int expected)
    {
        Reset(objective, draw);
        var vehicle = _w.Vehicle();
        // Zero stands for a threshold not drawn yet, so merely creating the vehicle must not
        // settle it.
        Assert.Equal(0, vehicle.SusActionsToAlarmCount);
        TakePart(vehicle, "RearPlate");
        Assert.Equal(expected, vehicle.SusActionsToAlarmCount);
        if (objective > 5) Assert.Contains(((FixedRandom)_w.W.World.Random).IntRanges, r => r == (2, 7));
    }

    [Fact]
    public void An_early_tutorial_threshold_is_kept_after_the_tutorial_moves_on()
    {
        Reset(4);
        var vehicle = _w.Vehicle();
        TakePart(vehicle, "RearPlate");
        _w.Objective = 47;
        // With the plate above this makes four suspicious actions. The threshold was settled at
        // the first, so the later objective neither redraws it nor sets off the alarm.
        foreach (var name in new[] { "FrontPlate", "MirrorL", "MirrorR" }) TakePart(vehicle, name);
        Assert.Equal(VehicleObject.EARLY_TUTORIAL_ALARM_THRESHOLD, vehicle.SusActionsToAlarmCount);
        Assert.False(vehicle.WasAlarmActivated);
        Assert.False(_w.Heist.IsHeistLive);
    }

    [Fact]
    public void At_the_threshold_the_alarm_starts_the_heist_and_the_heist_end_locks_the_vehicle_under_observation()
    {
        // The fixed draw of 2 makes the second stolen part the one that sets off the alarm.
        Reset(47, 2);
        var vehicle = _w.Vehicle();
        TakePart(vehicle, "RearPlate");
        Assert.False(vehicle.WasAlarmActivated);
        TakePart(vehicle, "FrontPlate");
        Assert.True(vehicle.WasAlarmActivated);
        Assert.True(_w.Heist.IsHeistLive);
        Assert.Same(vehicle, _w.Heist.HeistTargetVehicle);
        _w.StepSeconds(0.3f);
        Assert.Contains(vehicle._alarmLights, l => l.PartLight.ActiveSelf);

        _w.Heist.FinishHeist();
        Assert.True(vehicle.IsLockedFromInteraction);
        Assert.Equal(VehicleObject._OBSERVATION_TIME_LEFT_BASE_TIME, vehicle.GetObservationTimeLeft());
        var mirror = MainRoadWorld.Part(vehicle, "MirrorL");
        // The mirror was never touched, yet it is refused: the lock covers the whole vehicle and
        // not just the parts that were handled.
        Assert.False(mirror.CanBeInteracted());

        _w.StepSeconds(90f);
        // Half is left after 90 s, so the full observation lasts 180 s; the 91 s below bring the
        // total to 181 and just pass its end.
        Assert.Equal(0.5f, vehicle.GetObservationTimeLeft(normalized: true), 0.01f);
        Assert.False(mirror.CanBeInteracted());
        _w.StepSeconds(91f);
        Assert.Equal(0f, vehicle.GetObservationTimeLeft());
        Assert.True(mirror.CanBeInteracted());
        Assert.False(vehicle.WasAlarmActivated);
        // The end of the observation clears the alarm and the action count, so the vehicle can be
        // robbed afresh. The threshold reads 2, the only value the random source was given.
        Assert.Equal(0, vehicle.SusActionsPerformed);
        Assert.Equal(2, vehicle.SusActionsToAlarmCount);
        _w.Step(2);
        Assert.DoesNotContain(vehicle._alarmLights, l => l.PartLight.ActiveSelf);
    }

    [Fact]
    public void Suspicious_actions_past_the_threshold_start_the_heist_again_which_the_manager_ignores()
    {
        Reset(47, 2);
        var vehicle = _w.Vehicle();
        int starts = 0;
        Heist.HeistManager.e_OnHeistStateChanged += Count;
        try
        {
            foreach (var name in new[] { "RearPlate", "FrontPlate", "MirrorL" }) TakePart(vehicle, name);
        }
        finally
        {
            // The event is static, so the local handler is removed even if a steal throws;
            // otherwise it would count heists of later tests.
            Heist.HeistManager.e_OnHeistStateChanged -= Count;
        }
        Assert.Equal(1, starts);
        // The third action is still counted although the heist was announced only once.
        Assert.Equal(3, vehicle.SusActionsPerformed);

        void Count(Heist.HeistStateType state)
        {
            if (state == Heist.HeistStateType.Started) starts++;
        }
    }

    [Fact]
    public void The_truck_in_range_makes_the_parts_stealable()
    {
        var vehicle = _w.Vehicle();
        var truck = new GameObject("TruckBody");
        truck.AddComponent<BoxCollider>(c => c.Size = new System.Numerics.Vector3(2f, 1f, 5f));
        // Kinematic, so the truck stays where it is put and does not fall or get pushed during the
        // steps.
        truck.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        truck.AddComponent<TruckVehicle>();
        truck.Transform.Position = vehicle.Transform.Position + new System.Numerics.Vector3(0f, 1f, 3f);
        // Range is judged only once the vehicle has finished its delayed start, hence the constant
        // plus a small margin.
        _w.StepSeconds(VehicleObject.STARTUP_DELAY_SECONDS + 0.2f);
        Assert.True(vehicle.WasVehicleInitialized);
        Assert.All(vehicle.VehicleParts, p => Assert.True(p.IsStealable));
        // Moves the truck from 3 m to 33 m away, out of range, and the parts must lose their
        // stealable flag again.
        truck.Transform.Position += new System.Numerics.Vector3(0f, 0f, 30f);
        _w.StepSeconds(0.1f);
        Assert.All(vehicle.VehicleParts, p => Assert.False(p.IsStealable));
    }

    [Fact]
    public void Loading_removes_the_parts_without_a_record_and_applies_the_others()
    {
        var saved = _w.Vehicle();
        var window = MainRoadWorld.Part(saved, "Windscreen");
        var hood = MainRoadWorld.Part(saved, "Hood");
        hood._isLocked = false;
        hood.HandleOpenClosedAnimation();
        var record = saved.GetVehicleSerializationData();
        int windowIndex = saved.VehicleParts.ToList().IndexOf(window);
        int kept = saved.VehicleParts.Count - 2;
        // PartUniqueId is the part's index in VehicleParts. The last two parts lose their records,
        // and the windscreen's record gets two Destroy actions, enough to shatter it, so both ways
        // of losing a part are covered.
        record.PartSerializationDatas = record.PartSerializationDatas
            .Where(p => p.PartUniqueId < kept)
            .Select(p => p.PartUniqueId == windowIndex ? p with { DestroyActionsCount = 2 } : p)
            .ToList();

        var loaded = _w.Vehicle();
        loaded.LoadVehicleSerializationData(record);
        _w.StepSeconds(0.5f);
        var parts = loaded.VehicleParts;
        // Removed parts keep their slots in the list, so index i still matches PartUniqueId after
        // loading.
        for (int i = 0; i < parts.Count; i++) Assert.Equal(i < kept && i != windowIndex, parts[i].IsAlive());
        var loadedHood = MainRoadWorld.Part(loaded, "Hood");
        Assert.True(loadedHood.IsOpened);
        Assert.False(loadedHood.IsLocked);
        Assert.True(loaded.ForceSerialize);
    }

    [Fact]
    public void Loading_an_empty_part_list_keeps_every_part()
    {
        var vehicle = _w.Vehicle();
        int count = vehicle.VehicleParts.Count;
        // No part records are given here. That counts as nothing known about the parts, unlike a
        // partly filled list, where a part without a record is removed.
        vehicle.LoadVehicleSerializationData(new VehicleSerializationData { SusActionsToAlarmCount = 3, SusActionsPerformed = 1, ObservationTimeLeft = 10f });
        _w.Step();
        Assert.Equal(count, vehicle.VehicleParts.Count(p => p.IsAlive()));
        Assert.Equal(3, vehicle.SusActionsToAlarmCount);
        Assert.Equal(1, vehicle.SusActionsPerformed);
        // The tolerance allows for the one frame of countdown that has already run.
        Assert.Equal(10f, vehicle.GetObservationTimeLeft(), 0.05f);
    }

    [Fact]
    public void A_vehicle_saved_with_its_alarm_on_loads_locked()
    {
        var vehicle = _w.Vehicle();
        // Only the alarm flag is set in the record, so the lock must follow from it and not from a
        // saved lock flag.
        vehicle.LoadVehicleSerializationData(new VehicleSerializationData { WasAlarmActivated = 1 });
        Assert.True(vehicle.IsLockedFromInteraction);
        Assert.All(vehicle.VehicleParts, p => Assert.True(p.IsBlockedFromInteraction));
    }

    [Fact]
    public void The_saved_record_keeps_the_game_s_field_names_and_integer_flags()
    {
        var vehicle = _w.Vehicle();
        vehicle.HandleVehicleInteractionBlock(true);
        var data = new GameData();
        data.AddData("VEHICLES_DATA", new List<VehicleSerializationData> { vehicle.GetVehicleSerializationData() });
        Assert.True(data.TryGetData<List<VehicleSerializationData>>("VEHICLES_DATA", out var back));
        var record = Assert.Single(back);
        Assert.Equal(1, record.IsLockedFromInteraction);
        Assert.Equal(vehicle.VehicleParts.Count, record.PartSerializationDatas.Count);
        Assert.All(record.PartSerializationDatas, p => Assert.Equal(1, p.IsBlockedFromInteraction));
        // Ids run 0, 1, 2 and on in vehicle order; loading relies on this to match records to
        // parts.
        Assert.Equal(Enumerable.Range(0, vehicle.VehicleParts.Count), record.PartSerializationDatas.Select(p => p.PartUniqueId));
        string json = GameJson.Serialize(record);
        // Saved data is read back by these names, so renaming a property would lose its value in
        // existing saves.
        foreach (var key in new[] { "PartSerializationDatas", "StealableItemSerializationDatas", "VehiclePosition", "VehicleRotationEuler", "VehicleId",
            "WasAlarmActivated", "IsLockedFromInteraction", "SusActionsToAlarmCount", "SusActionsPerformed", "SpawnpointId", "ObservationTimeLeft",
            "PartId", "PartUniqueId", "PartVehicleId", "IsBlockedFromInteraction", "IsLocked", "IsOpened", "DestroyActionsCount" })
        {
            Assert.Contains($"\"{key}\"", json);
        }
    }

    [Fact]
    public void Task_parts_are_marked_once_per_listed_id_in_vehicle_order()
    {
        var vehicle = _w.Vehicle();
        int tire = VehicleModelBuilder.TIRE_ID;
        // The id is listed twice, so two wheels are marked, the first two in vehicle order, and
        // the rest stay unmarked.
        vehicle.TargetStealableParts(new List<int> { tire, tire });
        var marked = vehicle.VehicleParts.Where(p => p.IsPartToStealFromTask()).ToList();
        Assert.Equal(new[] { "WheelFL", "WheelFR" }, marked.Select(p => p.Name));
        Assert.True(vehicle.HasStealablePartWithId(tire));
    }

    [Fact]
    public void Task_draws_skip_wheel_wrench_and_unowned_tools_and_fall_back_to_a_crowbar_part()
    {
        // Owning the wheel wrench rules out a missing tool as the reason why no tyre is drawn.
        _w.Own(ToolType.WheelWrench);
        var vehicle = _w.Vehicle();
        var ids = vehicle.GetPartsToStealForTask();
        Assert.NotEmpty(ids);
        Assert.All(ids, id => Assert.NotEqual(VehicleModelBuilder.TIRE_ID, id));
        Assert.All(ids, id => Assert.Contains(vehicle.VehicleParts, p => p.GetPartId() == id && p.GetPartStealToolType() == ToolType.Crowbar));
    }

    [Fact]
    public void A_saved_loose_valuable_comes_back_and_grabbing_it_pays_money()
    {
        var vehicle = _w.Vehicle();
        vehicle.LoadVehicleSerializationData(new VehicleSerializationData
        {
            StealableItemSerializationDatas = new List<StealableItemSerializationData> { new() { StealableItemTypeIndex = 0, StealableItemSpawnpointId = 0 } },
        });
        _w.StepSeconds(0.5f);
        var place = vehicle._stealableItemsSpawnpoints.First(p => p.SpawnpointId == 0).SpawnpointObject;
        // Single also proves that one record puts exactly one item at its place.
        var item = Assert.Single(place.Children).GameObject.GetComponent<StealableItem>()!;
        Assert.Single(vehicle.GetVehicleSerializationData().StealableItemSerializationDatas!);
        float money = _w.Player.GetPlayerCurrencyAmount(CurrencyType.Money);
        item.Interact(item.GetAvaliableInteractionActions().Single(a => a.GetInteractionActionType() == InteractionActionType.Grab));
        _w.Step();
        Assert.False(item.IsAlive());
        Assert.InRange(_w.Player.GetPlayerCurrencyAmount(CurrencyType.Money) - money, StealableItem.MIN_MONEY, StealableItem.MAX_MONEY);
        // A grabbed item leaves the record at once, and the list is then empty, not null.
        Assert.Empty(vehicle.GetVehicleSerializationData().StealableItemSerializationDatas!);
    }
}
