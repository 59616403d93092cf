using System.Collections;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.Raylib;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Junkyard;
using WrenchRunner.Npc;
using WrenchRunner.Tasks;
using WrenchRunner.Player;
using WrenchRunner.Shop;
using WrenchRunner.Tests.Support;
using WrenchRunner.TestSupport;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;
using static WrenchRunner.Tests.Support.ScriptedPlayer;

namespace WrenchRunner.Tests.Tutorial;

/// <summary>
/// A new game from a fresh data directory in a real window, played through the tutorial's chain with
/// simulated keys and mouse only: the script reads the game's state to decide where to walk, look, drive
/// and click, and saves a screenshot ("tutorial-full-NN.png") a moment after each objective starts.
/// It runs on a fixed frame time. Skipped without a display, unless WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed partial class WholeTutorialWindowTests
{
    private const int Width = 1280;
    private const int Height = 720;


    private const float TIME_SCALE = 3f;

    private sealed partial class Newcomer : Component
    {
        public ScriptedPlayer P = null!;
        public RaylibRenderer Renderer = null!;
        public string Shots = "";
        public string Failure = "";
        public bool Finished;
        public readonly List<int> Objectives = new();
        public readonly List<string> Pictures = new();
        private RoutineHandle? _script;
        private float _objectiveAt;
        private bool _shotTaken;
        private int _quitIn = -1;

        private static int Objective => TutorialManager.Instance.GetCurrentTutorialObjectiveId();

        private static TruckVehicle Truck => VehicleManager.Instance.PlayerTruckVehicle!;

        private PlayerObject Body => P.Body;

        private static PlayerWarehouse Warehouse()
        {
            EnvironmentManager.TryGetWarehouse(World.RequireCurrent(), out var warehouse);
            return warehouse;
        }

        protected override void OnStart()
        {
            // Three game seconds a frame's worth: the software renderer draws the town slowly.
            Time.TimeScale = TIME_SCALE;
            _script = StartRoutine(Play());
        }

        protected override void OnUpdate()
        {
            if (_quitIn >= 0)
            {
                if (_quitIn-- == 0) World.RequestQuit();
                return;
            }
            float now = Time.TimeSinceStart;
            if (Objectives.Count == 0 || Objectives[^1] != Objective)
            {
                // An objective that ended within its first moments is pictured as it ends.
                if (!_shotTaken && Objectives.Count > 0) Picture(Objectives[^1]);
                Objectives.Add(Objective);
                Trace("started; " + StockLine());
                _objectiveAt = now;
                _shotTaken = false;
            }
            if (!_shotTaken && Objective is >= 1 and <= TutorialManager._LAST_TUTORIAL_STEP_INDEX && now >= _objectiveAt + 1.2f && !Covered()) Picture(Objective);
            if (Failure.Length == 0 && !Finished && _script is { IsRunning: false }) Fail("the script stopped (an exception is in the log)");
            if (Failure.Length == 0 && !Finished && now > _objectiveAt + 240f) Fail($"objective {Objective} did not end in four minutes");
        }

        /// <summary>A line in the run's log beside the pictures (tutorial-full.log): what the script saw and did.</summary>
        private void Trace(string line) =>
            File.AppendAllText(Path.Combine(Shots, "tutorial-full.log"), string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0,7:0.0} [{1:00}] {2}\n", Time.TimeSinceStart, Objective, line));

        /// <summary>The shop's stock as the script sees it: the storage's stacks, the shelves' products, the customers' hands.</summary>
        private string StockLine()
        {
            if (!EnvironmentManager.TryGetWarehouse(World.RequireCurrent(), out _)) return "no warehouse yet";
            var storage = Warehouse().GetWarehouseStorage().GetPartsFromStorage().Select(p => $"{p.VehiclePartId}x{p.PartCount}");
            var shelves = FindObjects<ProductShelf>().Where(sh => sh.GameObject.ActiveInHierarchy && sh.GetPartObjectsFromShelf().Count > 0).Select(sh => $"{sh.GetProductOnShelfId()}x{sh.GetPartObjectsFromShelf().Count}");
            var clients = FindObjects<ClientNpc>().Select(c => c.GetPartsToBuy().Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return $"storage [{string.Join(" ", storage)}] shelves [{string.Join(" ", shelves)}] customers [{string.Join(" ", clients)}]";
        }

        private static bool Covered() => FindObjects<LoadingSystem>().Any(l => l.CoverAlpha > 0f) || OpenAd() is not null;

        private void Picture(int objective)
        {
            _shotTaken = true;
            if (objective is < 1 or > TutorialManager._LAST_TUTORIAL_STEP_INDEX) return;
            var picture = Path.Combine(Shots, string.Format(System.Globalization.CultureInfo.InvariantCulture, "tutorial-full-{0:00}.png", objective));
            Renderer.RequestScreenshot(picture);
            Pictures.Add(picture);
        }

        private void Fail(string why)
        {
            if (Failure.Length == 0)
            {
                Failure = $"objective {Objective}: {why}";
                Trace("FAILED: " + why + "; " + StockLine());
                // The screen as the script gave up, drawn before the window closes.
                Renderer.RequestScreenshot(Path.Combine(Shots, "tutorial-full-failed.png"));
                _quitIn = 3;
            }
            if (_script is { } script) StopRoutine(script);
            P.ReleaseAll();
        }

        /// <summary>Runs <paramref name="each"/> every frame until <paramref name="done"/> holds; fails after <paramref name="timeout"/> seconds.</summary>
        private IEnumerator Until(Func<bool> done, Action each, float timeout, string what) => Until(done, each, timeout, () => what);

        private IEnumerator Until(Func<bool> done, Action each, float timeout, Func<string> what)
        {
            float until = Time.TimeSinceStart + timeout;
            while (!done())
            {
                if (OpenAd() is not null)
                {
                    // The time an advertisement stands in front of the game is not the script's.
                    float from = Time.TimeSinceStart;
                    yield return CloseAds();
                    until += Time.TimeSinceStart - from;
                    continue;
                }
                if (Time.TimeSinceStart > until)
                {
                    Fail(what());
                    yield break;
                }
                each();
                yield return null;
            }
        }

        private IEnumerator WaitFor(Func<bool> done, float timeout, string what) => Until(done, () => { }, timeout, what);

        private IEnumerator Walk(float timeout, params Vector3[] points) =>
            Until(() => P.Leg(points), () => { }, timeout, $"did not walk to {points[^1]}: at {Body.Transform.Position}");

        private IEnumerator LookAt(Vector3 point, float timeout = 10f) => Until(() => P.Look(point), () => { }, timeout, $"could not look at {point}");

        private IEnumerator Seconds(float seconds)
        {
            float until = Time.TimeSinceStart + seconds;
            while (Time.TimeSinceStart < until) yield return null;
        }

        /// <summary>Clicks what <paramref name="control"/> finds once the interface's raycast reaches it.</summary>
        private IEnumerator Click(Func<RectTransform?> control, string what, float timeout = 10f)
        {
            bool ok = false;
            yield return CloseAds();
            yield return P.Click(control, timeout, c => ok = c);
            if (!ok && OpenAd() is not null)
            {
                yield return CloseAds();
                yield return P.Click(control, timeout, c => ok = c);
            }
            if (!ok) Fail($"could not click {what}");
        }

        /// <summary>The advertisement card in front of the game, if one shows (a checkout or a job taken can bring one).</summary>
        private static WrenchRunner.Platform.Ads.AdCard? OpenAd() => FindObjects<WrenchRunner.Platform.Ads.AdCard>().FirstOrDefault(a => a.GameObject.ActiveInHierarchy);

        /// <summary>As a player does: hands off the keys, waits until the card can be closed, and closes it.</summary>
        private IEnumerator CloseAds()
        {
            while (OpenAd() is { } ad)
            {
                P.ReleaseAll();
                if (ad.CanClose && Named(ad, "Close") is { } close)
                {
                    Trace("closing an advertisement");
                    yield return P.Click(() => Named(ad, "Close"), 5f, _ => { });
                }
                yield return null;
            }
        }

        /// <summary>Aims at <paramref name="point"/> until the action button of <paramref name="type"/> shows, then clicks it.</summary>
        private IEnumerator Act(Vector3 point, InteractionActionType type, string what)
        {
            yield return Until(() => P.Look(point, 3f) && ActionButton(type) is not null, () => { }, 15f,
                () => $"{what} offers no {type} (aiming at {(Target() as Component)?.GameObject.Name ?? "nothing"} from {Body.Transform.Position})");
            yield return Seconds(0.4f);
            yield return Click(() => ActionButton(type)?.GetComponent<RectTransform>(), $"the {type} button");
        }

        /// <summary>Aims at a part and holds its steal button until it is gone from the vehicle.</summary>
        private IEnumerator Steal(VehiclePartObject part, InteractionActionType type)
        {
            yield return Until(() => P.Look(PartCentre(part), 2f) && ActionButton(type) is not null, () => { }, 15f, $"the part {part.Name} offers no {type}");
            yield return Seconds(0.4f);
            if (ActionButton(type) is not { } button || !P.Press(button.GetComponent<RectTransform>()!))
            {
                Fail($"the {type} button of {part.Name} cannot be pressed");
                yield break;
            }
            yield return WaitFor(() => part.IsStolen, 15f, $"holding the {type} button did not take {part.Name}");
            P.ReleaseMouse();
            yield return Seconds(0.5f);
        }

        private static Vector3 PartCentre(VehiclePartObject part) => part.GetComponent<MeshRenderer>() is { } mesh ? mesh.Bounds.Center : part.Transform.Position;

        private IInteractable? Target() => Body.GetInteractionHandler().CurrentInteractableObject;

        private CardboardBox? HeldBox => Body.GetGrabHandler().CurrentGrabbedItem as CardboardBox;

        /// <summary>The control named <paramref name="name"/> under <paramref name="root"/>, or else anywhere under its scene root.</summary>
        private static RectTransform? Named(Component root, string name) =>
            root.GetComponentsInChildren<RectTransform>(includeInactive: true).FirstOrDefault(r => r.GameObject.Name == name)
            ?? root.Transform.Root.GameObject.GetComponentsInChildren<RectTransform>(includeInactive: true).FirstOrDefault(r => r.GameObject.Name == name && r.GameObject.ActiveInHierarchy);

        /// <summary>A tap on the view where <paramref name="point"/> shows.</summary>
        private IEnumerator TapWorld(Vector3 point)
        {
            var screen = Camera.Main!.WorldToScreenPoint(point);
            P.EndDrag();
            P.Input.MovePointer(new Vector2(screen.X, screen.Y));
            yield return null;
            P.Input.PressMouse();
            yield return null;
            yield return null;
            P.Input.ReleaseMouse();
            yield return Seconds(0.3f);
        }

        /// <summary>
        /// Serves <paramref name="customers"/> customers at the counter: each product on it scanned by a tap, then
        /// what the customer holds out tapped, and the card total typed on the terminal or the change counted out.
        /// </summary>
        private IEnumerator Serve(ShopCashRegister register, int customers)
        {
            for (int served = 0; served < customers; served++)
            {
                float until = Time.TimeSinceStart + 150f;
                while (!register.IsPaymentOpen)
                {
                    if (OpenAd() is not null)
                    {
                        float from = Time.TimeSinceStart;
                        yield return CloseAds();
                        until += Time.TimeSinceStart - from;
                    }
                    if (Time.TimeSinceStart > until)
                    {
                        Fail($"no customer paid at the counter (served {served})");
                        yield break;
                    }
                    if (register.CurrentClient is { } client && register.GetPartsOnCounterCount() > 0)
                    {
                        if (client.GetPartsToBuy().FirstOrDefault(p => p.IsReadyForCheckout) is { } part) yield return TapWorld(part.Transform.Position + new Vector3(0f, 0.08f, 0f));
                    }
                    else if (register.CurrentClient is { } paying && register.GetPartsOnCounterCount() == 0
                        && paying.GetComponentsInChildren<NpcCheckoutItem>().FirstOrDefault(i => i.GameObject.ActiveInHierarchy && i.IsArmed) is { } item)
                    {
                        yield return TapWorld(item.Transform.Position);
                    }
                    yield return null;
                }
                yield return Seconds(0.5f);
                if (register.CurrentCheckoutType == CheckoutType.Card)
                {
                    var terminal = FindObjects<TerminalViewUI>().Single();
                    foreach (char c in register.GetPartsCheckoutValue().ToString(System.Globalization.CultureInfo.InvariantCulture))
                    {
                        yield return Click(() => Named(terminal, "Key" + c), "the terminal key " + c);
                    }
                    yield return Click(() => Named(terminal, "KeyOk"), "the terminal's OK");
                }
                else
                {
                    var cash = FindObjects<CashViewUI>().Single();
                    decimal due = register.ChangeValueToGive;
                    // The change counted out from the largest note or coin down.
                    foreach (float value in Enumerable.Reverse(ShopBuilder.Denominations))
                    {
                        decimal d = Math.Round((decimal)value, 2);
                        while (due >= d)
                        {
                            yield return Click(() => Named(cash, "Cash" + value.ToString(System.Globalization.CultureInfo.InvariantCulture)), "the cash " + value);
                            due -= d;
                        }
                    }
                    yield return Click(() => Named(cash, "Ok"), "the cash view's OK");
                }
                yield return WaitFor(() => !register.IsPaymentOpen, 5f, $"the {register.CurrentCheckoutType} payment was not taken");
            }
        }

        /// <summary>Walks to the truck's door, aims at the truck and gets in with the Enter key.</summary>
        private IEnumerator GetIn()
        {
            var door = Truck.GetExitTransform().Position;
            yield return Walk(60f, RoundTruck(door + Vector3.Normalize(door - Truck.Transform.Position) * 0.6f));
            yield return Until(() => P.Look(Truck.Transform.Position + new Vector3(0f, 0.2f, 0f), 3f) && Body.GetInteractionHandler().CurrentInteractableObject == (IInteractable)Truck,
                () => { }, 15f, "could not aim at the truck");
            yield return P.Tap(Key.E);
            yield return WaitFor(() => VehicleManager.Instance.CurrentVehicle == Truck, 3f, "the Enter key did not get the player into the truck");
        }

        private IEnumerator GetOut()
        {
            yield return P.Stop(Truck);
            yield return Seconds(0.3f);
            yield return P.Tap(Key.E);
            yield return WaitFor(() => VehicleManager.Instance.CurrentVehicle is null, 3f, "the Enter key did not get the player out of the truck");
            yield return Seconds(0.5f);
        }

        private IEnumerator Drive(float kmh, float within, float timeout, params Vector3[] points) =>
            P.Drive(Truck, kmh, within, timeout, Fail, points);

        /// <summary>Reverses in a straight line until the truck is past <paramref name="done"/>.</summary>
        private IEnumerator Reverse(Func<Vector3, bool> done, float timeout)
        {
            P.Release(Key.W);
            yield return Until(() => done(Truck.Transform.Position), () => P.Hold(Key.S, true), timeout, $"the truck did not back out: at {Truck.Transform.Position}");
            P.Release(Key.S);
            yield return P.Stop(Truck);
        }

        private IEnumerator Play()
        {
            yield return WaitFor(() => Objective == 1 && FindObjects<TutorialScreenUI>().SingleOrDefault()?._tutorialInfoPopup is { } panel && panel.AnchoredPosition.X > -1f
                && !Covered(), 30f, "the panel did not show the first objective");

            // 1 and 2: a few steps, a look around.
            yield return Until(() => Objective != 1, () => P.Hold(Key.W, true), 10f, "walking did not count");
            P.Release(Key.W);
            yield return Until(() => Objective != 2, () => P.Turn(40f, 0f), 10f, "looking around did not count");
            P.EndDrag();

            // 3 and 4: to the car, and its front plate pried off.
            yield return Walk(60f, TutorialChain.BesideTutorialCar);
            yield return WaitFor(() => Objective == 4, 5f, "reaching the car did not count");
            var car = FindObjects<VehicleObject>().Where(v => v.GameObject.ActiveInHierarchy)
                .OrderBy(v => Vector3.Distance(v.Transform.Position, TutorialChain.TutorialCarPosition)).First();
            var plate = car.VehicleParts.First(p => p.Name == "FrontPlate");
            yield return Walk(20f, plate.Transform.Position + new Vector3(1.3f, 0f, 0.5f));
            yield return Steal(plate, InteractionActionType.Steal_SecondCrowbar);
            yield return WaitFor(() => Objective == 5, 5f, "the plate in the truck did not count");

            // 5: the thief sense, where the hand points.
            var sense = FindObjects<ThiefSenseScreenUI>().Single();
            yield return WaitFor(() => sense.IsButtonShown, 10f, "the thief-sense button did not slide in beside the car");
            yield return Seconds(0.6f);
            yield return Click(() => sense._thiefSenseButton?.GetComponent<RectTransform>(), "the thief-sense button");
            yield return WaitFor(() => Objective == 6, 5f, "the thief sense did not count");

            // 6: the rear plate and the mirrors of the same car, four parts in all.
            foreach (var name in new[] { "RearPlate", "MirrorL", "MirrorR" })
            {
                if (Objective != 6) break;
                var part = car.VehicleParts.FirstOrDefault(p => p.Name == name && !p.IsStolen);
                if (part is null)
                {
                    Fail($"the tutorial car has no {name}");
                    yield break;
                }
                var type = name.EndsWith("Plate", StringComparison.Ordinal) ? InteractionActionType.Steal_SecondCrowbar : InteractionActionType.Steal;
                yield return Walk(30f, AroundCar(car, Body.Transform.Position, StandBeside(car, part)));
                yield return Steal(part, type);
            }
            yield return WaitFor(() => Objective == 7, 5f, "four parts in the truck did not count");

            // 7: the junkyard: back out west past the junction, then south and west along the roads into the dealer's zone.
            yield return GetIn();
            yield return Reverse(at => at.X < -33f, 25f);
            yield return Drive(30f, 4f, 120f, new Vector3(-25f, 0f, -30f), new Vector3(-25f, 0f, -80f), new Vector3(-31f, 0f, -90f), new Vector3(-68f, 0f, -90f), new Vector3(-75f, 0f, -84f));
            yield return Drive(8f, 1.5f, 20f, JunkyardBuilder.TruckZoneCentre);
            yield return GetOut();
            var dealer = FindObjects<JunkyardNpc>().Single();
            yield return Walk(30f, JunkyardBuilder.DealerPosition + new Vector3(0f, 0f, -2.2f));
            yield return Act(dealer.Transform.Position + new Vector3(0f, 1.3f, 0f), InteractionActionType.Talk, "the dealer");
            yield return WaitFor(() => Objective == 8, 5f, "talking to the dealer did not count");
            // His offer is declined: the parts go to the garage.
            yield return Click(() => FindObjects<PartsSellingPopupUI>().Single().Transform.FindPath("Panel/NoButton")?.GameObject.GetComponent<RectTransform>(), "the dealer's No");

            // 8: back to the main road, over the yard and onto the garage's first slot.
            yield return GetIn();
            yield return Reverse(at => at.Z < -91f, 15f);
            var slot = GarageBuilder.SlotCentres[0];
            yield return Drive(30f, 4f, 150f, new Vector3(-60f, 0f, -90f), new Vector3(-27f, 0f, -88f), new Vector3(-25f, 0f, -60f), new Vector3(-24f, 0f, -24f),
                new Vector3(-14f, 0f, -18f), new Vector3(-10f, 0f, -8f), new Vector3(6f, 0f, -5f));
            yield return Until(() => Truck.Transform.Position.Z >= slot.Z - 0.2f && Truck.Transform.Position.X > slot.X - 2f,
                () =>
                {
                    var at = Truck.Transform.Position;
                    if (at.X < slot.X - 7f) P.Steer(Truck, new Vector3(at.X + 7f, 0f, -5f), 12f);
                    else P.Steer(Truck, new Vector3(slot.X, 0f, Math.Max(at.Z + 5f, -2f)), 8f);
                }, 60f, "the truck did not reach the garage slot");
            yield return GetOut();
            yield return Walk(20f, new Vector3(slot.X - 1.4f, 0f, slot.Z - 4.2f));
            var unload = FindObjects<UnloadVehicleScreenUI>().Single();
            yield return WaitFor(() => unload.IsUnloadButtonShown, 5f, "no unload button behind the parked truck");
            yield return Seconds(0.6f);
            yield return Click(() => unload._unloadVehicleButton?.GetComponent<RectTransform>(), "the unload button");
            yield return WaitFor(() => Objective == 9, 10f, "the unload did not count");

            // 9 and 10: the worker behind the crate cleans the parts.
            var worker = FindObjects<PartsCleanerNpc>().Single();
            yield return Walk(30f, new Vector3(25.7f, 0f, -0.8f), new Vector3(26.4f, 0f, 5.5f));
            yield return Act(worker.Transform.Position + new Vector3(0f, 1.2f, 0f), InteractionActionType.Talk, "the cleaning worker");
            yield return WaitFor(() => Objective == 10, 5f, "talking to the worker did not count");
            yield return Click(() => FindObjects<PartsCleaningPopupUI>().Single().Transform.FindPath("Panel/StartCleaningButton")?.GameObject.GetComponent<RectTransform>(), "the start-cleaning button");
            yield return WaitFor(() => Objective == 11, 30f, "the cleaning did not count");

            // 11: the storage doors, the first stack's take button where the hand points, its box in hand.
            yield return Walk(60f, new Vector3(25.7f, 0f, -3f), new Vector3(WarehouseBuilder.STORAGE_DOORS_X + 0.6f, 0f, -3f), new Vector3(WarehouseBuilder.STORAGE_DOORS_X + 0.6f, 0f, 4.8f));
            yield return Act(new Vector3(WarehouseBuilder.STORAGE_DOORS_X + 0.6f, 1.3f, 7f), InteractionActionType.Open, "the storage doors");
            yield return Seconds(0.6f);
            yield return Click(() => FindObjects<StoragePartElementUI>().FirstOrDefault(e => e.GameObject.ActiveInHierarchy && e.StoragePart is not null)?._takeButton?.GetComponent<RectTransform>(), "the first stack's take button");
            yield return WaitFor(() => Objective == 12, 10f, "the box in hand did not count");

            // 12: the box carried in through the shop door (which the tutorial opens for the full hands).
            var box = HeldBox;
            if (box is null)
            {
                Fail("no box in hand");
                yield break;
            }
            float doorX = WarehouseBuilder.SHOP_DOOR_X;
            yield return Walk(60f, new Vector3(doorX, 0f, 3.8f), new Vector3(doorX, 0f, 8.3f), TutorialChain.ShopInside);
            yield return WaitFor(() => Objective == 13, 5f, "the box in the shop did not count");

            // 13: the box opened at the shelf that takes its part, and the part put on it.
            int partId = box.GetCardboxProductId();
            var shelf = FindObjects<ProductShelf>().Where(sh => sh.GameObject.ActiveInHierarchy && sh.GetFurnitureType() == ResourcesSystem.Instance.GetVehiclePartDataById(partId).GetTargetFurniture())
                .OrderBy(sh => sh.Transform.Position.Y).FirstOrDefault();
            if (shelf is null)
            {
                Fail($"the shop has no shelf for part {partId}");
                yield break;
            }
            var cupboard = shelf.GetComponentInParent<FurnitureCupboard>()!;
            var places = shelf._storageTypes.First(st => st.StorageType == ResourcesSystem.Instance.GetVehiclePartDataById(partId).GetShelfStorageType()).StoragePlacesTransforms;
            var shelfPoint = places[places.Length / 2].Position + new Vector3(0f, 0.1f, 0f);
            yield return Walk(30f, cupboard.GetCupboardNpcStandPoint()!.Position);
            yield return Until(() => P.Look(shelfPoint, 2f) && Target() == (IInteractable)shelf && ActionButton(InteractionActionType.Open) is not null, () => { }, 10f, "could not aim at the shelf");
            yield return Click(() => ActionButton(InteractionActionType.Open)?.GetComponent<RectTransform>(), "the box's Open button");
            yield return Seconds(0.6f);
            // Every product goes onto the shelf: only an empty box is taken by the bin.
            while (box.GetProductCountInCardboard() > 0)
            {
                int before = box.GetProductCountInCardboard();
                yield return Click(() => ActionButton(InteractionActionType.Put)?.GetComponent<RectTransform>(), "the Put button");
                yield return WaitFor(() => box.GetProductCountInCardboard() < before, 3f, "the Put button put nothing on the shelf");
                yield return Seconds(0.4f);
            }
            yield return WaitFor(() => Objective == 14, 5f, "putting the part on the shelf did not count");

            // 14: the shelf's price label, and the price editor closed with Set.
            var label = shelf._priceLabel!;
            yield return Walk(20f, cupboard.Transform.Position - cupboard.Transform.Forward * 2.2f);
            yield return Until(() => P.Look(label.Transform.Position, 2f) && Target() == (IInteractable)label && ActionButton(InteractionActionType.Use) is not null, () => { }, 10f, "could not aim at the price label");
            yield return Click(() => ActionButton(InteractionActionType.Use)?.GetComponent<RectTransform>(), "the price label's Use button");
            yield return WaitFor(() => Objective == 15, 5f, "the price label did not count");
            var prices = UiManager.Instance.GetUpdatePriceScreen()!;
            yield return Seconds(0.6f);
            yield return Click(() => Named(prices, "SetPrice"), "the price editor's Set button");
            yield return WaitFor(() => !prices.IsShown, 3f, "the price editor stayed open");

            // 15: the empty box out to the storage doors, and thrown at them.
            float doorsX = WarehouseBuilder.STORAGE_DOORS_X;
            yield return Walk(60f, new Vector3(doorX, 0f, 8.3f), new Vector3(doorX, 0f, 3.8f), new Vector3(doorsX, 0f, 4.6f));
            yield return Until(() => P.Look(new Vector3(doorsX, 1.3f, 7f), 2f) && ActionButton(InteractionActionType.Drop) is not null, () => { }, 10f, "the empty box offers no Drop");
            yield return Click(() => ActionButton(InteractionActionType.Drop)?.GetComponent<RectTransform>(), "the Drop button");
            yield return WaitFor(() => Objective == 16, 10f, "the box thrown at the storage doors did not count");

            // 16 and 17: the sign turned to OPEN, then the counter taken.
            var sign = FindObjects<OpenClosedSign>().Single();
            // South of the open shop door's leaf, then up to the sign.
            yield return Walk(40f, new Vector3(Body.Transform.Position.X, 0f, 3f), new Vector3(10.5f, 0f, 3f), new Vector3(9.5f, 0f, 4.2f));
            yield return Act(sign.Transform.Position + new Vector3(0f, 0.3f, 0f), InteractionActionType.Open, "the sign");
            yield return WaitFor(() => Objective == 17, 5f, "opening the shop did not count");
            var register = Warehouse().GetShopCashRegister()!;
            yield return Walk(30f, new Vector3(doorX, 0f, 3.8f), new Vector3(doorX, 0f, 8.5f), ShopBuilder.PlayerStandPosition + new Vector3(-0.4f, 0f, -0.6f));
            yield return Act(register.Transform.Position + new Vector3(0f, 0.3f, 0f), InteractionActionType.Use, "the register");
            yield return WaitFor(() => Objective == 18, 5f, "taking the counter did not count");

            // 18: the first customer served.
            yield return Serve(register, 1);
            yield return WaitFor(() => Objective == 19, 10f, "serving a customer did not count");

            // 19: off the counter (Use again) and out along the warehouse front and over the centre road to the bar.
            // Behind the counter the view is held: its Get out button shows without aiming.
            yield return Click(() => ActionButton(InteractionActionType.Exit)?.GetComponent<RectTransform>(), "the counter's Get out");
            yield return WaitFor(() => !register.IsPlayerStanding, 5f, "the counter was not left");
            yield return Walk(90f, new Vector3(doorX, 0f, 8.5f), new Vector3(doorX, 0f, 3.8f), new Vector3(-20f, 0f, 3f), new Vector3(-42f, 0f, 22.3f), new Vector3(-57.5f, 0f, 22.3f));
            yield return WaitFor(() => Objective == 20, 5f, "reaching the bar did not count");

            // 20: through the bar's door to a guest at the counter, the contract opened with Talk and accepted.
            var giver = FindObjects<BarTaskNpc>().Where(n => n.GameObject.ActiveInHierarchy && n.CanBeInteracted() && n.Transform.Position.Z > 33f)
                .OrderByDescending(n => n.GameObject.GetComponents<Outline>().Any(o => o.Enabled)).FirstOrDefault();
            if (giver is null)
            {
                Fail("nobody sits at the bar's counter");
                yield break;
            }
            yield return Walk(60f, new Vector3(BarBuilder.DOOR_X, 0f, 22.3f), new Vector3(BarBuilder.DOOR_X, 0f, 25f), new Vector3(BarBuilder.DOOR_X, 0f, 31.8f), new Vector3(giver.Transform.Position.X, 0f, 32.4f));
            yield return Act(giver.Transform.Position + new Vector3(0f, 1.2f, 0f), InteractionActionType.Talk, "the guest");
            var contract = UiManager.Instance.GetTaskContractScreen()!;
            yield return WaitFor(() => contract.IsContractShown, 5f, "Talk did not open the contract");
            yield return Seconds(0.6f);
            yield return Click(() => Named(contract, "AcceptButton"), "the contract's Accept");
            yield return WaitFor(() => Objective == 21, 15f, "taking the job did not count");

            // 21: out of the bar to the truck, parked by the bar's car park.
            yield return Walk(60f, new Vector3(BarBuilder.DOOR_X, 0f, 31.8f), new Vector3(BarBuilder.DOOR_X, 0f, 25f), new Vector3(BarBuilder.DOOR_X, 0f, 22.3f), new Vector3(-49f, 0f, 22.3f));
            yield return GetIn();
            yield return WaitFor(() => Objective == 22, 5f, "getting into the truck did not count");

            // 22: north past the bar and over the grass to the job's lay-by by the centre road.
            yield return Drive(25f, 4f, 90f, new Vector3(-46f, 0f, 34f), new Vector3(-38f, 0f, 42f), new Vector3(-31f, 0f, 38f));
            yield return WaitFor(() => Objective == 23, 20f, "reaching the job's car did not count");
            yield return GetOut();

            // 23: the job's car wrecked part by part, then the reward claimed from the guest in the bar.
            var job = TasksManager.Instance.GetCurrentTask();
            if (job?.TaskTargetVehicle is not { } wreck)
            {
                Fail("the job has no car");
                yield break;
            }
            int Dented() => wreck.VehicleParts.Count(pt => pt.IsAlive() && pt.IsDestroyed);
            foreach (var part in wreck.VehicleParts.Where(pt => pt.IsAlive() && (pt.Name.StartsWith("Door", StringComparison.Ordinal) && !pt.Name.Contains("Window", StringComparison.Ordinal) || pt.Name is "Hood" or "TrunkLid" or "Hatch")).ToList())
            {
                if (job.GetTaskProgress() >= 100) break;
                yield return Walk(40f, AroundCar(wreck, Body.Transform.Position, StandBeside(wreck, part)));
                yield return Until(() => P.Look(PartCentre(part), 2f) && ActionButton(InteractionActionType.Destroy) is not null, () => { }, 10f, $"{part.Name} offers no Destroy");
                int dented = Dented();
                yield return Click(() => ActionButton(InteractionActionType.Destroy)?.GetComponent<RectTransform>(), "the Destroy button");
                yield return WaitFor(() => Dented() > dented, 10f, $"the Destroy button did not dent {part.Name}");
                yield return Seconds(0.4f);
            }
            yield return WaitFor(() => TasksManager.Instance.CurrentTaskState == TaskState.ObjectivesDone, 10f, $"the car is not wrecked enough: {job.GetTaskProgress()} %");
            yield return GetIn();
            // Backed away from the wreck first, then round to the bar.
            var backFrom = Truck.Transform.Position;
            yield return Reverse(at => Flat(at - backFrom) > 4f, 10f);
            yield return Drive(25f, 4f, 90f, new Vector3(-40f, 0f, 36f), new Vector3(-44f, 0f, 28f), new Vector3(-46f, 0f, 20f));
            yield return GetOut();
            yield return Walk(60f, new Vector3(BarBuilder.DOOR_X, 0f, 22.3f), new Vector3(BarBuilder.DOOR_X, 0f, 25f), new Vector3(BarBuilder.DOOR_X, 0f, 31.8f), new Vector3(giver.Transform.Position.X, 0f, 32.4f));
            yield return Act(giver.Transform.Position + new Vector3(0f, 1.2f, 0f), InteractionActionType.Talk, "the guest, for the reward");
            yield return WaitFor(() => UiManager.Instance.IsRewardPopupEnabled(), 5f, "no reward popup");
            yield return Seconds(0.6f);
            yield return Click(() => Named(UiManager.Instance, "ClaimButton"), "the reward's Claim");
            yield return WaitFor(() => Objective == 24, 10f, "the claimed reward did not count");

            // 24: back in the truck, down the centre road and over the yard to the garage apron.
            yield return Walk(60f, new Vector3(BarBuilder.DOOR_X, 0f, 31.8f), new Vector3(BarBuilder.DOOR_X, 0f, 25f), new Vector3(BarBuilder.DOOR_X, 0f, 22.3f), new Vector3(-49f, 0f, 22.3f));
            yield return GetIn();
            yield return Drive(25f, 4f, 120f, new Vector3(-44f, 0f, 10f), new Vector3(-25f, 0f, 2f), new Vector3(0f, 0f, -3f), new Vector3(14f, 0f, -2f), new Vector3(20.5f, 0f, -1f));
            yield return WaitFor(() => Objective == 25, 10f, "reaching the garage did not count");
            yield return P.Stop(Truck);

            yield return PlayMoreCustomers();
            if (Failure.Length > 0) yield break;
            yield return PlayTyres();
            if (Failure.Length > 0) yield break;
            yield return PlayLate();
            if (Failure.Length > 0) yield break;
            yield return Seconds(1.5f);
            Finish();
        }

        /// <summary>
        /// 25: three customers served. The shelf holds what the first box left; more comes out of the storage one
        /// piece at a time, so that each customer (who takes all a cupboard offers) buys only one.
        /// </summary>
        private IEnumerator PlayMoreCustomers()
        {
            var register = Warehouse().GetShopCashRegister()!;
            yield return GetOut();
            // From the truck on the apron along the fronts to the shop door.
            yield return Walk(60f, RoundTruck(new Vector3(WarehouseBuilder.SHOP_DOOR_X, 0f, 3.8f)));
            while (Objective == 25)
            {
                Trace("serving; " + StockLine());
                bool waiting = FindObjects<ClientNpc>().Any(c => c.GetPartsToBuy().Count > 0);
                bool shelved = ShelvedProducts().Any(p => !p.IsTargetedByNpc);
                if (!waiting && !shelved)
                {
                    if (Warehouse().GetWarehouseStorage().GetPartsFromStorage().Count == 0)
                    {
                        Fail("nothing is left to sell: the storage is empty and no customer holds a product");
                        yield break;
                    }
                    if (register.IsPlayerStanding) yield return LeaveCounter(register);
                    yield return RestockOne();
                    if (Failure.Length > 0) yield break;
                    continue;
                }
                if (!register.IsPlayerStanding) yield return TakeCounter(register);
                if (Failure.Length > 0) yield break;
                int before = FindObjects<CheckoutClientsTutorialObjective>().Single(o => o._objectiveId == 25)._currentCheckoutedClients;
                yield return Serve(register, 1);
                if (Failure.Length > 0) yield break;
                yield return WaitFor(() => Objective != 25 || FindObjects<CheckoutClientsTutorialObjective>().Single(o => o._objectiveId == 25)._currentCheckoutedClients > before, 5f, "the payment did not count");
            }
            if (register.IsPlayerStanding) yield return LeaveCounter(register);
        }

        private static IEnumerable<ShopPartObject> ShelvedProducts() =>
            FindObjects<ProductShelf>().Where(sh => sh.GameObject.ActiveInHierarchy).SelectMany(sh => sh.GetPartObjectsFromShelf());

        /// <summary>From the shop's doorway (inside or out) to the counter, and taken with Use.</summary>
        private IEnumerator TakeCounter(ShopCashRegister register)
        {
            float doorX = WarehouseBuilder.SHOP_DOOR_X;
            if (Body.Transform.Position.Z < 6f) yield return Walk(30f, new Vector3(doorX, 0f, 3.8f), new Vector3(doorX, 0f, 8.5f));
            yield return Walk(30f, ShopBuilder.PlayerStandPosition + new Vector3(-0.4f, 0f, -0.6f));
            yield return Act(register.Transform.Position + new Vector3(0f, 0.3f, 0f), InteractionActionType.Use, "the register");
            yield return WaitFor(() => register.IsPlayerStanding, 5f, "the counter was not taken");
        }

        /// <summary>Off the counter with its Get out button (the held view shows it without aiming), and out of its corner.</summary>
        private IEnumerator LeaveCounter(ShopCashRegister register)
        {
            yield return Click(() => ActionButton(InteractionActionType.Exit)?.GetComponent<RectTransform>(), "the counter's Get out");
            yield return WaitFor(() => !register.IsPlayerStanding, 5f, "the counter was not left");
            yield return Walk(20f, new Vector3(WarehouseBuilder.SHOP_DOOR_X, 0f, 8.5f));
        }

        /// <summary>
        /// One piece of the storage's first stack boxed (the take button's count starts at one), carried into the
        /// shop and put on a shelf for it, and the empty box thrown back at the storage doors.
        /// </summary>
        private IEnumerator RestockOne()
        {
            float doorX = WarehouseBuilder.SHOP_DOOR_X, doorsX = WarehouseBuilder.STORAGE_DOORS_X;
            if (Body.Transform.Position.Z > 6f) yield return Walk(30f, new Vector3(doorX, 0f, 8.3f));
            yield return Walk(60f, new Vector3(doorX, 0f, 3.8f), new Vector3(doorsX + 0.6f, 0f, 3.8f), new Vector3(doorsX + 0.6f, 0f, 4.8f));
            yield return Act(new Vector3(doorsX + 0.6f, 1.3f, 7f), InteractionActionType.Open, "the storage doors");
            yield return Seconds(0.6f);
            yield return Click(() => FindObjects<StoragePartElementUI>().FirstOrDefault(e => e.GameObject.ActiveInHierarchy && e.StoragePart is not null)?._takeButton?.GetComponent<RectTransform>(), "the first stack's take button");
            yield return WaitFor(() => HeldBox is not null, 10f, "the take button put no box in hand");
            var box = HeldBox!;
            yield return Seconds(0.3f);
            Trace($"took a box of {box.GetProductCountInCardboard()} of part {box.GetCardboxProductId()}");
            yield return Walk(60f, new Vector3(doorsX + 0.6f, 0f, 3.8f), new Vector3(doorX, 0f, 3.8f), new Vector3(doorX, 0f, 8.3f));
            yield return PutOnShelf(box);
            if (Failure.Length > 0) yield break;
            yield return Walk(60f, new Vector3(doorX, 0f, 8.3f), new Vector3(doorX, 0f, 3.8f), new Vector3(doorsX, 0f, 4.6f));
            yield return Until(() => P.Look(new Vector3(doorsX, 1.3f, 7f), 2f) && ActionButton(InteractionActionType.Drop) is not null, () => { }, 10f, "the empty box offers no Drop");
            yield return Click(() => ActionButton(InteractionActionType.Drop)?.GetComponent<RectTransform>(), "the Drop button");
            yield return WaitFor(() => HeldBox is null, 5f, "the empty box stayed in hand");
            yield return Walk(30f, new Vector3(doorsX + 0.6f, 0f, 3.8f), new Vector3(doorX, 0f, 3.8f));
        }

        /// <summary>The box opened at a shelf that takes its part (one already holding it, else an empty one) and every piece put on it.</summary>
        private IEnumerator PutOnShelf(CardboardBox box)
        {
            int partId = box.GetCardboxProductId();
            var data = ResourcesSystem.Instance.GetVehiclePartDataById(partId);
            var shelf = FindObjects<ProductShelf>().Where(sh => sh.GameObject.ActiveInHierarchy && sh.GetFurnitureType() == data.GetTargetFurniture()
                    && (sh.GetProductOnShelfId() == -1 || sh.GetProductOnShelfId() == partId && sh.GetCurrentItemCondition() == box.GetCardboardProductCondition()))
                .OrderByDescending(sh => sh.GetProductOnShelfId() == partId).ThenBy(sh => sh.Transform.Position.Y).FirstOrDefault();
            if (shelf is null)
            {
                Fail($"the shop has no shelf free for part {partId}");
                yield break;
            }
            var cupboard = shelf.GetComponentInParent<FurnitureCupboard>()!;
            var places = shelf._storageTypes.First(st => st.StorageType == data.GetShelfStorageType()).StoragePlacesTransforms;
            var shelfPoint = places[places.Length / 2].Position + new Vector3(0f, 0.1f, 0f);
            yield return Walk(30f, cupboard.GetCupboardNpcStandPoint()!.Position);
            yield return Until(() => P.Look(shelfPoint, 2f) && Target() == (IInteractable)shelf && ActionButton(InteractionActionType.Open) is not null, () => { }, 10f, "could not aim at the shelf");
            yield return Click(() => ActionButton(InteractionActionType.Open)?.GetComponent<RectTransform>(), "the box's Open button");
            yield return Seconds(0.6f);
            while (box.GetProductCountInCardboard() > 0)
            {
                int before = box.GetProductCountInCardboard();
                yield return Click(() => ActionButton(InteractionActionType.Put)?.GetComponent<RectTransform>(), "the Put button");
                yield return WaitFor(() => box.GetProductCountInCardboard() < before, 3f, "the Put button put nothing on the shelf");
                yield return Seconds(0.4f);
            }
        }

        /// <summary>26 to 35: the laptop, the wheel wrench, two tyres off the marked car, the truck parked in the garage, unloaded and its parts cleaned at once.</summary>
        private IEnumerator PlayTyres()
        {
            float doorX = WarehouseBuilder.SHOP_DOOR_X;
            // 26: out of the shop to the laptop on the desk west of its door.
            var laptop = FindObjects<OfficeLaptop>().Single();
            var atDesk = laptop.Transform.Position with { Y = 0f } + new Vector3(0f, 0f, -1.4f);
            if (Body.Transform.Position.Z > 6f) yield return Walk(30f, new Vector3(doorX, 0f, 8.3f));
            // South of the open door's leaf, then west and up to the desk.
            yield return Walk(40f, new Vector3(doorX, 0f, 3f), new Vector3(atDesk.X, 0f, 3f), atDesk);
            yield return Act(laptop.Transform.Position + new Vector3(0f, 0.12f, 0f), InteractionActionType.Use, "the laptop");
            yield return WaitFor(() => Objective == 27, 5f, "opening the laptop did not count");

            // 27: the tools tab, and the wheel wrench bought where the hand points.
            var screen = UiManager.Instance._mainManagementScreen!;
            yield return WaitFor(() => screen.IsOpen, 5f, "the laptop did not open the management screen");
            yield return Seconds(0.6f);
            yield return Click(() => screen._managementScreenTabs[MainManagementScreenUI.TOOLS_TAB].TabButton!.RectTransform, "the tools tab");
            yield return Seconds(0.4f);
            var tools = screen._managementScreenTabs.Select(t => t.TabContentObject!.GetComponent<ToolsTabUI>()).First(c => c is not null)!;
            var wrench = tools._toolsElements.Single(e => e._toolType == ToolType.WheelWrench);
            yield return Click(() => wrench._buyButton?.RectTransform, "the wheel wrench's buy button");
            yield return WaitFor(() => Objective == 28, 5f, "buying the wheel wrench did not count");
            yield return Seconds(0.6f);
            yield return Click(() => screen._managementScreenPanel!.Transform.Find("CloseButton")?.GameObject.GetComponent<RectTransform>(), "the management screen's close button");
            yield return WaitFor(() => !screen.IsOpen, 5f, "the management screen stayed open");

            // 28: the truck to the marked car south of the main road (its parts come off only with the truck
            // within a few metres): backed west along the fronts, then round over the yard west of the parking
            // bays towards the car; then two tyres off its near side.
            yield return WaitFor(() => TireCar() is not null, 10f, "the marked car did not come");
            var car = TireCar()!;
            // Off the desk, south of the sign, to the truck on the apron.
            yield return Walk(30f, new Vector3(atDesk.X, 0f, 2.5f), new Vector3(12f, 0f, 1f));
            yield return GetIn();
            yield return Reverse(at => at.X < -6f, 30f);
            // Round towards the road just north of the car, stopped as soon as its parts can be taken.
            var approach = new Vector3(car.Transform.Position.X, 0f, car.Transform.Position.Z + 4.5f);
            yield return Until(() => car.VehicleParts.Any(pt => pt.IsAlive() && pt.IsStealable), () => P.Steer(Truck, approach, 14f), 60f,
                () => $"the truck did not get near the marked car: it is at {Truck.Transform.Position}");
            yield return GetOut();
            var near = car.VehicleParts.Where(pt => pt.IsAlive() && !pt.IsStolen && pt.GetPartData()?.GetPartClassType() == VehiclePartClassType.Tire)
                .OrderByDescending(pt => pt.Transform.Position.Z).Take(2).ToList();
            foreach (var tyre in near)
            {
                if (Objective != 28) break;
                var stand = StandBeside(car, tyre);
                yield return Walk(30f, RoundTruck(stand));
                yield return Walk(30f, AroundCar(car, Body.Transform.Position, stand));
                yield return Steal(tyre, InteractionActionType.Steal_WheelWrench);
            }
            yield return WaitFor(() => Objective == 29, 5f, "two tyres in the truck did not count");

            // 29 and 30: back in the truck, round north off the road west of the parking bays and over the yard towards the garage.
            yield return GetIn();
            yield return WaitFor(() => Objective == 30, 5f, "getting into the truck did not count");
            yield return Drive(15f, 4f, 90f, new Vector3(-12f, 0f, -12f), new Vector3(-10f, 0f, -6f), new Vector3(6f, 0f, -5f));

            // 31: onto the garage's first slot as after the first theft (the way passes the apron, which ends 30).
            var slot = GarageBuilder.SlotCentres[0];
            yield return Until(() => Objective > 30 && Truck.Transform.Position.Z >= slot.Z - 0.2f && Truck.Transform.Position.X > slot.X - 2f,
                () =>
                {
                    var at = Truck.Transform.Position;
                    if (at.X < slot.X - 7f) P.Steer(Truck, new Vector3(at.X + 7f, 0f, -5f), 12f);
                    else P.Steer(Truck, new Vector3(slot.X, 0f, Math.Max(at.Z + 5f, -2f)), 8f);
                }, 60f, "the truck did not reach the garage slot");
            yield return P.Stop(Truck);
            yield return WaitFor(() => Objective == 32, 10f, "parking in the garage did not count");
            yield return Seconds(1f);
            if (Objective != 32)
            {
                Fail("getting out counted before the player got out");
                yield break;
            }

            // 32 and 33: out of the truck, and the load unloaded behind it.
            yield return GetOut();
            yield return WaitFor(() => Objective == 33, 5f, "getting out did not count");
            yield return Walk(20f, new Vector3(slot.X - 1.4f, 0f, slot.Z - 4.2f));
            var unload = FindObjects<UnloadVehicleScreenUI>().Single();
            yield return WaitFor(() => unload.IsUnloadButtonShown, 5f, "no unload button behind the parked truck");
            yield return Seconds(0.6f);
            yield return Click(() => unload._unloadVehicleButton?.GetComponent<RectTransform>(), "the unload button");
            yield return WaitFor(() => Objective == 34, 10f, "the unload did not count");

            // 34 and 35: the worker asked to clean, then back into the garage where the marker leads, and the
            // cleaning sped up with the button the hand points at there.
            var worker = FindObjects<PartsCleanerNpc>().Single();
            yield return Walk(30f, new Vector3(25.7f, 0f, -0.8f), new Vector3(26.4f, 0f, 5.5f));
            yield return Act(worker.Transform.Position + new Vector3(0f, 1.2f, 0f), InteractionActionType.Talk, "the cleaning worker");
            yield return WaitFor(() => Objective == 35, 5f, "talking to the worker did not count");
            yield return Click(() => FindObjects<PartsCleaningPopupUI>().Single().Transform.FindPath("Panel/StartCleaningButton")?.GameObject.GetComponent<RectTransform>(), "the start-cleaning button");
            var marker = FindObjects<TutorialPointAreaObject>().SingleOrDefault(m => m.GameObject.ActiveInHierarchy);
            if (marker is null)
            {
                Fail("nothing shows where the cleaning's speed-up is");
                yield break;
            }
            yield return Walk(20f, marker.Transform.Position with { Y = 0f });
            // Two tyres clean in moments: the speed-up is pressed if it shows before the cleaning is over.
            yield return WaitFor(() => Objective == 36 || unload.IsSpeedUpButtonShown, 30f, "the cleaning neither ended nor offered its speed-up");
            if (Objective == 35)
            {
                if (unload._partsSpeedUpButton is not { } speedUp || TutorialManager.Instance.GetTutorialHand() is not { } hand || !hand.IsOn(speedUp.Transform))
                {
                    Fail("the hand does not point at the speed-up button");
                    yield break;
                }
                Trace("speeding up the cleaning");
                yield return Click(() => unload._partsSpeedUpButton?.GetComponent<RectTransform>(), "the speed-up button");
            }
            yield return WaitFor(() => Objective == 36, 30f, "the cleaning did not count");
        }

        /// <summary>The car the tyre objective brought to its spawn point south of the main road.</summary>
        private static VehicleObject? TireCar() => FindObjects<VehicleObject>()
            .Where(v => v.GameObject.ActiveInHierarchy && ScriptedPlayer.Flat(v.Transform.Position - TutorialChain.TireCarPosition) < 3f).FirstOrDefault();

        private void Finish()
        {
            Finished = true;
            P.ReleaseAll();
            World.RequestQuit();
        }

        /// <summary>
        /// A walk to <paramref name="goal"/> that goes round the car's ends instead of through it: from one side
        /// to the other it passes the two corners of the nearer end, 0.9 m clear of the body (whose size the
        /// plates and mirrors give).
        /// </summary>
        private static Vector3[] AroundCar(VehicleObject car, Vector3 from, Vector3 goal)
        {
            var toLocal = Quaternion.Inverse(car.Transform.Rotation);
            Vector3 Local(Vector3 world) => Vector3.Transform(world - car.Transform.Position, toLocal);
            float halfLength = car.VehicleParts.Where(p => p.Name.EndsWith("Plate", StringComparison.Ordinal)).Select(p => MathF.Abs(Local(p.Transform.Position).Z)).DefaultIfEmpty(2.3f).Max();
            float halfWidth = car.VehicleParts.Where(p => p.Name.StartsWith("Mirror", StringComparison.Ordinal)).Select(p => MathF.Abs(Local(p.Transform.Position).X)).DefaultIfEmpty(1f).Max();
            return Around(car.Transform, halfLength, halfWidth, from, goal);
        }

        /// <summary>A walk to <paramref name="goal"/> round the truck's body (5.1 m by 1.9 m) where it stands in the way.</summary>
        private Vector3[] RoundTruck(Vector3 goal) => Around(Truck.Transform, 2.55f, 0.95f, Body.Transform.Position, goal);

        /// <summary>The walk of <see cref="AroundCar"/> round a body of the given half length and width.</summary>
        private static Vector3[] Around(Transform body, float halfLength, float halfWidth, Vector3 from, Vector3 goal)
        {
            var toLocal = Quaternion.Inverse(body.Rotation);
            Vector3 Local(Vector3 world) => Vector3.Transform(world - body.Position, toLocal);
            Vector3 World(Vector3 local) => body.Position + Vector3.Transform(local, body.Rotation);
            Vector3 a = Local(from), b = Local(goal);
            float side = halfWidth + 0.9f, end = halfLength + 0.9f;
            bool crosses = false;
            for (int i = 1; i < 20 && !crosses; i++)
            {
                var p = Vector3.Lerp(a, b, i / 20f);
                crosses = MathF.Abs(p.X) < halfWidth + 0.4f && MathF.Abs(p.Z) < halfLength + 0.4f;
            }
            if (!crosses) return [goal];
            float Sign(float v) => v < 0f ? -1f : 1f;
            float Clamp(float z) => Math.Clamp(z, -end, end);
            bool aSide = MathF.Abs(a.Z) < halfLength + 0.3f, bSide = MathF.Abs(b.Z) < halfLength + 0.3f;
            if (aSide && bSide && Sign(a.X) != Sign(b.X))
            {
                // From one side to the other: round the nearer end.
                float z = Sign(a.Z + b.Z) * end;
                return [World(new Vector3(Sign(a.X) * side, 0f, a.Z)), World(new Vector3(Sign(a.X) * side, 0f, z)), World(new Vector3(Sign(b.X) * side, 0f, z)), goal];
            }
            // Along one side (the goal's, or the start's when the goal is at an end).
            float s = bSide ? Sign(b.X) : Sign(a.X);
            return [World(new Vector3(s * side, 0f, Clamp(a.Z))), World(new Vector3(s * side, 0f, Clamp(b.Z))), goal];
        }

        /// <summary>Where to stand to reach a part: 1.3 m beyond a plate at the vehicle's end, 1.2 m out from its side otherwise.</summary>
        private static Vector3 StandBeside(VehicleObject car, VehiclePartObject part)
        {
            var local = Vector3.Transform(PartCentre(part) - car.Transform.Position, Quaternion.Inverse(car.Transform.Rotation));
            bool atEnd = part.Name.EndsWith("Plate", StringComparison.Ordinal) || part.Name is "Hood" or "TrunkLid" or "Hatch";
            float halfLength = car.VehicleParts.Where(p => p.Name.EndsWith("Plate", StringComparison.Ordinal))
                .Select(p => MathF.Abs(Vector3.Transform(p.Transform.Position - car.Transform.Position, Quaternion.Inverse(car.Transform.Rotation)).Z)).DefaultIfEmpty(2.3f).Max();
            var stand = atEnd
                ? new Vector3(0.4f, 0f, (local.Z < 0f ? -1f : 1f) * (halfLength + 1.2f))
                : new Vector3(local.X + (local.X < 0f ? -1.2f : 1.2f), 0f, local.Z);
            return car.Transform.Position + Vector3.Transform(stand, car.Transform.Rotation);
        }
    }

    [WindowFact]
    public void A_new_player_is_led_through_the_tutorial_by_keys_and_mouse_alone_with_a_picture_at_each_objective()
    {
        var host = RaylibHost.TryOpen(new RaylibHostOptions { Width = Width, Height = Height, Frames = 60000, FixedDelta = 1f / 60f, IgnoreFocus = true }, out var error);
        Assert.True(host is not null, $"The window did not open: {error}");
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        File.Delete(Path.Combine(shots, "tutorial-full.log"));
        var data = Path.Combine(Path.GetTempPath(), "wr-whole-tutorial-" + Guid.NewGuid().ToString("N"));
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            Newcomer player;
            using (host)
            using (var world = new World(new WorldOptions { DataDirectory = data, RandomSeed = 11 }))
            {
                var renderer = host.Install(world);
                using var overlay = WrenchRunner.Engine.Raylib.Ui.UiOverlay.Install(renderer, world);
                var input = new ScriptedInputBackend();
                InputSystem.Of(world).Backend = input;
                OfflineGame.AnswerConsent(world);
                GameEntry.Boot(world);
                WrenchRunner.Tests.Warehouse.NoonClock.Install();
                player = new GameObject(nameof(Newcomer)).AddComponent<Newcomer>(p =>
                {
                    p.P = new ScriptedPlayer(input, Width, Height);
                    p.Renderer = renderer;
                    p.Shots = shots;
                });
                Assert.Equal(0, host.Run());
            }
            Assert.True(player.Failure.Length == 0, player.Failure + " (objectives " + string.Join(", ", player.Objectives) + ")");
            Assert.True(player.Finished, "the run ended before the script (objectives " + string.Join(", ", player.Objectives) + ")");
            Assert.Equal(Enumerable.Range(0, TutorialManager.TUTORIAL_FINISHED_STEP_ID + 1), player.Objectives);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && !OfflineGame.IsOfflineAdsError(l.Message));
            Assert.All(player.Pictures, p => Assert.True(File.Exists(p), $"no picture {p}"));
        }
        finally
        {
            Log.RemoveSink(log);
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
