using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.UI;
using WrenchRunner.Vehicles;

namespace WrenchRunner.GameContent;

/// <summary>
/// What the player sees and uses while driving: the driving display (speed, gear, "Get out" and the
/// camera switch, at the top left), the on-screen pedals and steering, and the keyboard's driving input.
/// Links the display and the vehicle camera to the vehicle manager.
/// </summary>
internal static class DrivingHudBuilder
{
    internal const int DRIVING_SORT_ORDER = 90;
    private static readonly Vector2 s_buttonSize = new(260f, 96f);

    public static DrivingScreenUI Build(VehicleManager vehicles, Camera vehicleCamera)
    {
        var canvas = Canvas.Create("VehicleCanvas", DRIVING_SORT_ORDER);
        // Under the top bar's clock, with the two buttons beside it: above the tutorial panel at the left
        // edge and clear of the heist bar that slides down at the top centre.
        float top = -TopBarBuilder.TOP_MARGIN - TopBarBuilder.BAR_HEIGHT - 16f;
        var panel = RectTransform.Create("SpeedPanel", canvas.RectTransform);
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0f, 1f);
        panel.SizeDelta = new Vector2(260f, 150f);
        panel.AnchoredPosition = new Vector2(40f, top);
        UiElements.Rounded(panel, HudScreensBuilder.PanelColor, 24);
        var speed = RectTransform.Create("Speed", panel);
        speed.Stretch(20f, 90f, 14f, 40f);
        var speedText = UiElements.Label(speed, "0", 72f, HudScreensBuilder.TextColor, Alignment.MiddleRight, bold: true);
        var unit = RectTransform.Create("Unit", panel);
        unit.Stretch(180f, 14f, 70f, 40f);
        UiElements.Label(unit, "km/h", 28f, HudScreensBuilder.TextColor, Alignment.MiddleLeft);
        var gear = RectTransform.Create("Gear", panel);
        gear.Stretch(20f, 20f, 100f, 8f);
        var gearText = UiElements.Label(gear, "N", 32f, HudScreensBuilder.AccentColor, Alignment.MiddleCenter, bold: true);

        var exit = TextButton(canvas.RectTransform, "ExitVehicleButton", "ui_action_exit", "Get out", new Vector2(316f, top));
        var camera = TextButton(canvas.RectTransform, "VehicleCameraButton", "ui_vehicle_camera", "Camera", new Vector2(316f, top - s_buttonSize.Y - 16f));
        var screen = canvas.GameObject.AddComponent<DrivingScreenUI>(s =>
        {
            s._speedText = speedText;
            s._gearText = gearText;
            s._exitButton = exit;
            s._cameraButton = camera;
        });
        canvas.GameObject.SetActive(false);

        var controlsCanvas = Canvas.Create("DrivingControlsCanvas", DRIVING_SORT_ORDER - 1);
        var controls = controlsCanvas.GameObject.AddComponent<DrivingControls>();
        new GameObject(nameof(VehicleDrivingInput)).AddComponent<VehicleDrivingInput>(i => i._drivingControls = controls);

        if (vehicleCamera.GameObject.GetComponent<AudioListener>() is null) vehicleCamera.GameObject.AddComponent<AudioListener>();
        vehicles._vehicleCanvas = canvas.GameObject;
        vehicles._vehicleCamera = vehicleCamera;
        return screen;
    }

    private static Button TextButton(RectTransform parent, string name, string key, string fallback, Vector2 position)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = s_buttonSize;
        rt.AnchoredPosition = position;
        var background = UiElements.Rounded(rt, HudScreensBuilder.PanelColor, 24);
        var button = rt.GameObject.AddComponent<AnimatedButton>(b => b.TargetGraphic = background);
        var label = RectTransform.Create("Label", rt);
        label.Stretch(12f, 12f, 8f, 8f);
        UiElements.Label(label, fallback, 34f, HudScreensBuilder.TextColor, Alignment.MiddleCenter, bold: true);
        label.GameObject.AddComponent<LocalizedTextUI>(l => l._localizationKey = key);
        return button;
    }
}
