using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.RoadNetwork;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;

namespace WrenchRunner.GameContent;

/// <summary>
/// The player template and its managers: a capsule body with a head and the first-person camera, the
/// camera manager with the (idle) vehicle camera, the player manager, and the look area of the
/// standard controller as a full-screen layer behind every other screen.
/// </summary>
internal static class PlayerBuilder
{
    public const string PLAYER_TEMPLATE = "Player";

    internal const float BODY_HEIGHT = 1.8f;
    internal const float BODY_RADIUS = 0.35f;
    internal const float EYE_HEIGHT_ABOVE_CENTRE = 0.72f;
    internal const float LOOK_LIMIT_DEGREES = 80f;
    internal const float WALK_SPEED = 4.2f;
    internal const float HEAD_BOB_ROLL_DEGREES = 1.2f;
    internal const float HEAD_BOB_CYCLE_SECONDS = 1.7f;
    internal const float FIELD_OF_VIEW = 66f;
    internal const float STEP_OFFSET = 0.35f;
    internal const int CONTROLS_SORT_ORDER = -100;

    /// <summary>The interaction ray's length (m) and the scaled seconds between its tests.</summary>
    internal const float INTERACTION_RANGE = 2.8f;
    internal const float INTERACTION_CHECK_INTERVAL = 0.1f;

    /// <summary>Where a new game starts: the body's centre on the ground in front of the warehouse.</summary>
    internal static readonly Vector3 StartPosition = new(4f, BODY_HEIGHT * 0.5f + 0.02f, -4f);

    /// <summary>Where a drowned player comes back: the pavement before the warehouse front, facing it.</summary>
    internal static readonly Vector3 RespawnPosition = new(8f, BODY_HEIGHT * 0.5f + 0.02f, -1f);

    /// <summary>The look area (a transparent full-screen rectangle under its own canvas, drawn below every screen) and the movement sticks over it.</summary>
    public static ControllerRotationAreaUI BuildControls()
    {
        var canvas = Canvas.Create("PlayerControlsCanvas", CONTROLS_SORT_ORDER);
        var area = RectTransform.Create("RotationArea", canvas.RectTransform);
        area.Stretch();
        area.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        var look = area.GameObject.AddComponent<ControllerRotationAreaUI>(a => a._scaleFactor = ControllerRotationAreaUI.DEFAULT_SCALE_FACTOR);
        PlayerControlsBuilder.Build(canvas.RectTransform);
        return look;
    }

    /// <summary>Gives the warehouse its respawn point, a sibling of the warehouse object (which may be scaled).</summary>
    public static Transform AddRespawnPoint(PlayerWarehouse warehouse)
    {
        var point = new GameObject("PlayerRespawnPoint", warehouse.Transform.Parent);
        point.Transform.Position = RespawnPosition;
        point.Transform.Rotation = Quaternion.Identity;
        warehouse._playerRespawnPoint = point.Transform;
        return point.Transform;
    }

    /// <summary>Builds the player's managers and one body at the start position.</summary>
    public static PlayerObject Build() => Build(out _);

    /// <summary>Builds the player's managers and one body at the start position; <paramref name="vehicleCamera"/> is the (idle) driving camera.</summary>
    public static PlayerObject Build(out Camera vehicleCamera)
    {
        var body = BuildBody();
        body.Transform.Position = StartPosition;
        body.Transform.EulerAngles = new Vector3(0f, PlayerObject.DEFAULT_YAW_DEGREES, 0f);

        var cameras = new GameObject(nameof(CameraManager));
        var vehicleCameraObject = new GameObject("VehicleCamera", cameras.Transform);
        var camera = vehicleCameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = FIELD_OF_VIEW;
            c.NearClipPlane = 0.05f;
            c.CullingMask = LayerMask.All.Without(RoadNetworkBuilder.MAP_LAYER);
        });
        vehicleCameraObject.AddComponent<AudioListener>();
        vehicleCameraObject.SetActive(false);
        vehicleCamera = camera;
        cameras.AddComponent<CameraManager>(m =>
        {
            m._playerMainCamera = body.GetCameraTransform().GameObject.GetComponent<Camera>();
            m._playerVehicleCamera = camera;
        });

        new GameObject(nameof(PlayerManager)).AddComponent<PlayerManager>(m => m._playerObject = body);
        return body;
    }

    /// <summary>A body hierarchy: Player (controller, handlers, body) / Head / Camera (main camera).</summary>
    public static PlayerObject BuildBody()
    {
        var root = new GameObject(PLAYER_TEMPLATE);
        var controller = root.AddComponent<CharacterController>(c =>
        {
            c.Height = BODY_HEIGHT;
            c.Radius = BODY_RADIUS;
            c.StepOffset = STEP_OFFSET;
        });
        var head = new GameObject("Head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0f, EYE_HEIGHT_ABOVE_CENTRE, 0f);
        var cameraObject = new GameObject("PlayerCamera", head.Transform) { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = FIELD_OF_VIEW;
            c.NearClipPlane = 0.05f;
            c.CullingMask = LayerMask.All.Without(RoadNetworkBuilder.MAP_LAYER);
            c.Depth = 0f;
        });
        cameraObject.AddComponent<AudioListener>();
        var interaction = root.AddComponent<InteractionHandler>(h =>
        {
            h._checkPositionTransform = cameraObject.Transform;
            h._checkRadius = INTERACTION_RANGE;
            h._checkUpdateInterval = INTERACTION_CHECK_INTERVAL;
        });
        var grabPoint = new GameObject("GrabPoint", cameraObject.Transform);
        grabPoint.Transform.LocalPosition = new Vector3(0.32f, -0.3f, 0.6f);
        var grab = root.AddComponent<GrabHandler>(g => g._grabPoint = grabPoint.Transform);
        var tools = HandToolsBuilder.Build(cameraObject.Transform);
        root.AddComponent<PlayerToolHandler>(h => h._toolsContainer = tools);
        return root.AddComponent<PlayerObject>(p =>
        {
            p._controller = controller;
            p._playerHeadTransform = head.Transform;
            p._cameraTransform = cameraObject.Transform;
            p._playerInteractionHandler = interaction;
            p._playerGrabHandler = grab;
            p._yLookMaxAngle = LOOK_LIMIT_DEGREES;
            p._playerBaseSpeed = WALK_SPEED;
            p._headBobTargetRotationZ = HEAD_BOB_ROLL_DEGREES;
            p._headBobDurationTime = HEAD_BOB_CYCLE_SECONDS;
        });
    }
}
