using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tests.Support;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;
using Rl = Raylib_cs.Raylib;
using WrenchRunner.TestSupport;
using static WrenchRunner.Tests.Support.ScriptedPlayer;

namespace WrenchRunner.Tests.Vehicles;

/// <summary>
/// The game in a real window: the player stands at the first parked vehicle with the truck in the bay
/// behind it, aims at its front wheel, holds the wheel-wrench button with the mouse until the wheel is
/// taken, and the wheel is gone from the vehicle (in the picture and in its part list) and lies in the
/// truck's load. Skipped without a display, unless WRENCHRUNNER_REQUIRE_DISPLAY=1.
/// </summary>
public sealed class MainRoadWindowTests
{
    private const float StartAt = 5.5f;

    /// <summary>Tyre rubber and rim read below this brightness (0 to 255); the asphalt behind them reads about 100.</summary>
    private const int DarkWheel = 65;

    private sealed class StealDriver : WindowDriver
    {
        public VehiclePartObject? Wheel;
        public VehicleObject? Vehicle;
        public Vector2 WheelPixel;
        public bool ButtonShown;
        public bool RingShown;
        public float HoldStartedAt;
        public float TakenAfter;
        public readonly List<string> Events = new();

        protected override void OnEnabled()
        {
            InteractionButtonUI.e_OnLongClickStarted += OnStarted;
            InteractionButtonUI.e_OnLongClickFinished += OnFinished;
            InteractionHandler.e_OnCurrentInteractableObjectChanged += OnTarget;
        }

        protected override void OnDisabled()
        {
            InteractionButtonUI.e_OnLongClickStarted -= OnStarted;
            InteractionButtonUI.e_OnLongClickFinished -= OnFinished;
            InteractionHandler.e_OnCurrentInteractableObjectChanged -= OnTarget;
        }

        private void OnStarted(float seconds) => Events.Add($"{Time.TimeSinceStart:0.00} started {seconds:0.00}");

        private void OnFinished() => Events.Add($"{Time.TimeSinceStart:0.00} finished");

        private void OnTarget(IInteractable? target) => Events.Add($"{Time.TimeSinceStart:0.00} target {(target as Component)?.Name}");

        protected override void OnUpdate()
        {
            float now = Time.TimeSinceStart;
            switch (Stage)
            {
                case 0 when now >= StartAt:
                    TutorialManager.Instance.StartTutorialObjective(TutorialManager.TUTORIAL_FINISHED_STEP_ID);
                    PlayerManager.Instance.UpgradePlayerTool(ToolType.WheelWrench);
                    Vehicle = FindObjects<VehicleObject>().OrderBy(v => v.Transform.Position.X).First(v => v.Transform.Position.X > 0f);
                    Wheel = Vehicle.VehicleParts.First(p => p.Name == "WheelFL");
                    AimAt(Wheel.Transform.Position);
                    Next(now);
                    break;
                case 1 when now >= StageAt + 1f:
                    var camera = Camera.Main!;
                    // A point on the tyre's rubber below the hub, outside the rim, on its outer face: asphalt shows there once the tyre is gone.
                    // (The left wheels face the pavement, so the outer face is on the vehicle's left.)
                    var onTyre = Wheel!.Transform.Position - Vehicle!.Transform.Right * 0.12f - new Vector3(0f, 0.9f * VehicleShape.TigherBoat.WheelRadius, 0f);
                    var screen = camera.WorldToScreenPoint(onTyre);
                    WheelPixel = new Vector2(screen.X, screen.Y);
                    Renderer.RequestScreenshot(Shot("mainroad-aim.png"));
                    Next(now);
                    break;
                case 2 when now >= StageAt + 0.2f:
                    var button = ActionButton(InteractionActionType.Steal_WheelWrench);
                    if (button is null) break;
                    ButtonShown = true;
                    // Press only where the interface itself finds the button (its layout settles over a frame or two).
                    if (P.PointAt(button.GetComponent<RectTransform>()!)) Next(now);
                    break;
                case 3:
                    P.PressMouse();
                    HoldStartedAt = now;
                    Next(now);
                    break;
                case 4 when now >= HoldStartedAt + 2f:
                    RingShown = FindObjects<PlayerCrosshairUI>().Single()._filledCrosshair!.GameObject.ActiveInHierarchy;
                    Renderer.RequestScreenshot(Shot("mainroad-hold.png"));
                    Next(now);
                    break;
                case 5 when Wheel!.IsStolen:
                    TakenAfter = now - HoldStartedAt;
                    P.ReleaseMouse();
                    Next(now);
                    break;
                case 5 when now >= HoldStartedAt + 8f:
                    P.ReleaseMouse();
                    Stage = 9;
                    break;
                case 6 when now >= StageAt + 1.2f:
                    Renderer.RequestScreenshot(Shot("mainroad-taken.png"));
                    Next(now);
                    break;
                case 7 when now >= StageAt + 0.1f:
                    var load = Wheel!.Transform.Position;
                    AimAt(load, from: new Vector3(load.X + 0.6f, 0f, load.Z + 1.45f));
                    Next(now);
                    break;
                case 8 when now >= StageAt + 0.6f:
                    Renderer.RequestScreenshot(Shot("mainroad-load.png"));
                    Next(now);
                    break;
                case 9 when now >= StageAt + 0.1f:
                    Stage = 10;
                    World.RequestQuit();
                    break;
            }
        }

        /// <summary>Stands the player on the pavement side of <paramref name="point"/> and points the camera at it.</summary>
        private static void AimAt(Vector3 point, Vector3? from = null) => Stand(from ?? new Vector3(point.X - 0.3f, 0f, point.Z + 1.55f), point);

    }

    [WindowFact]
    public void Holding_the_wheel_wrench_button_takes_the_wheel_into_the_truck()
    {
        using var game = new WindowGame("mainroad");
        TruckVehicle truck = null!;
        var driver = game.Play<StealDriver>(frames: 3000, seed: 5, beforeClose: () => truck = VehicleManager.Instance.PlayerTruckVehicle!);
        Assert.True(driver.ButtonShown, "no wheel-wrench button appeared for the aimed wheel");
        Assert.True(driver.RingShown, "the crosshair ring did not show during the hold: " + string.Join("; ", driver.Events));
        Assert.True(driver.Wheel!.IsStolen, "the wheel was not taken");
        Assert.Equal(10, driver.Stage);
        // Base time 4 s at wheel-wrench speed 0: the hold lasts 4 s (plus the press frame).
        Assert.InRange(driver.TakenAfter, 3.9f, 4.3f);
        Assert.DoesNotContain(driver.Wheel, driver.Vehicle!.VehicleParts);
        Assert.Contains(driver.Wheel, truck.PartsInContainer);
        game.AssertNoErrors();
        AssertWheelGoneFromPicture(Path.Combine(game.Shots, "mainroad-aim.png"), Path.Combine(game.Shots, "mainroad-taken.png"), driver.WheelPixel);
    }

    /// <summary>Where the wheel was (rubber and rim), the picture was dark and is no longer.</summary>
    private static void AssertWheelGoneFromPicture(string before, string after, Vector2 pixel)
    {
        var a = Rl.LoadImage(before);
        var b = Rl.LoadImage(after);
        try
        {
            int darkBefore = 0, darkAfter = 0, samples = 0;
            for (int dy = -4; dy <= 4; dy += 2)
            {
                for (int dx = -4; dx <= 4; dx += 2)
                {
                    int x = (int)pixel.X + dx, y = (int)pixel.Y + dy;
                    samples++;
                    if (Brightness(Rl.GetImageColor(a, x, y)) < DarkWheel) darkBefore++;
                    if (Brightness(Rl.GetImageColor(b, x, y)) < DarkWheel) darkAfter++;
                }
            }
            Assert.True(darkBefore > samples / 2, $"the tyre was not at {pixel}: {darkBefore} of {samples} dark samples");
            Assert.True(darkAfter < darkBefore / 2, $"the tyre still shows at {pixel}: {darkAfter} dark samples after, {darkBefore} before");
        }
        finally
        {
            Rl.UnloadImage(a);
            Rl.UnloadImage(b);
        }
    }

    private static int Brightness(Raylib_cs.Color c) => (c.R + c.G + c.B) / 3;
}
