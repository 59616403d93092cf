/*
 * Plays one warehouse trip through the game's window and then checks that a second run restores
 * its outcome. The nested driver is a state machine: each update runs the case for the current
 * stage, and a stage moves on only when the game shows the expected result. Timed stages measure
 * from the moment they were entered. Along the way the driver records what it loaded, saw and left
 * behind, and the test compares those records with the save written by the next run. Failure and
 * success both end at stage 99, so the failure text tells them apart.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tests.Support;
using WrenchRunner.TestSupport;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;
using static WrenchRunner.Tests.Support.ScriptedPlayer;

namespace WrenchRunner.Tests.Warehouse;

/// <summary>
/// The game in a real window, played by simulated input only: the player gets into the loaded truck,
/// backs it out of its bay and drives it onto the garage's first parking slot, gets out, unloads it with
/// the unload button, pays the cleaning worker to clean and waits while the crate counts down, walks to
/// the storage doors, takes a part out on the storage screen, carries the box away and throws it. The
/// game saves on quit; a second run on the same data directory has the stock, the box and the crate as
/// they were left (its own save says so). The prepared state is the tutorial gate, forced to its end
/// before the tutorial's load, the day's vehicles put on their spawn points, and two parts of a parked
/// vehicle put into the truck's load. Skipped without a display, unless WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class WarehouseTripWindowTests
{
    private sealed class Player : WindowDriver
    {
        /// <summary>
        /// Stays empty while all goes well. The test checks it before anything else, so a stopped
        /// run reports its cause and not a later mismatch.
        /// </summary>
        public string Failure = "";
        /// <summary>
        /// Its count is the number of parts that the crate and then the storage must hold in later
        /// stages.
        /// </summary>
        public List<int> LoadedPartIds = new();
        public bool CounterSeen;
        public List<StorageVehiclePart> StockLeft = new();
        public CardboardBoxSerializationData BoxLeft;
        /// <summary>
        /// Starts at -1 so that a run which never read the crate can't pass for one that found it
        /// empty.
        /// </summary>
        public int CrateLeft = -1;

        private TruckVehicle Truck => VehicleManager.Instance.PlayerTruckVehicle!;

        private static PlayerWarehouse Warehouse()
        {
            EnvironmentManager.TryGetWarehouse(World.RequireCurrent(), out var warehouse);
            return warehouse;
        }

        private WarehousePartsCrate Crate => Warehouse().GetPartsCrate()!;

        /// <summary>
        /// Null both when the hands are empty and when they hold something other than a cardboard
        /// box.
        /// </summary>
        private CardboardBox? HeldBox => Body.GetGrabHandler().CurrentGrabbedItem as CardboardBox;

        /// <summary>
        /// Remembered before the throw, because HeldBox no longer leads to the box once it has left
        /// the hands.
        /// </summary>
        private CardboardBox? _thrown;

        protected override void OnStart()
        {
            P.LookLeftOfTheButtons();
            // Steering with a narrower dead band, never slower in turns, S when 4 km/h too fast.
            P.SteerDeadBand = 0.04f;
            P.BrakeAbove = 4f;
            P.SharpTurnKmh = null;
        }

        /// <summary>
        /// At most one case runs per update. A case whose time guard does not hold yet is passed
        /// over, and with no default case the update then does nothing. Stage 99 matches no case,
        /// so nothing more is played after the quit request.
        /// </summary>
        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            var slot = GarageBuilder.SlotCentres[0];
            switch (Stage)
            {
                case 0:
                    FinishTutorialOnLoad();
                    Next(now);
                    break;
                case 1 when now >= 5f:
                    // Until the vehicles could be spawned the stage stays where it is, and the
                    // next update tries again.
                    if (!SpawnDayVehicles()) break;
                    // The prepared load: two parts of a parked vehicle.
                    var vehicle = FindObjects<VehicleObject>().Where(v => v.GameObject.ActiveInHierarchy && v.VehicleParts.Count > 0)
                        .OrderBy(v => Vector3.Distance(v.Transform.Position, Truck.Transform.Position)).First();
                    // Only living parts that have data and that no task wants stolen will do. The
                    // vehicle nearest to the truck must offer two of them, since the test expects
                    // exactly two loaded ids.
                    foreach (var part in vehicle.VehicleParts.Where(p => p.IsAlive() && p.GetPartData() is not null && !p.IsPartToStealFromTask()).Take(2))
                    {
                        Truck.MovePartToContainer(part);
                        LoadedPartIds.Add(part.GetPartId());
                    }
                    Next(now);
                    break;
                case 2:
                    if (P.WalkTo(Truck.GetExitTransform().Position + new Vector3(0f, 0f, 0.6f))) Next(now);
                    break;
                case 3:
                    // Turning the view is not enough: the interaction handler must also name the
                    // truck, or the key would go to something else or to nothing.
                    if (P.Look(Truck.Transform.Position + new Vector3(0f, 0.2f, 0f)) && Body.GetInteractionHandler().CurrentInteractableObject == (IInteractable)Truck)
                    {
                        P.Hold(Key.E, true);
                        Next(now);
                    }
                    else if (now > StageAt + 15f) Fail("could not aim at the truck");
                    break;
                // The key is held for a tenth of a second before its release, and only then is the
                // result checked.
                case 4 when now >= StageAt + 0.1f:
                    P.Release(Key.E);
                    if (VehicleManager.Instance.CurrentVehicle != Truck) Fail("the Enter key did not get the player into the truck");
                    else Next(now);
                    break;
                case 5:
                    // Straight back out of the bay onto the free lane west of it.
                    P.Hold(Key.S, Truck.Transform.Position.X > -11.5f && now < StageAt + 8f);
                    if (!P.IsHeld(Key.S) && now > StageAt + 0.5f) Next(now);
                    break;
                case 6:
                    P.Hold(Key.Space, true);
                    // Waits for the truck to be nearly still, so that the forward drive does not
                    // start while it rolls backwards.
                    if (Truck.GetVehicleController()!.SpeedKmh < 0.5f)
                    {
                        P.Release(Key.Space);
                        Next(now);
                    }
                    break;
                case 7:
                    // North-east over the yard, then onto the slot's line heading north, slowing down.
                    var at = Truck.Transform.Position;
                    // While the truck is more than 7 m west of the slot, the target stays 7 m
                    // ahead of it on the line z = -10, so it moves along with the truck.
                    if (at.X < slot.X - 7f) Steer(new Vector3(at.X + 7f, 0f, -10f), 14f);
                    else Steer(new Vector3(slot.X, 0f, Math.Max(at.Z + 5f, -6f)), 8f);
                    // Both limits are needed: far enough north to be in the slot, and no more than
                    // 2 m west of its centre line, so a truck passing beside the slot does not
                    // count as parked.
                    if (at.Z >= slot.Z - 0.2f && at.X > slot.X - 2f)
                    {
                        // The driving keys are let go here so that none stays down while the next
                        // stage brakes.
                        P.Release(Key.W);
                        P.Release(Key.A);
                        P.Release(Key.D);
                        Next(now);
                    }
                    else if (now > StageAt + 60f) Fail($"the truck did not reach the garage slot: at {at}");
                    break;
                case 8:
                    if (P.Brake(Truck))
                    {
                        Renderer.RequestScreenshot(Shot("trip-parked.png"));
                        Next(now);
                    }
                    break;
                case 9 when now >= StageAt + 0.5f:
                    P.Hold(Key.E, true);
                    Next(now);
                    break;
                case 10 when now >= StageAt + 0.2f:
                    P.Release(Key.E);
                    // Space is let go only now, after the key for getting out has been pressed and
                    // released.
                    P.Release(Key.Space);
                    if (VehicleManager.Instance.CurrentVehicle is not null) Fail("the Enter key did not get the player out");
                    else Next(now);
                    break;
                case 11:
                    // Behind the truck, on the garage apron.
                    if (P.WalkTo(new Vector3(slot.X - 1.4f, 0f, slot.Z - 4.2f))) Next(now);
                    break;
                case 12 when now >= StageAt + 0.5f:
                    var unload = FindObjects<UnloadVehicleScreenUI>().Single();
                    // The button may take a moment to appear, so the stage waits up to 5 seconds.
                    // The positions in the message show whether the truck or the player stands in
                    // the wrong place.
                    if (!unload.IsUnloadButtonShown)
                    {
                        if (now > StageAt + 5f) Fail($"no unload button with the truck at {Truck.Transform.Position} and the player at {Body.Transform.Position}");
                        break;
                    }
                    if (P.Press(unload._unloadVehicleButton!.GetComponent<RectTransform>()!)) Next(now);
                    break;
                case 13:
                    // Press and release fall in separate stages, and so in separate updates. The
                    // other buttons of the trip are clicked in the same way.
                    P.ReleaseMouse();
                    Next(now);
                    break;
                case 14:
                    // Checks both ends of the move, so parts that were copied, or that left the
                    // truck without arriving, do not pass.
                    if (Crate.GetPartsInsideCrateCount() == LoadedPartIds.Count && Truck.GetPartsContainerParts().Count == 0) Next(now);
                    else if (now > StageAt + 8f) Fail($"the crate holds {Crate.GetPartsInsideCrateCount()} parts after the unload");
                    break;
                case 15:
                    // Round the crate's west side to the worker behind it.
                    if (P.Leg(new Vector3(25.7f, 0f, -0.8f), new Vector3(26.4f, 0f, 5.5f))) Next(now);
                    break;
                case 16:
                    var worker = FindObjects<PartsCleanerNpc>().Single();
                    if (P.Look(worker.Transform.Position + new Vector3(0f, 1.2f, 0f)) && TalkButton() is not null) Next(now);
                    else if (now > StageAt + 10f) Fail("the cleaning worker offers no Talk");
                    break;
                case 17 when now >= StageAt + 0.4f:
                    // The button is looked up anew on each update, and the stage moves on only
                    // once the press has succeeded.
                    if (TalkButton() is { } talk && P.Press(talk.GetComponent<RectTransform>()!)) Next(now);
                    break;
                case 18:
                    P.ReleaseMouse();
                    Next(now);
                    break;
                case 19 when now >= StageAt + 0.5f:
                    var popup = FindObjects<PartsCleaningPopupUI>().Single();
                    if (!popup.GameObject.ActiveSelf)
                    {
                        Fail("Talk did not open the cleaning popup");
                        break;
                    }
                    if (P.Press(popup.Transform.FindPath("Panel/StartCleaningButton")!.GameObject.GetComponent<RectTransform>()!)) Next(now);
                    break;
                case 20:
                    P.ReleaseMouse();
                    Next(now);
                    break;
                case 21:
                    // Look stands first in the condition, so the view keeps turning on every
                    // update, even before the 0.6 seconds are over.
                    if (P.Look(WarehouseBuilder.CrateCentre + new Vector3(0f, 1.4f, 0f)) && now > StageAt + 0.6f)
                    {
                        // Sampled once, just before the stage ends. The colon tells a running time
                        // from other text. A miss does not stop the trip; the test reports it
                        // afterwards.
                        CounterSeen = Crate.ArePartsCleaned && Crate._timeLeftText!.GameObject.ActiveInHierarchy && Crate._timeLeftText.Text.Contains(':');
                        Renderer.RequestScreenshot(Shot("trip-cleaning.png"));
                        Next(now);
                    }
                    break;
                case 22:
                    // Cleaning is over when the crate is empty, its flag is down and the storage
                    // holds all the loaded parts. Counts are summed because two equal parts would
                    // merge into a single stack of 2.
                    if (Crate.GetPartsInsideCrateCount() == 0 && !Crate.ArePartsCleaned && Warehouse().GetWarehouseStorage().GetPartsFromStorage().Sum(p => p.PartCount) == LoadedPartIds.Count) Next(now);
                    else if (now > StageAt + 90f) Fail("the crate did not finish cleaning");
                    break;
                case 23:
                    // Back past the truck's tail to the storage doors.
                    if (P.Leg(new Vector3(25.7f, 0f, -3f), new Vector3(WarehouseBuilder.STORAGE_DOORS_X + 0.6f, 0f, -3f), new Vector3(WarehouseBuilder.STORAGE_DOORS_X + 0.6f, 0f, 4.8f))) Next(now);
                    else if (now > StageAt + 60f) Fail($"did not get to the storage doors: at {Body.Transform.Position}");
                    break;
                case 24:
                    // Besides the aim, the Open button must be on offer, as the next stages click
                    // it.
                    if (P.Look(new Vector3(WarehouseBuilder.STORAGE_DOORS_X + 0.6f, 1.3f, 7f)) && OpenButton() is not null) Next(now);
                    else if (now > StageAt + 10f) Fail("the storage doors offer no Open");
                    break;
                case 25 when now >= StageAt + 0.4f:
                    if (OpenButton() is { } open && P.Press(open.GetComponent<RectTransform>()!)) Next(now);
                    break;
                case 26:
                    P.ReleaseMouse();
                    Next(now);
                    break;
                case 27 when now >= StageAt + 0.6f:
                    // Takes the first row that is both visible and bound to a stack, passing over
                    // rows without one.
                    var element = FindObjects<StoragePartElementUI>().FirstOrDefault(e => e.GameObject.ActiveInHierarchy && e.StoragePart is not null);
                    if (element is null)
                    {
                        Fail("the storage screen lists no stack");
                        break;
                    }
                    Renderer.RequestScreenshot(Shot("trip-storage.png"));
                    // The quantity is left as the row set it, and the box is expected to hold one
                    // part.
                    if (P.Press(element._takeButton!.GetComponent<RectTransform>()!)) Next(now);
                    break;
                case 28:
                    P.ReleaseMouse();
                    Next(now);
                    break;
                case 29:
                    // The box must come straight into the player's hands, holding exactly the one
                    // part taken.
                    if (HeldBox is { } box && box.GetProductCountInCardboard() == 1) Next(now);
                    else if (now > StageAt + 5f) Fail("taking a part out put no box with it into the player's hands");
                    break;
                case 30:
                    // Carry it a few steps out into the yard and face away from the building.
                    if (P.WalkTo(new Vector3(WarehouseBuilder.STORAGE_DOORS_X + 2.5f, 0f, -0.5f))) Next(now);
                    break;
                case 31:
                    if (P.Look(new Vector3(WarehouseBuilder.STORAGE_DOORS_X + 4f, 1f, -4f)) && DropButton() is not null) Next(now);
                    else if (now > StageAt + 10f) Fail("the carried box offers no Drop");
                    break;
                case 32 when now >= StageAt + 0.4f:
                    // This has to come before the press, while the box is still held.
                    _thrown = HeldBox;
                    Renderer.RequestScreenshot(Shot("trip-carry.png"));
                    if (DropButton() is { } drop && P.Press(drop.GetComponent<RectTransform>()!)) Next(now);
                    break;
                case 33:
                    P.ReleaseMouse();
                    Next(now);
                    break;
                // The wait gives the thrown box time to come to rest. Its position is read below
                // and compared with the next run's, so a box still in flight would spoil the
                // comparison.
                case 34 when now >= StageAt + 3.5f:
                    if (HeldBox is not null || _thrown is null || !_thrown.IsAlive())
                    {
                        Fail("the box did not leave the hands");
                        break;
                    }
                    Renderer.RequestScreenshot(Shot("trip-thrown.png"));
                    // Each stack is copied into a new object, so later changes in the storage
                    // can't alter what the test compares.
                    StockLeft = Warehouse().GetWarehouseStorage().GetPartsFromStorage().Select(p => new StorageVehiclePart(p.VehiclePartId, p.PartCount, p.VehiclePartCondiction)).ToList();
                    BoxLeft = _thrown.GetCardboxSerializationData();
                    CrateLeft = Crate.GetPartsInsideCrateCount();
                    Next(now);
                    break;
                // The short delay lets the requested screenshot be taken before the game quits.
                case 35 when now >= StageAt + 0.3f:
                    Stage = 99;
                    World.RequestQuit();
                    break;
            }
        }

        private void Fail(string why)
        {
            // Keeps only the first failure, and names the stage before the next line overwrites it
            // with 99.
            if (Failure.Length == 0) Failure = $"stage {Stage}: {why}";
            Stage = 99;
            World.RequestQuit();
        }

        private static InteractionButtonUI? TalkButton() => ActionButton(InteractionActionType.Talk);

        private static InteractionButtonUI? OpenButton() => ActionButton(InteractionActionType.Open);

        private static InteractionButtonUI? DropButton() => ActionButton(InteractionActionType.Drop);

        private void Steer(Vector3 point, float kmh) => P.Steer(Truck, point, kmh);
    }

    /// <summary>
    /// Needs a display, as the trip depends on real frames, aiming and clicks on buttons.
    /// </summary>
    [WindowFact]
    public void Drive_in_unload_clean_take_a_part_out_in_a_box_throw_it_and_find_it_all_again_in_the_next_run()
    {
        using var game = new WindowGame("trip");
        var player = game.Play<Player>(frames: 20000, seed: 11);
        Assert.True(player.Failure.Length == 0, player.Failure);
        // With no failure text, any other stage means that the run ended in the middle of the
        // trip, for example when its frames were used up.
        Assert.True(player.Stage == 99, $"the run ended at stage {player.Stage}");
        Assert.Equal(2, player.LoadedPartIds.Count);
        Assert.True(player.CounterSeen, "the crate's counter did not show the time left while it cleaned");
        // Two parts were cleaned into storage and one was taken out, so one must be left.
        Assert.Equal(1, player.StockLeft.Sum(p => p.PartCount));
        Assert.Equal(1, player.BoxLeft.CardboxProductCount);
        Assert.Equal(0, player.CrateLeft);

        // The second run uses the same data directory and writes a save of its own. Reading that
        // one proves that the state was loaded and kept, not merely written once.
        var next = GameProcess.RunHeadless(game.Data, 1500);
        Assert.Equal(0, next.ExitCode);
        // Errors about ads being offline are let through, as they say nothing about the warehouse.
        Assert.DoesNotContain(next.Output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal) && !OfflineGame.IsOfflineAdsError(l));
        var saved = GameProcess.ReadNewestSave(game.Data);
        var stock = saved.GetData<List<StorageVehiclePart>>(WarehouseStorage.STORAGE_DATA_KEY)!;
        // Compares id, count and condition of each stack, and also the order of the stacks.
        Assert.Equal(player.StockLeft.Select(p => (p.VehiclePartId, p.PartCount, p.VehiclePartCondiction)), stock.Select(p => (p.VehiclePartId, p.PartCount, p.VehiclePartCondiction)));
        // Exactly one box may exist: none would mean it was lost, two that loading had doubled it.
        var box = Assert.Single(saved.GetData<List<CardboardBoxSerializationData>>(CardboxManager.CARDBOARD_BOXES_DATA_KEY)!);
        Assert.Equal((player.BoxLeft.CardboxProductId, 1, player.BoxLeft.IsProductInPoorCondiction, false),
            (box.CardboxProductId, box.CardboxProductCount, box.IsProductInPoorCondiction, box.IsFurnitureCardbox));
        // Less than 0.3 m of drift is allowed, since the box may settle a little again after
        // loading.
        Assert.True(Vector3.Distance(box.CardboxPos.GetVector3(), player.BoxLeft.CardboxPos.GetVector3()) < 0.3f,
            $"the next run has the box at {box.CardboxPos.GetVector3()}, it was left at {player.BoxLeft.CardboxPos.GetVector3()}");
        Assert.Empty(saved.GetData<List<StorageVehiclePart>>(WarehousePartsCrate.CRATE_PARTS_KEY)!);
        // The crate's flag is saved as a number, and 0 means that no cleaning is under way.
        Assert.Equal(0, saved.GetData<int>(WarehousePartsCrate.ARE_PARTS_CLEANED_KEY));
        // This last run only provides a picture of the restored game; nothing is asserted after
        // it.
        GameProcess.RunInWindow(game.Data, 240, Path.Combine(game.Shots, "trip-next-run.png"));
    }
}
