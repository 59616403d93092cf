/*
 * Plays one sale at the junkyard from start to finish and checks the money and the truck
 * afterwards. The nested driver runs inside the game's frames as a stage machine: a stage waits
 * for its time since StageAt, acts, and calls Next to move on, while its public fields keep what
 * it saw. The test method only starts the game and reads those fields once the run is over. A
 * missing Talk button or popup sends the driver straight to the quitting stage, so the run ends
 * early and the assertions tell which step was missed.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Junkyard;
using WrenchRunner.Player;
using WrenchRunner.Tests.Support;
using WrenchRunner.TestSupport;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using static WrenchRunner.Tests.Support.ScriptedPlayer;

namespace WrenchRunner.Tests.Junkyard;

/// <summary>
/// The game in a real window: two stolen parts on the truck, the truck parked in the junkyard dealer's
/// zone, the player clicks the dealer's Talk button and then Yes on the selling popup, and the money rises
/// by the popup's offer while the parts leave the truck. Skipped without a display, unless WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class JunkyardWindowTests
{
    /// <summary>
    /// Seconds of game time before stage 0 may act; until then no case matches and the update
    /// changes nothing.
    /// </summary>
    private const float StartAt = 5.5f;

    private sealed class SellDriver : WindowDriver
    {
        /// <summary>
        /// Starts below zero so that a run which never reaches the popup fails the test's check for
        /// a positive offer.
        /// </summary>
        public float Offer = -1f;
        public float MoneyBefore;
        public float MoneyAfter;
        public bool TruckSeen;
        public bool PopupShown;
        public List<VehiclePartObject> Sold = new();

        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            var truck = VehicleManager.Instance.PlayerTruckVehicle!;
            var dealer = FindObjects<JunkyardNpc>().Single();
            switch (Stage)
            {
                case 0 when now >= StartAt:
                    TutorialManager.Instance.StartTutorialObjective(TutorialManager.TUTORIAL_FINISHED_STEP_ID);
                    // Picks the vehicle nearest to X = 0 on the positive side: with vehicles at X
                    // -4, 3 and 9 it takes the one at 3. First throws when there is none.
                    var vehicle = FindObjects<VehicleObject>().OrderBy(v => v.Transform.Position.X).First(v => v.Transform.Position.X > 0f);
                    // ToList fixes the selection before the loop moves parts off the vehicle, and
                    // keeps it for the test, which expects exactly two.
                    Sold = vehicle.VehicleParts.Where(p => p.Name is "MirrorL" or "DoorFrontL").ToList();
                    foreach (var part in Sold) truck.MovePartToContainer(part);
                    var zone = JunkyardBuilder.TruckZoneCentre;
                    // Only X and Z come from the zone; the truck keeps its own height.
                    truck.Transform.Position = new Vector3(zone.X, truck.Transform.Position.Y, zone.Z);
                    Stand(new Vector3(-73.6f, 0f, -77.6f), dealer.Transform.Position + new Vector3(0f, 1.3f, 0f));
                    Next(now);
                    break;
                case 1 when now >= StageAt + 1.5f:
                    // Written again on each frame spent in this stage, so the value from the last
                    // attempt is the one the test sees.
                    TruckSeen = dealer.PlayerTruck == truck;
                    var talk = ActionButton(InteractionActionType.Talk);
                    if (talk is null)
                    {
                        // Without a Talk button the stage is retried until six seconds have
                        // passed, then the run gives up with PopupShown still false.
                        if (now >= StageAt + 6f) Stage = 8;
                        break;
                    }
                    // A press that did not land leaves the stage as it is, so it is tried again on
                    // the next frame.
                    if (!P.Press(talk.GetComponent<RectTransform>()!)) break;
                    Next(now);
                    break;
                case 2:
                    // The release comes in a later update than the press, so the interface sees
                    // the button go down and up in separate frames.
                    P.ReleaseMouse();
                    Next(now);
                    break;
                case 3 when now >= StageAt + 0.5f:
                    var popup = FindObjects<PartsSellingPopupUI>().Single();
                    PopupShown = popup.GameObject.ActiveSelf;
                    if (!PopupShown)
                    {
                        Stage = 8;
                        break;
                    }
                    // Offer and balance must both be read before Yes is pressed, since the test
                    // expects the final balance to be their sum.
                    Offer = popup.GetPartsToSellValue();
                    MoneyBefore = PlayerManager.Instance.GetPlayerCurrencyAmount(CurrencyType.Money);
                    Renderer.RequestScreenshot(Shot("junkyard-offer.png"));
                    Next(now);
                    break;
                case 4 when now >= StageAt + 0.2f:
                    var yes = FindObjects<PartsSellingPopupUI>().Single().Transform.FindPath("Panel/YesButton")!.GameObject.GetComponent<RectTransform>()!;
                    if (!P.Press(yes)) break;
                    Next(now);
                    break;
                case 5:
                    P.ReleaseMouse();
                    Next(now);
                    break;
                case 6 when now >= StageAt + 0.5f:
                    MoneyAfter = PlayerManager.Instance.GetPlayerCurrencyAmount(CurrencyType.Money);
                    Renderer.RequestScreenshot(Shot("junkyard-sold.png"));
                    Next(now);
                    break;
                case 7 when now >= StageAt + 0.1f:
                    Stage = 8;
                    break;
                // The finished run and the abandoned ones all end here. Stage 9 matches no case,
                // so the quit is requested only once, and the test checks for 9 to tell a driver
                // that ended from one that ran out of frames.
                case 8:
                    Stage = 9;
                    World.RequestQuit();
                    break;
            }
        }
    }

    [WindowFact]
    public void Selling_the_truck_load_at_the_junkyard_pays_the_popup_offer()
    {
        using var game = new WindowGame("junkyard");
        TruckVehicle truck = null!;
        // The truck is fetched just before the game closes, so that its container can still be
        // examined after the run.
        var driver = game.Play<SellDriver>(frames: 3000, seed: 5, beforeClose: () => truck = VehicleManager.Instance.PlayerTruckVehicle!);
        Assert.Equal(2, driver.Sold.Count);
        Assert.True(driver.TruckSeen, "the dealer did not see the truck parked in his zone");
        Assert.True(driver.PopupShown, "the selling popup did not open from the Talk button");
        Assert.True(driver.Offer > 0f);
        // Compared to two decimals, because the balances are floats and their sum may be off by a
        // tiny fraction.
        Assert.Equal(driver.MoneyBefore + driver.Offer, driver.MoneyAfter, 2);
        Assert.Empty(truck.PartsInContainer);
        Assert.Equal(9, driver.Stage);
        game.AssertNoErrors();
    }
}
