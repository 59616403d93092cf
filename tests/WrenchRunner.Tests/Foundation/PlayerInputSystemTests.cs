/*
 * Tests how keys and sticks become movement and rotation input, and how the controller type and
 * sensitivity are saved and loaded. xUnit creates a new instance for each test, so the constructor
 * builds a new world, a save system and the input system, and Dispose takes them down. Tests set
 * keys or sticks on the scripted backend and step the world before reading the result. Controller
 * events collect in _changes, in the order they are raised.
 */
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.UI;

namespace WrenchRunner.Tests.Foundation;

public sealed class PlayerInputSystemTests : IDisposable
{
    private readonly FoundationWorld _w = new();
    private readonly ScriptedInputBackend _keys;
    private readonly GameDataSystem _save;
    private readonly PlayerInputSystem _input;
    private readonly List<bool> _changes = new();

    public PlayerInputSystemTests()
    {
        _keys = (ScriptedInputBackend)InputSystem.Of(_w.World).Backend;
        // With the worker switched off, SaveData has written its file by the time it returns, so a
        // test can read the slot without stepping.
        _save = _w.AddSaveSystem(s => s._serializeToJSONOnAnotherThread = false);
        _input = new GameObject("PlayerInputSystem").AddComponent<PlayerInputSystem>();
        PlayerInputSystem.e_OnControllerTypeChanged += _changes.Add;
        _w.Step();
    }

    public void Dispose()
    {
        // The event is static, so a handler left behind would go on receiving changes from later
        // tests. Both method groups name the same list and method, so the delegates are equal and
        // the removal works.
        PlayerInputSystem.e_OnControllerTypeChanged -= _changes.Add;
        _w.Dispose();
    }

    [Fact]
    public void Keys_and_sticks_feed_the_actions_and_the_reward_popup_stops_movement_but_not_looking()
    {
        _keys.Press(Key.W);
        _keys.Press(Key.D);
        _w.Step();
        // W and D together give about (0.707, 0.707), a vector of length 1 and not the 1.41 of two
        // full axes.
        Assert.Equal(1f, _input.GetPlayerMovementInput().Length(), 4);
        Assert.True(_input.GetPlayerMovementInput().X > 0.7f && _input.GetPlayerMovementInput().Y > 0.7f);

        var ui = new GameObject("UiManager").AddComponent<UiManager>();
        ui._rewardScreen = new GameObject("Reward").AddComponent<RewardScreenUI>(r => r._isPopupEnabled = true);
        _input.ChangeControllerType();
        _keys.SetLeftStick(new Vector2(1f, 0f));
        _w.Step();
        // W and D are still held, so the zero comes from the popup and not from missing input.
        Assert.Equal(Vector2.Zero, _input.GetPlayerMovementInput());
        Assert.Equal(new Vector2(1f, 0f), _input.GetPlayerRotationInput());

        // The popup is closed first so that the next zero can only come from HandleInputs(false).
        ui._rewardScreen._isPopupEnabled = false;
        _input.HandleInputs(false);
        _w.Step();
        Assert.Equal(Vector2.Zero, _input.GetPlayerMovementInput());
        _input.HandleInputs(true);
        _w.Step();
        Assert.NotEqual(Vector2.Zero, _input.GetPlayerMovementInput());
    }

    [Fact]
    public void Changing_the_controller_twice_returns_to_the_standard_one_and_raises_true_then_false()
    {
        _input.ChangeControllerType();
        _input.ChangeControllerType();
        Assert.False(_input.IsAlternativeRotationControllerEnabled);
        Assert.Equal(new[] { true, false }, _changes);
    }

    /// <summary>
    /// A stored 1 selects the alternative controller and 2 the standard one, and both raise the
    /// event. An unreadable or absent value keeps the defaults, with sensitivity 80, and raises
    /// nothing, hence the empty event text.
    /// </summary>
    [Theory]
    [InlineData("{\"DataKey\":\"CONTROLLER_TYPE\",\"Value\":1},{\"DataKey\":\"ROTATION_SENSITIVITY\",\"Value\":55.5}", true, 55.5f, "True")]
    [InlineData("{\"DataKey\":\"CONTROLLER_TYPE\",\"Value\":2}", false, 80f, "False")]
    [InlineData("{\"DataKey\":\"CONTROLLER_TYPE\",\"Value\":\"x\"},{\"DataKey\":\"ROTATION_SENSITIVITY\",\"Value\":\"fast\"}", false, 80f, "")]
    [InlineData("", false, 80f, "")]
    public void Loading_reads_the_controller_and_sensitivity_with_their_defaults(string entries, bool alternative, float sensitivity, string events)
    {
        _w.WriteSlotText(0, FoundationWorld.Container(0, entries), FoundationWorld.Start);
        _save.HandleLoad(false, false);
        _w.StepSeconds(0.6f);
        Assert.Equal(alternative, _input.IsAlternativeRotationControllerEnabled);
        Assert.Equal(sensitivity, _input.RotationInputSensitivity);
        Assert.Equal(events, string.Join(",", _changes));
    }

    [Fact]
    public void Both_settings_survive_a_save_and_load()
    {
        _w.LoadAndUnlock(_save);
        _input.ChangeControllerType();
        _input.ChangeRotationSensitivity(33.25f);
        _save.SaveData(false, false);
        string text = _w.ReadSlotText(_save.CurrentData!.SaveNumber);
        Assert.Contains("{\"DataKey\":\"CONTROLLER_TYPE\",\"Value\":1}", text);
        Assert.Contains("{\"DataKey\":\"ROTATION_SENSITIVITY\",\"Value\":33.25}", text);

        using var second = new FoundationWorld();
        // A second world with its own folder and systems proves that the values come from the file
        // and not from objects still in memory.
        File.Copy(_w.SlotPath(_save.CurrentData.SaveNumber), Path.Combine(Directory.CreateDirectory(second.SaveFolder).FullName, "SaveData_0"));
        var save = second.AddSaveSystem();
        var input = new GameObject("PlayerInputSystem").AddComponent<PlayerInputSystem>();
        second.Step();
        save.HandleLoad(false, false);
        second.StepSeconds(0.6f);
        Assert.Equal((true, 33.25f), (input.IsAlternativeRotationControllerEnabled, input.RotationInputSensitivity));
    }
}
