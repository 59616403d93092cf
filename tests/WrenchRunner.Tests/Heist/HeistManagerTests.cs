/*
 * Drives HeistManager through a heist: start, police countdown with or without a jammer, and the
 * ends by bust or by leaving the area circle, plus the thief sense. MainRoadWorld supplies the
 * player, vehicles and manager, and a FixedRandom supplies the police delay so that times are
 * exact. The constructor hooks two static events into lists, which let tests check the order of
 * state changes as well as the final state. Reset swaps in a fresh world and empties both lists,
 * so vehicles and other objects must be fetched after it.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Heist;
using WrenchRunner.Player;
using WrenchRunner.Tests.Vehicles;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Tests.Heists;

public sealed class HeistManagerTests : IDisposable
{
    /// <summary>
    /// Heist states in the order they were raised since the last clear. The field is readonly
    /// because unsubscribing relies on it being the same list.
    /// </summary>
    private readonly List<HeistStateType> _states = new();
    private readonly List<bool> _senses = new();
    /// <summary>
    /// Replaced by Reset, so a reference taken from an earlier world points to disposed objects.
    /// </summary>
    private MainRoadWorld _w;

    public HeistManagerTests()
    {
        _w = new MainRoadWorld();
        // The events are static and not tied to a world, so these handlers stay attached when
        // Reset replaces it and need no new subscription.
        HeistManager.e_OnHeistStateChanged += _states.Add;
        HeistManager.e_OnThiefSenseStateChanged += _senses.Add;
    }

    public void Dispose()
    {
        // Removing a freshly written delegate works because two delegates for the same method on
        // the same list are equal. Without it the static event would keep feeding lists of
        // finished tests.
        HeistManager.e_OnHeistStateChanged -= _states.Add;
        HeistManager.e_OnThiefSenseStateChanged -= _senses.Add;
        _w.Dispose();
    }

    /// <summary>
    /// Disposes the old world before building the next, as managers are reached through static
    /// instances. The lists are cleared last, which also drops events raised during the swap. The
    /// draws are the values the fixed random hands out, the police seconds being the one used here.
    /// </summary>
    private void Reset(int objective, params int[] draws)
    {
        _w.Dispose();
        _w = new MainRoadWorld(objective, new FixedRandom(draws));
        _states.Clear();
        _senses.Clear();
    }

    /// <summary>
    /// Starts a heist in a new world and returns its target; the Started event is already in
    /// _states when this returns.
    /// </summary>
    private VehicleObject StartedHeist(int objective = 47, int policeSeconds = 30)
    {
        Reset(objective, policeSeconds);
        var vehicle = _w.Vehicle();
        _w.Heist.StartHeist(vehicle);
        return vehicle;
    }

    /// <summary>Keeps the police-delay offer out of the way of countdown tests.</summary>
    private void NoDelayOffer()
    {
        // Marks the offers alive at this moment as already shown, so it has to be called after the
        // world is built; a Reset afterwards would undo it.
        foreach (var offer in _w.W.World.Objects.Where(o => o.IsAlive()).SelectMany(o => o.GetComponents<WrenchRunner.UI.PoliceDelayScreenUI>())) offer._wasDelayScreenShown = true;
    }

    /// <summary>
    /// Progress is a share of the base time, and before a heist that base is 0, where a plain
    /// division would give NaN.
    /// </summary>
    [Fact]
    public void Before_any_heist_the_progress_reads_zero_not_NaN()
    {
        Assert.Equal(0f, _w.Heist.GetNormalizedHeistTimeLeftValue());
        Assert.Equal(0f, _w.Heist.BaseTimeToPoliceArrive);
    }

    [Fact]
    public void A_start_draws_whole_police_seconds_in_30_to_44_spawns_the_circle_over_the_vehicle_and_refuses_a_second_start()
    {
        // Builds the world by hand instead of through Reset, to keep hold of the random source and
        // read which ranges were asked for.
        var random = new FixedRandom(37);
        _w.Dispose();
        _w = new MainRoadWorld(47, random);
        _states.Clear();
        var vehicle = _w.Vehicle();
        vehicle.Transform.Position = new Vector3(20f, 0f, -14f);
        _w.Heist.StartHeist(vehicle);

        // The upper bound is exclusive, so 45 gives whole seconds from 30 to 44.
        Assert.Contains((30, 45), random.IntRanges);
        Assert.True(_w.Heist.IsHeistLive);
        Assert.Equal(37f, _w.Heist.BaseTimeToPoliceArrive);
        Assert.Equal(37f, _w.Heist.TimeToPoliceArrive);
        Assert.Equal(new[] { HeistStateType.Started }, _states);
        var circle = _w.Heist._spawnedHeistAreaCircle!;
        Assert.Equal(new Vector3(20f, HeistManager.CIRCLE_HEIGHT_OFFSET, -14f), circle.Transform.Position);
        Assert.Same(vehicle, circle.TargetVehicle);
        Assert.True(PostProcessingManager.Instance.IsPoliceEffectEnabled);

        // Lets the clock reach 36 first. A second start that was accepted would set it back to a
        // full delay, change the target and raise Started again.
        _w.StepSeconds(1f);
        _w.Heist.StartHeist(_w.Vehicle());
        Assert.Same(vehicle, _w.Heist.HeistTargetVehicle);
        Assert.Equal(36f, _w.Heist.TimeToPoliceArrive, 1);
        Assert.Single(_states);
    }

    /// <summary>
    /// Both conditions are needed: an owned jammer does nothing at objective 6, and objective 7
    /// does nothing without the jammer.
    /// </summary>
    [Theory]
    [InlineData(6, true, false)]
    [InlineData(7, false, false)]
    [InlineData(7, true, true)]
    public void The_jammer_holds_the_police_only_from_objective_7_and_only_when_owned(int objective, bool owned, bool jammed)
    {
        Reset(objective, 30);
        if (owned) _w.Player.UpgradePlayerTool(ToolType.AlarmJammer);
        _w.Heist.StartHeist(_w.Vehicle());
        Assert.Equal(jammed, _w.Heist.IsPoliceJammed());
        // The record is fetched in every case, so an unowned jammer now has its not-owned record.
        Assert.Contains(_w.Player.Data.ToolDatas, t => t.ToolType == ToolType.AlarmJammer);
    }

    [Fact]
    public void A_jam_holds_the_countdown_for_its_whole_length_with_the_bar_falling_and_no_siren_or_vignette()
    {
        Reset(7, 30);
        _w.Player.UpgradePlayerTool(ToolType.AlarmJammer);
        float jam = _w.Player.GetToolSpeedValue(ToolType.AlarmJammer);
        Assert.True(jam > 0f);
        _w.Heist.StartHeist(_w.Vehicle());
        Assert.Equal(1f, _w.Heist.GetNormalizedHeistTimeLeftValue());
        // During the jam the bar shows the jam time left, falling from 1 to 0.5 at half its
        // length, while the police clock stays at its full 30 s.
        _w.StepSeconds(jam / 2f);
        Assert.Equal(0.5f, _w.Heist.GetNormalizedHeistTimeLeftValue(), 1);
        Assert.Equal(30f, _w.Heist.TimeToPoliceArrive);
        Assert.Equal(0f, _w.Heist.SirenVolume);
        Assert.Equal(0f, PostProcessingManager.Instance._vignette!.Intensity);
        // Stops 0.1 s before the jam ends and then goes 0.2 s past it, so the release is pinned
        // down and the police clock must have started to fall.
        _w.StepSeconds(jam / 2f - 0.1f);
        Assert.True(_w.Heist.IsPoliceJammed());
        _w.StepSeconds(0.3f);
        Assert.False(_w.Heist.IsPoliceJammed());
        Assert.True(_w.Heist.TimeToPoliceArrive < 30f);
    }

    [Fact]
    public void Over_a_30_s_countdown_the_siren_is_silent_for_9_s_and_reaches_0_175_and_the_vignette_0_3()
    {
        StartedHeist(policeSeconds: 30);
        NoDelayOffer();
        // The siren follows (elapsed share - 0.3) * 0.25 and is 0 below that share, which on 30 s
        // means the first 9 s. At half time it is 0.2 * 0.25 = 0.05, and at the end 0.7 * 0.25 =
        // 0.175. The vignette has no such delay and rises as 0.3 times the share.
        _w.StepSeconds(8.9f);
        Assert.Equal(0f, _w.Heist.SirenVolume);
        _w.StepSeconds(6f);
        Assert.Equal((15f / 30f - 0.3f) * 0.25f, _w.Heist.SirenVolume, 2);
        Assert.Equal(0.5f * 0.3f, PostProcessingManager.Instance._vignette!.Intensity, 2);
        // Brings the total to about 29.87 s, a few frames short of the bust, because the heist
        // must still be live to read the peak values.
        _w.StepSeconds(15f - 2f / 60f);
        Assert.True(_w.Heist.IsHeistLive);
        Assert.Equal(0.175f, _w.Heist.SirenVolume, 2);
        Assert.Equal(0.3f, PostProcessingManager.Instance._vignette!.Intensity, 2);
    }

    [Fact]
    public void A_delay_at_20_s_left_of_30_moves_the_bar_from_a_third_back_to_an_eighth_and_a_pause_stops_the_clock()
    {
        StartedHeist(policeSeconds: 30);
        NoDelayOffer();
        _w.StepSeconds(10f);
        Assert.Equal(0.33f, _w.Heist.GetNormalizedHeistTimeLeftValue(), 2);
        // Added time goes to both the base and the time left: 20 of 30 s becomes 65 of 75 s. The
        // 10 s already elapsed are then 10 / 75 = 0.13 of the bar instead of 10 / 30 = 0.33.
        _w.Heist.AddTimeToHeist(45f);
        Assert.Equal(75f, _w.Heist.BaseTimeToPoliceArrive);
        Assert.Equal(65f, _w.Heist.TimeToPoliceArrive, 1);
        Assert.Equal(0.13f, _w.Heist.GetNormalizedHeistTimeLeftValue(), 2);

        _w.Heist.HandleHeistTimePause(true);
        float left = _w.Heist.TimeToPoliceArrive;
        _w.StepSeconds(5f);
        // Compared exactly, since a paused clock must not lose even one frame.
        Assert.Equal(left, _w.Heist.TimeToPoliceArrive);
        _w.Heist.HandleHeistTimePause(false);
        _w.StepSeconds(1f);
        Assert.Equal(left - 1f, _w.Heist.TimeToPoliceArrive, 1);
    }

    [Fact]
    public void A_bust_raises_busted_then_finished_in_one_frame_and_blocks_new_heists_until_the_flag_is_reset()
    {
        var vehicle = StartedHeist();
        // Starts as true so that the check below fails if the handler never runs. During the
        // PlayerBusted event the caught flag is not set yet, so listeners cannot rely on it there;
        // it is set once the bust is over.
        bool caughtWhenBusted = true;
        void Busted(HeistStateType s)
        {
            if (s == HeistStateType.PlayerBusted) caughtWhenBusted = _w.Heist.WasPlayerCatched;
        }
        HeistManager.e_OnHeistStateChanged += Busted;
        try
        {
            _w.Bust();
        }
        finally
        {
            // The local handler sits on a static event and must come off even when the bust
            // throws, or it would run in later tests.
            HeistManager.e_OnHeistStateChanged -= Busted;
        }
        Assert.Equal(new[] { HeistStateType.Started, HeistStateType.PlayerBusted, HeistStateType.Finished }, _states);
        Assert.False(caughtWhenBusted);
        Assert.True(_w.Heist.WasPlayerCatched);
        Assert.False(_w.Heist.IsHeistLive);
        Assert.False(_w.Heist._spawnedHeistAreaCircle.IsAlive());
        Assert.False(PostProcessingManager.Instance._vignette!.Active);

        // The caught flag refuses a start silently: nothing is thrown, and the heist just does not
        // go live until the flag is reset.
        _w.Heist.StartHeist(vehicle);
        Assert.False(_w.Heist.IsHeistLive);
        _w.Heist.ResetPlayerCatchedFlag();
        _w.Heist.StartHeist(vehicle);
        Assert.True(_w.Heist.IsHeistLive);
    }

    [Fact]
    public void Walking_out_of_the_circle_is_an_escape_that_also_ends_the_thief_sense()
    {
        Reset(47, 30);
        _w.Own(ToolType.Screwdriver);
        var vehicle = _w.Vehicle();
        vehicle.Transform.Position = new Vector3(30f, 0f, 0f);
        // The body needs a floor under it while the world steps, as it is placed 30 units out and
        // 1 above the ground.
        Ground();
        _w.Player.MovePlayerToPosition(new Vector3(30f, 1f, 3f), Quaternion.Identity);
        _w.StepSeconds(0.5f);
        _w.Heist.SetThiefSenseTargetVehicle(vehicle);
        _w.Heist.ActivateThiefSense();
        _w.Heist.StartHeist(vehicle);
        _w.StepSeconds(0.5f);
        Assert.True(_w.Heist.IsHeistLive);
        // A frozen player (the police-delay offer switches the controller off) has not left the circle.
        _w.Body.HandlePlayerController(false);
        _w.StepSeconds(0.3f);
        Assert.True(_w.Heist.IsHeistLive);
        _w.Body.HandlePlayerController(true);
        _w.StepSeconds(0.3f);

        // The circle is centred on the vehicle at z = 0, so this is the radius plus 6 units away,
        // clearly outside. The exit is noticed in the steps that follow.
        _w.Body.Transform.Position = new Vector3(30f, 1f, 3f + HeistContentBuilder.CIRCLE_RADIUS + 3f);
        _w.StepSeconds(0.3f);
        Assert.False(_w.Heist.IsHeistLive);
        Assert.False(_w.Heist.WasPlayerCatched);
        Assert.Equal(new[] { HeistStateType.Started, HeistStateType.Finished }, _states);
        Assert.False(_w.Heist.IsThiefSenseActive());
        Assert.Equal(new[] { true, false }, _senses.Take(2));
    }

    [Fact]
    public void Only_the_body_on_foot_or_the_very_vehicle_driven_leaving_the_circle_counts()
    {
        var vehicle = StartedHeist();
        var circle = _w.Heist._spawnedHeistAreaCircle!;
        // A second drivable vehicle that is not the heist's target, used to tell "a vehicle left"
        // from "the vehicle being driven left".
        var other = DrivableVehicleBuilder.BuildHatchback(new GameObject("Town").Transform, new Vector3(0f, 0f, 30f), 0f);
        _w.Step();
        var otherCollider = other.GetComponentsInChildren<Collider>().First(c => !c.IsTrigger);
        var bodyCollider = _w.Body.GetComponentsInChildren<Collider>().First();

        // The exit handler is called directly, so each case depends on who leaves and not on
        // physics. A parked vehicle leaving is ignored, and so is an inactive body.
        circle.OnTriggerExit(otherCollider);
        Assert.True(_w.Heist.IsHeistLive);
        _w.Body.GameObject.SetActive(false);
        circle.OnTriggerExit(bodyCollider);
        Assert.True(_w.Heist.IsHeistLive);
        _w.Body.GameObject.SetActive(true);

        // While the player drives, the body's exit no longer counts and the driven vehicle's does,
        // even though it is not the one being robbed.
        _w.Vehicles.CurrentVehicle = other;
        circle.OnTriggerExit(bodyCollider);
        Assert.True(_w.Heist.IsHeistLive);
        circle.OnTriggerExit(otherCollider);
        Assert.False(_w.Heist.IsHeistLive);
        _w.Vehicles.CurrentVehicle = null;
        // Ending the heist keeps the target vehicle, so it can still be read afterwards.
        Assert.Same(vehicle, _w.Heist.HeistTargetVehicle);
    }

    [Fact]
    public void The_thief_sense_outlines_only_parts_whose_tool_is_owned_and_ends_when_its_time_runs_out()
    {
        Reset(47);
        _w.Own(ToolType.Screwdriver);
        var vehicle = _w.Vehicle();
        // Without a target vehicle, activation does nothing and raises no event.
        _w.Heist.ActivateThiefSense();
        Assert.False(_w.Heist.IsThiefSenseActive());
        Assert.Empty(_senses);

        _w.Heist.SetThiefSenseTargetVehicle(vehicle);
        _w.Heist.ActivateThiefSense();
        // The repeated call must not add a second outline to a part, which the one-per-part check
        // below would catch.
        _w.Heist.ActivateThiefSense();
        var expected = vehicle.GetAvaliablePartsToSteal();
        Assert.NotEmpty(expected);
        Assert.True(expected.Count < vehicle.VehicleParts.Count, "every part was stealable with only the screwdriver");
        // Filters by the sense's colour, because a part may carry outlines put there for other
        // reasons.
        var outlined = vehicle.VehicleParts.Where(p => p.GameObject.GetComponents<Outline>().Any(o => o.OutlineColor == HeistManager.ThiefSenseOutlineColor)).ToList();
        Assert.Equal(expected, outlined);
        Assert.All(outlined, p => Assert.Single(p.GameObject.GetComponents<Outline>(), o => !o.IsDestroying && o.OutlineColor == HeistManager.ThiefSenseOutlineColor));

        _w.StepSeconds(_w.Heist._thiefSenseLengthTime / 2f);
        Assert.Equal(0.5f, _w.Heist.GetThiefSenseTimeLeftNormalized(), 1);
        _w.StepSeconds(_w.Heist._thiefSenseLengthTime / 2f + 0.2f);
        Assert.False(_w.Heist.IsThiefSenseActive());
        // Ending the sense marks its outlines for destruction; they leave the parts on the next
        // step.
        _w.Step();
        Assert.DoesNotContain(vehicle.VehicleParts, p => p.GameObject.GetComponents<Outline>().Any(o => o.OutlineColor == HeistManager.ThiefSenseOutlineColor));
        Assert.False(_senses[^1]);
    }

    [Fact]
    public void Leaving_the_target_vehicle_ends_a_running_sense_at_once()
    {
        Reset(47);
        _w.Own(ToolType.Screwdriver);
        var vehicle = _w.Vehicle();
        _w.Heist.SetThiefSenseTargetVehicle(vehicle);
        _w.Heist.ActivateThiefSense();
        // Clearing the target ends the sense inside the call, so the false event is there without
        // a step; only the outline list is read after one.
        _w.Heist.SetThiefSenseTargetVehicle(null);
        Assert.False(_w.Heist.IsThiefSenseActive());
        Assert.Equal(new[] { true, false }, _senses);
        _w.Step();
        Assert.Empty(_w.Heist._thiefSenseOutlines);
    }

    /// <summary>
    /// A slab 1 unit thick centred at y = -0.5, so its top lies at y = 0, and 400 units wide to
    /// reach past the circle on every side.
    /// </summary>
    private static void Ground()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(400f, 1f, 400f));
    }
}
