using System.Numerics;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Engine;

/// <summary>
/// On-screen driving controls on a canvas: steer left and right at the lower left, brake, gas and
/// handbrake at the lower right. Shown while <see cref="VehicleController.OnScreenControlsVisible"/> is
/// true. Each frame (step 4) the held controls become <see cref="Throttle"/>, <see cref="Brake"/>,
/// <see cref="Steer"/> and <see cref="Handbrake"/>, and, with <see cref="DriveActiveVehicle"/>, are
/// written into <see cref="VehicleController.ActiveVehicle"/>.
/// </summary>
public sealed class DrivingControls : Component
{
    private const float Margin = 60f;
    private const float SteerSize = 230f;
    private static readonly Vector2 s_pedalSize = new(190f, 300f);
    private static readonly Vector2 s_handbrakeSize = new(190f, 130f);

    private GameObject? _panel;

    public HoldButton? SteerLeft { get; private set; }

    public HoldButton? SteerRight { get; private set; }

    public HoldButton? GasPedal { get; private set; }

    public HoldButton? BrakePedal { get; private set; }

    public HoldButton? HandbrakeButton { get; private set; }

    public bool DriveActiveVehicle { get; set; } = true;

    public float Throttle { get; private set; }

    public float Brake { get; private set; }

    public float Steer { get; private set; }

    public bool Handbrake { get; private set; }

    /// <summary>Builds the controls on the canvas of this object (a root canvas is made when there is none).</summary>
    protected internal override void OnCreate()
    {
        // A copy of a built object arrives with its controls already copied.
        if (_panel is null) BuildControls();
        var driving = DrivingState.Of(World);
        _panel!.SetActive(driving.OnScreenControls);
        driving.OnScreenControlsChanged += OnVisibilityChanged;
    }

    private void BuildControls()
    {
        var canvas = GetComponent<Canvas>() ?? AddComponent<Canvas>();
        var panel = RectTransform.Create("Driving controls", canvas.Transform);
        panel.Stretch();
        _panel = panel.GameObject;
        SteerLeft = Control(panel, "Steer left", new Vector2(0, 0), new Vector2(Margin + SteerSize / 2f, Margin + SteerSize / 2f), new Vector2(SteerSize), SpriteIcon.ArrowLeft);
        SteerRight = Control(panel, "Steer right", new Vector2(0, 0), new Vector2(Margin * 2f + SteerSize * 1.5f, Margin + SteerSize / 2f), new Vector2(SteerSize), SpriteIcon.ArrowRight);
        GasPedal = Control(panel, "Gas", new Vector2(1, 0), new Vector2(-Margin - s_pedalSize.X / 2f, Margin + s_pedalSize.Y / 2f), s_pedalSize, SpriteIcon.ArrowUp);
        BrakePedal = Control(panel, "Brake", new Vector2(1, 0), new Vector2(-Margin * 2f - s_pedalSize.X * 1.5f, Margin + s_pedalSize.Y * 0.4f), new Vector2(s_pedalSize.X, s_pedalSize.Y * 0.8f), SpriteIcon.ArrowDown);
        HandbrakeButton = Control(panel, "Handbrake", new Vector2(1, 0), new Vector2(-Margin * 2f - s_pedalSize.X * 1.5f, Margin * 2f + s_pedalSize.Y * 0.8f + s_handbrakeSize.Y / 2f), s_handbrakeSize, SpriteIcon.Hand);
    }

    protected internal override void OnDestroyed()
    {
        DrivingState.Of(World).OnScreenControlsChanged -= OnVisibilityChanged;
    }

    private void OnVisibilityChanged(bool visible)
    {
        // A change announced while another world is current is never this world's (tests open several in turn).
        if (!ReferenceEquals(World, World.Current)) return;
        if (_panel is not null && !_panel.IsDestroyed) _panel.SetActive(visible);
    }

    private static HoldButton Control(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, SpriteIcon icon)
    {
        var rt = RectTransform.Create(name, parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        rt.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.RoundedRect(32);
            i.Type = ImageType.Sliced;
        });
        var glyph = RectTransform.Create("Icon", rt);
        glyph.AnchorMin = glyph.AnchorMax = new Vector2(0.5f, 0.5f);
        float side = MathF.Min(size.X, size.Y) * 0.55f;
        glyph.SizeDelta = new Vector2(side);
        glyph.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = ProceduralSprites.Icon(icon);
            i.RaycastTarget = false;
            i.Color = new Color(0.1f, 0.1f, 0.12f, 0.9f);
        });
        return rt.GameObject.AddComponent<HoldButton>();
    }

    protected internal override void OnUpdate()
    {
        bool visible = _panel is not null && _panel.ActiveInHierarchy;
        Throttle = visible && GasPedal!.IsHeld ? 1f : 0f;
        Brake = visible && BrakePedal!.IsHeld ? 1f : 0f;
        Steer = !visible ? 0f : (SteerRight!.IsHeld ? 1f : 0f) - (SteerLeft!.IsHeld ? 1f : 0f);
        Handbrake = visible && HandbrakeButton!.IsHeld;
        if (!visible || !DriveActiveVehicle || DrivingState.Find(World)?.Active is not { IsDestroyed: false } car) return;
        car.Throttle = Throttle;
        car.Brake = Brake;
        car.Steer = Steer;
        car.Handbrake = Handbrake;
    }
}
