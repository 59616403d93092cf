/*
 * Checks how the player body moves, turns, saves and shakes its camera by feeding scripted input
 * into a small world and stepping its clock. Each test gets a fresh world with an input system, a
 * save system, a flat floor and one body, so the tests share nothing but that setup. Input set on
 * the scripted backend reaches the body only when the world is stepped, so each test sets keys,
 * sticks or pointer first, steps, and then reads the transform. Dispose ends the world; the save
 * file test also opens a second world to stand for the next start.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.GameContent;
using WrenchRunner.Player;
using WrenchRunner.Tests.Foundation;
using WrenchRunner.UI;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Player;

/// <summary>The body on a flat floor with the real input settings, driven by scripted keys, sticks and mouse drags.</summary>
public sealed class PlayerBodyTests : IDisposable
{
    private readonly FoundationWorld _w = new();
    private readonly ScriptedInputBackend _keys;
    private readonly PlayerInputSystem _input;
    private readonly PlayerObject _body;

    public PlayerBodyTests()
    {
        _keys = (ScriptedInputBackend)InputSystem.Of(_w.World).Backend;
        _w.AddSaveSystem();
        _input = new GameObject("PlayerInputSystem").AddComponent<PlayerInputSystem>();
        // The box is 1 high and centred at -0.5, so its top lies at y = 0. That is why the body's
        // centre goes at half its height, plus a 0.02 gap that keeps it from starting inside the
        // floor.
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(200f, 1f, 200f));
        _body = PlayerBuilder.BuildBody();
        _body.Transform.Position = new Vector3(0f, PlayerBuilder.BODY_HEIGHT * 0.5f + 0.02f, 0f);
        _w.Step();
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Degrees wrapped to a signed range: looking up reads as negative, such as -30 rather than
    /// 330, which lets the tests compare it directly with the look limit.
    /// </summary>
    private float Pitch => Utils.GetEuler360Rotation(_body.GetCameraTransform().EulerAngles.X);

    private float Yaw => Utils.GetEuler360Rotation(_body.Transform.EulerAngles.Y);

    [Fact]
    public void W_walks_forward_at_the_base_speed_and_the_right_stick_moves_while_the_left_stick_does_not()
    {
        _keys.Press(Key.W);
        _w.StepSeconds(1f);
        _keys.Release(Key.W);
        _w.Step();
        var p = _body.Transform.Position;
        // The walk may fall two frames short of a full second or run one frame over, since the key
        // press and the release each take effect on a frame boundary.
        Assert.InRange(p.Z, PlayerBuilder.WALK_SPEED * (1f - 2 * FoundationWorld.Frame), PlayerBuilder.WALK_SPEED * (1f + FoundationWorld.Frame));
        Assert.InRange(MathF.Abs(p.X), 0f, 1e-3f);

        // Under the default controller the left stick must not move the body, so the position
        // after the W walk has to hold for the whole half second.
        _keys.SetLeftStick(new Vector2(0f, 1f));
        _w.StepSeconds(0.5f);
        Assert.Equal(p.Z, _body.Transform.Position.Z, 3);
        _keys.SetLeftStick(Vector2.Zero);
        _keys.SetRightStick(new Vector2(1f, 0f));
        _w.StepSeconds(0.5f);
        // X was checked to be nearly zero after the W walk, so its value now is the distance of
        // this half second alone, about 0.5 times WALK_SPEED.
        Assert.InRange(_body.Transform.Position.X, PlayerBuilder.WALK_SPEED * 0.45f, PlayerBuilder.WALK_SPEED * 0.52f);
    }

    [Fact]
    public void Standing_still_applies_no_vertical_step_and_walking_pushes_down_onto_the_ground()
    {
        // Three units up, the body hangs in the air as long as there is no movement input; the
        // downward push comes only with walking, and brings it to the floor within three frames.
        _body.Transform.Position = new Vector3(0f, 3f, 0f);
        _w.StepSeconds(0.5f);
        Assert.Equal(3f, _body.Transform.Position.Y, 4);
        _keys.Press(Key.D);
        _w.Step(3);
        Assert.InRange(_body.Transform.Position.Y, PlayerBuilder.BODY_HEIGHT * 0.5f - 0.01f, PlayerBuilder.BODY_HEIGHT * 0.5f + 0.05f);
    }

    [Fact]
    public void With_the_controller_off_inputs_are_stored_but_nothing_moves_or_turns()
    {
        _input.ChangeControllerType();
        _body.HandlePlayerController(false);
        var start = _body.Transform.Position;
        _keys.Press(Key.W);
        // The stick has length 1 (0.6 and 0.8), so a working look input would clearly turn the
        // body. The stored inputs must still follow the devices while position and yaw stay put.
        _keys.SetLeftStick(new Vector2(0.6f, 0.8f));
        _w.StepSeconds(0.5f);
        Assert.Equal(start, _body.Transform.Position);
        Assert.Equal(0f, Yaw, 3);
        Assert.Equal(new Vector2(0f, 1f), _body.PlayerMovementInput);
        Assert.True(_body.PlayerRotationInput.X > 0.5f && _body.PlayerRotationInput.Y > 0.7f, $"look input {_body.PlayerRotationInput}");
    }

    [Fact]
    public void The_alternative_controller_turns_by_sensitivity_per_second_and_pitch_stops_at_the_limit()
    {
        _input.ChangeControllerType();
        // Sensitivity is in degrees per second at full stick: 60 for one second gives a yaw of 60,
        // with about a degree allowed for a frame not yet applied.
        _input.ChangeRotationSensitivity(60f);
        _keys.SetLeftStick(new Vector2(1f, 0f));
        _w.StepSeconds(1f);
        Assert.InRange(Yaw, 60f - 1.01f, 60f + 0.01f);

        _keys.SetLeftStick(new Vector2(0f, 1f));
        _w.StepSeconds(0.5f);
        Assert.InRange(Pitch, -31f, -29f);
        // Half a second already gave -30; three more seconds would reach -210 without the limit.
        _w.StepSeconds(3f);
        Assert.Equal(-PlayerBuilder.LOOK_LIMIT_DEGREES, Pitch, 2);

        // At 0.7 of a million degrees per second a single frame turns through many full circles.
        // Pitch must be limited before it is wrapped into a circle, or it could land anywhere, so
        // the range is checked after each frame.
        _input.ChangeRotationSensitivity(1e6f);
        _keys.SetLeftStick(new Vector2(0f, -0.7f));
        for (int i = 0; i < 5; i++)
        {
            _w.Step();
            Assert.InRange(Pitch, -PlayerBuilder.LOOK_LIMIT_DEGREES - 0.01f, PlayerBuilder.LOOK_LIMIT_DEGREES + 0.01f);
        }
    }

    [Fact]
    public void A_mouse_drag_on_the_look_area_turns_the_view_only_while_it_moves()
    {
        var canvas = Canvas.Create("Controls", -100);
        var rect = RectTransform.Create("Area", canvas.RectTransform);
        rect.SizeDelta = new Vector2(1000f, 1000f);
        rect.GameObject.AddComponent<Image>(i => i.Color = Color.Clear);
        rect.GameObject.AddComponent<ControllerRotationAreaUI>();
        var raised = new List<Vector2>();
        // The event is static and outlives this world, so the finally block must take the handler
        // off again, even when an assertion fails.
        ControllerRotationAreaUI.e_OnPlayerRotationControllerDrag += raised.Add;
        try
        {
            var centre = UiSystem.Of(_w.World).ScreenSize * 0.5f;
            _keys.MovePointer(centre);
            _w.Step();
            _keys.PressMouse();
            _w.Step();
            _keys.MovePointer(centre + new Vector2(30f, 0f));
            _w.Step();
            _keys.MovePointer(centre + new Vector2(40f, 0f));
            _w.Step();
            float yawAfterMoves = Yaw;
            Assert.Contains(new Vector2(1.5f, 0f), raised);
            Assert.True(yawAfterMoves > 0f, $"yaw {yawAfterMoves}");
            // The button is still held but the pointer rests, so the look input has to fall back
            // to zero instead of repeating the last drag.
            _w.Step(10);
            Assert.Equal(yawAfterMoves, Yaw, 4);
            Assert.Equal(Vector2.Zero, _input.GetPlayerRotationInput());
            // Screen y grows downwards, so -30 is an upward drag, and looking up is negative
            // pitch.
            _keys.MovePointer(centre + new Vector2(40f, -30f));
            _w.Step();
            Assert.True(Pitch < 0f, $"dragging up should look up, pitch {Pitch}");
            _keys.ReleaseMouse();
            _w.Step();
            Assert.Equal(Vector2.Zero, raised[^1]);
        }
        finally
        {
            ControllerRotationAreaUI.e_OnPlayerRotationControllerDrag -= raised.Add;
        }
    }

    [Theory]
    [InlineData(0f, 0f, -25f)]
    [InlineData(10f, 200f, 0f)]
    public void The_position_and_heading_are_saved_and_a_save_without_heading_faces_minus_25(float x, float yaw, float roll)
    {
        var data = new GameData();
        _body.Transform.Position = new Vector3(x, 1f, 3f);
        // The first row has a roll of -25 and no yaw, so the roll must not leak into the heading.
        _body.Transform.EulerAngles = new Vector3(0f, yaw, roll);
        _body.OnSaveGame(data);
        var saved = data.GetData<SerializableVector3>(PlayerObject.PLAYER_ROTATION_KEY);
        Assert.InRange(saved.YValue, 0f, 360f);
        _body.Transform.Position = Vector3.Zero;
        _body.OnLoadGame(data);
        Assert.Equal(new Vector3(x, 1f, 3f), _body.Transform.Position);
        Assert.Equal(MathUtil.Wrap360(yaw), _body.Transform.EulerAngles.Y, 2);

        // With the heading gone from the data, the load falls back to -25 degrees, which reads as
        // 360 - 25 = 335.
        data.RemoveData(PlayerObject.PLAYER_ROTATION_KEY);
        _body.OnLoadGame(data);
        Assert.Equal(335f, _body.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Position_and_heading_survive_a_save_file_and_the_next_start()
    {
        var save = GameDataSystem.Instance;
        // Serializing on the calling thread means the slot text is complete when it is read right
        // after SaveData.
        save._serializeToJSONOnAnotherThread = false;
        _w.LoadAndUnlock(save);
        _body.Transform.Position = new Vector3(-12.5f, 0.92f, 40.25f);
        _body.Transform.EulerAngles = new Vector3(0f, -90f, 0f);
        save.SaveData(false, false);
        string text = _w.ReadSlotText(save.CurrentData!.SaveNumber);
        Assert.Contains("{\"DataKey\":\"PlayerPos\",\"Value\":{\"XValue\":-12.5,\"YValue\":0.92,\"ZValue\":40.25}}", text);
        // The yaw of -90 is written as 270, in the 0 to 360 range.
        Assert.Contains("{\"DataKey\":\"PlayerRotEuler\",\"Value\":{\"XValue\":0.0,\"YValue\":270.0,\"ZValue\":0.0}}", text);

        using var second = new FoundationWorld();
        // The copy is in place before the second save system is created, under the name of slot 0.
        File.Copy(_w.SlotPath(save.CurrentData.SaveNumber), Path.Combine(Directory.CreateDirectory(second.SaveFolder).FullName, "SaveData_0"));
        var secondSave = second.AddSaveSystem();
        var body = PlayerBuilder.BuildBody();
        second.Step();
        secondSave.HandleLoad(false, false);
        second.StepSeconds(0.6f);
        // This world has no floor, so the exact height also relies on an idle body taking no
        // downward step.
        Assert.Equal(new Vector3(-12.5f, 0.92f, 40.25f), body.Transform.Position);
        Assert.Equal(270f, body.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void A_camera_shake_sets_the_noise_gains_and_the_first_to_end_stops_it()
    {
        var camera = _body.GetCameraTransform().GameObject.GetComponent<Camera>()!;
        var manager = new GameObject("CameraManager").AddComponent<CameraManager>(m => m._playerMainCamera = camera);
        manager.HandleCameraShake(0.15f);
        manager.HandleCameraShake(1f);
        Assert.Equal((1f, 2f), (camera.NoiseAmplitudeGain, camera.NoiseFrequencyGain));
        // The 0.15 second shake ends first and zeroes both gains, although the second shake was
        // asked to last a full second.
        _w.StepSeconds(0.2f);
        Assert.Equal((0f, 0f), (camera.NoiseAmplitudeGain, camera.NoiseFrequencyGain));
    }
}
