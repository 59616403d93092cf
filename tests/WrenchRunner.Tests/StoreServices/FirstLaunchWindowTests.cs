/*
 * Plays the first launch in a real window, with a driver that acts as the user and a test that
 * judges the result. FirstLaunchDriver is a state machine: OnUpdate looks at Stage, does one thing
 * when its condition holds, and moves on with Next. It only records what it saw in public fields,
 * and the test asserts on them once Play has returned. A step whose condition never comes true
 * leaves Stage short of Done, which the test reports.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Platform.Store;
using WrenchRunner.Player;
using WrenchRunner.Services.GDPR;
using WrenchRunner.Services.IAP;
using WrenchRunner.TestSupport;
using WrenchRunner.UI;
using WrenchRunner.Tests.Support;

namespace WrenchRunner.Tests.StoreServices;

/// <summary>
/// The game in a real window on its first launch: the consent dialog is answered with the pointer (age on
/// the slider, OK, Manage data, Save), then the top bar's gem button opens the bank tab, whose cash pack is bought with the pointer on the store's card, and the
/// money rises by the pack once the save data is loaded. Skipped without a display, unless
/// WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class FirstLaunchWindowTests
{
    private const string Pack = "com.vlx.wrenchrunner.cash_1000";
    /// <summary>
    /// One past the last handled stage, so no case matches any more after the quit request. It must
    /// grow with the switch when a stage is added.
    /// </summary>
    private const int Done = 21;

    /// <summary>
    /// The fields keep their defaults if their stage is never reached, so a stalled run shows up as
    /// false, an empty string or zero in the assertions.
    /// </summary>
    private sealed class FirstLaunchDriver : WindowDriver
    {
        public bool DialogOpenedByItself;
        public bool AgePanelShown;
        public bool CardShown;
        public bool ConsentPanelShown;
        public bool DataPanelShown;
        public string CardPrice = "";
        public bool BankOpened;
        public string PackPriceLabel = "";
        public float MoneyBefore;
        public float MoneyAfter;

        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            // Looked up on every update, also long after the dialog has closed, so the object with
            // the GDPRUI must stay alive for the whole run. First throws otherwise.
            var ui = World.Objects.Where(o => o.IsAlive()).Select(o => o.GetComponent<GDPRUI>()).First(u => u is not null)!;
            switch (Stage)
            {
                // The first second gives the dialog time to open without any input, which is what
                // DialogOpenedByItself records.
                case 0 when now >= 1f:
                    DialogOpenedByItself = ui.IsOpen;
                    AgePanelShown = ui._ageControlPanel.ActiveInHierarchy;
                    Renderer.RequestScreenshot(Shot("first-launch-age.png"));
                    Next(now);
                    break;
                case 1 when now >= StageAt + 0.2f:
                    // Two fifths along the slider: an adult's age.
                    var slider = ui._ageControlPanel.GetComponentInChildren<Slider>()!.RectTransform.ScreenRect;
                    // A press that finds nothing returns false and leaves the stage as it is, so
                    // it is tried again on the next update.
                    if (PressAt(new Vector2(slider.X + slider.Width * 0.4f, slider.Center.Y))) Next(now);
                    break;
                // The press is part of the guard: while it returns false no case matches and the
                // same stage is tried again. A guard with Press in it therefore has a side effect
                // and must stay the last condition.
                case 3 when Press(ui._ageControlOkButton.GetComponent<RectTransform>()!):
                    Next(now);
                    break;
                case 5 when now >= StageAt + 0.3f:
                    ConsentPanelShown = ui._gdpr1Panel.ActiveInHierarchy && ui._gdpr1ManageData.ActiveSelf;
                    Renderer.RequestScreenshot(Shot("first-launch-consent.png"));
                    Next(now);
                    break;
                case 6 when Press(ui._gdpr1ManageData.GetComponent<RectTransform>()!):
                    Next(now);
                    break;
                case 8 when now >= StageAt + 0.3f:
                    DataPanelShown = ui._gdpr2Panel.ActiveInHierarchy;
                    Renderer.RequestScreenshot(Shot("first-launch-data.png"));
                    Next(now);
                    break;
                case 9 when Press(ui._gdpr2AcceptButton!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!):
                    Next(now);
                    break;
                // These stages each follow a press. The button is let go on a later update, so the
                // interface sees it down before it sees it up.
                case 2 or 4 or 7 or 10 or 12 or 14 or 16:
                    P.ReleaseMouse();
                    Next(now);
                    break;
                // The conditions run from left to right, so the button is pressed only once the
                // store is ready and the button is on screen.
                case 11 when InAppSystem.Instance.IsInitialized && Find("BankButton") is { } bank && Press(bank):
                    // The top bar's gem button opens the management screen on its bank tab.
                    Next(now);
                    break;
                case 13 when now >= StageAt + 0.6f && Find("StorePack_CashPack") is { } pack:
                    var buy = pack.Transform.Find("BuyButton")!.GameObject.GetComponent<RectTransform>()!;
                    BankOpened = UiManager.Instance.IsAlive() && UiManager.Instance._mainManagementScreen!.IsOpen;
                    PackPriceLabel = buy.GameObject.GetComponentInChildren<Text>()!.Value;
                    // Everything in this stage is read again on each update until the press lands,
                    // so MoneyBefore is the balance at the moment of the press and not an earlier
                    // one.
                    MoneyBefore = PlayerManager.Instance.GetPlayerCurrencyAmount(CurrencyType.Money);
                    Renderer.RequestScreenshot(Shot("first-launch-bank.png"));
                    if (Press(buy)) Next(now);
                    break;
                // The cast holds because the test installs a LocalStore. The store has no preset
                // answer there, so it shows a card that has to be pressed.
                case 15 when now >= StageAt + 0.5f && ((LocalStore)StoreClient.Current).ShowingCard is { } card:
                    CardShown = true;
                    CardPrice = card.PriceText;
                    Renderer.RequestScreenshot(Shot("first-launch-store-card.png"));
                    if (Press(card.BuyButton.RectTransform)) Next(now);
                    break;
                // Waits for the balance to rise instead of for a fixed time. If the pack is never
                // paid out, the run ends at stage 17 and the check for Done fails.
                case 17 when PlayerManager.Instance.GetPlayerCurrencyAmount(CurrencyType.Money) > MoneyBefore:
                    MoneyAfter = PlayerManager.Instance.GetPlayerCurrencyAmount(CurrencyType.Money);
                    Renderer.RequestScreenshot(Shot("first-launch-paid.png"));
                    Next(now);
                    break;
                case 18 when now >= StageAt + 0.2f:
                    // Scrolls to the far end of the bank for the last screenshot; no assertion
                    // depends on it.
                    Find("BankTab")!.GameObject.GetComponent<BankTabUI>()!._bankScroll!.HorizontalNormalizedPosition = 1f;
                    Next(now);
                    break;
                case 19 when now >= StageAt + 0.4f:
                    Renderer.RequestScreenshot(Shot("first-launch-bank-end.png"));
                    Next(now);
                    break;
                case 20 when now >= StageAt + 0.2f:
                    Stage = Done;
                    World.RequestQuit();
                    break;
            }
        }

        private bool Press(RectTransform target) => P.Press(target);

        /// <summary>Moves the pointer to a point of the interface (y up) and presses, once the interface finds anything there.</summary>
        private bool PressAt(Vector2 point)
        {
            var hits = new List<UiRaycastResult>();
            UiSystem.Of(World).Events.RaycastAll(point, hits);
            if (hits.Count == 0) return false;
            // The interface counts y from the bottom and the pointer from the top. In a window 720
            // high, a point at y 100 becomes 620.
            Input.MovePointer(new Vector2(point.X, P.Height - point.Y));
            P.PressMouse();
            return true;
        }

        /// <summary>
        /// Takes the first active object of that name, and gives null when there is none or it has
        /// no RectTransform, so callers can wait for it with a pattern match.
        /// </summary>
        private RectTransform? Find(string name) =>
            World.Objects.FirstOrDefault(o => o.IsAlive() && o.Name == name && o.ActiveInHierarchy)?.GetComponent<RectTransform>();
    }

    [WindowFact]
    public void The_first_launch_asks_for_consent_and_a_bought_pack_raises_the_balance()
    {
        using var game = new WindowGame("first-launch");
        StoreClient.Current = new LocalStore();
        try
        {
            (int, int, int) answers = default;
            // With answerConsent false the dialog is left for the driver. The answers are read in
            // beforeClose, while the run's preferences are still there, and -1 stands for a key
            // that was never written.
            var driver = game.Play<FirstLaunchDriver>(frames: 3000, seed: 3, noon: false, answerConsent: false,
                beforeClose: () => answers = (Prefs.GetInt(GDPRMain.ANALYTICS_CONSENT_KEY, -1), Prefs.GetInt(GDPRMain.ADVERTISEMENT_CONSENT_KEY, -1), Prefs.GetInt(GDPRMain.APPROPRIATE_AGE_KEY, -1)));
            // The checks on single steps come before the one on Stage, so a stalled run fails with
            // a message naming the step.
            Assert.True(driver.DialogOpenedByItself, "the consent dialog did not open on the first launch");
            Assert.True(driver.AgePanelShown, "the age was not asked first");
            Assert.True(driver.ConsentPanelShown, "an adult's consent panel with its manage-data button did not follow the age");
            Assert.True(driver.DataPanelShown, "the manage-data button did not open the data panel");
            Assert.Equal(Done, driver.Stage);
            // The driver saves the data panel without touching its toggles, so both consents are
            // stored as 1, next to the age answer.
            Assert.Equal((1, 1, 1), answers);
            Assert.True(driver.BankOpened, "the top bar's gem button did not open the bank tab");
            Assert.Equal("$0.99", driver.PackPriceLabel);
            Assert.True(driver.CardShown, "the pack's buy button in the bank tab did not bring up the store's card");
            Assert.Equal("$0.99", driver.CardPrice);
            Assert.Equal(driver.MoneyBefore + 1000f, driver.MoneyAfter);
        }
        finally
        {
            StoreClient.Current = new LocalStore();
        }
    }
}
