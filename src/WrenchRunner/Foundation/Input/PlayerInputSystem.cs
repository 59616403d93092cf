using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.UI;

namespace WrenchRunner.Foundation;

/// <summary>
/// Owns the game's input actions and hands the player body its movement and look input each frame.
/// Look input comes from the chosen controller: the standard one (drags over the look area,
/// <see cref="ControllerRotationAreaUI"/>) or the alternative one (the "Player/Rotate" stick). Also holds
/// the look sensitivity. Both settings are saved. Game thread only.
/// </summary>
public sealed class PlayerInputSystem : Singleton<PlayerInputSystem>, ISerializable
{
    public const string CONTROLLER_TYPE_KEY = "CONTROLLER_TYPE";
    public const string ROTATION_SENSITIVITY_KEY = "ROTATION_SENSITIVITY";
    public const string MOVE_ACTION = "Player/Move";
    public const string ROTATE_ACTION = "Player/Rotate";
    internal const float DEFAULT_ROTATION_SENSITIVITY = 80f;

    /// <summary>Raised with true when the alternative controller is now on, by <see cref="ChangeControllerType"/> and by the load.</summary>
    public static event Action<bool> e_OnControllerTypeChanged = delegate { };

    private Vector2 _controllerInputValue;

    public Inputs Inputs { get; private set; } = null!;

    public bool IsAlternativeRotationControllerEnabled { get; private set; }

    /// <summary>Degrees per second per unit of look input; the body multiplies the look input by it.</summary>
    public float RotationInputSensitivity { get; private set; } = DEFAULT_ROTATION_SENSITIVITY;

    protected override void OnCreate()
    {
        base.OnCreate();
        Inputs = Inputs.Load(InputSystem.Of(World));
        Inputs.Enable();
    }

    protected override void OnEnabled()
    {
        ControllerRotationAreaUI.e_OnPlayerRotationControllerDrag += OnRotationControllerDrag;
    }

    protected override void OnDisabled()
    {
        ControllerRotationAreaUI.e_OnPlayerRotationControllerDrag -= OnRotationControllerDrag;
    }

    protected override void OnStart()
    {
        GameDataSystem.Instance.RegisterObjectToSerialize(this);
    }

    public void HandleInputs(bool areInputsEnabled)
    {
        if (areInputsEnabled) Inputs.Enable();
        else Inputs.Disable();
    }

    /// <summary>"Player/Move" (x right, y forward, length up to 1); zero while the reward popup is shown.</summary>
    public Vector2 GetPlayerMovementInput()
    {
        if (UiManager.Instance is { } ui && ui.IsAlive() && ReferenceEquals(ui.World, World) && ui.IsRewardPopupEnabled()) return Vector2.Zero;
        return Inputs.FindAction(MOVE_ACTION)?.ReadValue<Vector2>() ?? Vector2.Zero;
    }

    /// <summary>The look input (x turns right, y looks up): "Player/Rotate" with the alternative controller, else the look area's last value.</summary>
    public Vector2 GetPlayerRotationInput()
    {
        if (IsAlternativeRotationControllerEnabled) return Inputs.FindAction(ROTATE_ACTION)?.ReadValue<Vector2>() ?? Vector2.Zero;
        return _controllerInputValue;
    }

    /// <summary>Toggles the controller and raises <see cref="e_OnControllerTypeChanged"/>; saved with the next save.</summary>
    public void ChangeControllerType()
    {
        IsAlternativeRotationControllerEnabled = !IsAlternativeRotationControllerEnabled;
        e_OnControllerTypeChanged?.Invoke(IsAlternativeRotationControllerEnabled);
    }

    /// <summary>Saved with the next save.</summary>
    public void ChangeRotationSensitivity(float newSensitivity) => RotationInputSensitivity = newSensitivity;

    public void OnSaveGame(GameData data)
    {
        data.AddData(CONTROLLER_TYPE_KEY, IsAlternativeRotationControllerEnabled ? 1 : 0);
        data.AddData(ROTATION_SENSITIVITY_KEY, RotationInputSensitivity);
    }

    /// <summary>An unreadable controller type leaves the standard controller without an event; an unreadable sensitivity reads 80.</summary>
    public void OnLoadGame(GameData data)
    {
        if (data.HasData(CONTROLLER_TYPE_KEY))
        {
            if (data.TryGetData<int>(CONTROLLER_TYPE_KEY, out var controllerType))
            {
                IsAlternativeRotationControllerEnabled = controllerType == 1;
                e_OnControllerTypeChanged?.Invoke(IsAlternativeRotationControllerEnabled);
            }
            else
            {
                IsAlternativeRotationControllerEnabled = false;
            }
        }
        if (data.HasData(ROTATION_SENSITIVITY_KEY))
        {
            RotationInputSensitivity = data.TryGetData<float>(ROTATION_SENSITIVITY_KEY, out var sensitivity) && float.IsFinite(sensitivity)
                ? sensitivity
                : DEFAULT_ROTATION_SENSITIVITY;
        }
    }

    private void OnRotationControllerDrag(Vector2 value) => _controllerInputValue = value;
}
