using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Services;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Vehicles;

/// <summary>
/// A vehicle the player can get into and drive, on the engine's <see cref="VehicleController"/> of the
/// same object. It offers the Enter action (not while the player holds something), switches its lights
/// for the vehicle manager, and sinks in water: drowned, it is brought back to the warehouse behind the
/// loading cover and the clock moves on two hours. Game thread only.
/// </summary>
public class DriveableVehicle : Component, IInteractable, IDrownable
{
    internal const float DROWN_FADE_SPEED = 1f;
    internal const int DROWN_CLOCK_ADVANCE_SECONDS = 7200;

    /// <summary>The Enter action (the truck adds Load and Unload); tuning.</summary>
    internal InteractionActionSO[] _interactionActions = Array.Empty<InteractionActionSO>();

    /// <summary>Where the player stands after leaving; tuning link.</summary>
    internal Transform? _exitTransform;

    internal VehicleController? _carController;
    internal Outline? _outline;
    internal float _vehicleDrownValue;

    /// <summary>The vehicle's lights, on while it is driven; tuning link.</summary>
    internal GameObject? _lightsContainer;

    protected override void OnStart()
    {
        _carController = GetComponent<VehicleController>();
        // Nobody drives it yet: it stands on its handbrake, as it does after the player leaves it.
        if (_carController is not null) _carController.Handbrake = true;
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
    }

    /// <summary>The car controller (looked up on first use when asked before the scene start).</summary>
    public VehicleController? GetVehicleController() => _carController ??= GetComponent<VehicleController>();

    /// <summary>The exit point; the vehicle's own transform when the scene sets none.</summary>
    public Transform GetExitTransform() => _exitTransform ?? Transform;

    public void HandleLights(bool areLightsEnabled) => _lightsContainer?.SetActive(areLightsEnabled);

    /// <summary>A copy of the actions, without the first Enter action while the player holds something.</summary>
    public virtual InteractionActionSO[] GetAvaliableInteractionActions()
    {
        var actions = new List<InteractionActionSO>(_interactionActions);
        if (IsPlayerHoldingSomething()) RemoveFirstAction(actions, InteractionActionType.EnterVehicle);
        return actions.ToArray();
    }

    public float GetLongClickInteractionTime(InteractionActionSO interactionAction) => 0f;

    public virtual bool CanBeInteracted() => true;

    public void OnLongClickInteraction(InteractionActionSO interactionAction)
    {
    }

    public void OnLongClickInteractionCancelled(InteractionActionSO interactionAction)
    {
    }

    public void PrepareForInteraction(Transform interactedObjectTransform)
    {
        if (_outline is not null) _outline.Enabled = true;
    }

    public virtual void Interact(InteractionActionSO interactionAction)
    {
        if (interactionAction.GetInteractionActionType() != InteractionActionType.EnterVehicle) return;
        if (VehicleManager.Instance is { } vehicles && vehicles.IsAlive()) vehicles.EnterVehicle(this);
        if (_outline is not null) _outline.Enabled = false;
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
    }

    public float GetObjectYPosValue() => Transform.Position.Y;

    public float GetDrownValue() => _vehicleDrownValue;

    public void SetDrownValue(float drownValue) => _vehicleDrownValue = drownValue;

    /// <summary>An interstitial, then the loading cover; behind it the vehicle stands at the warehouse, dry, and the clock is two hours on.</summary>
    public virtual void HandleDrown()
    {
        if (Live(GameAdsSystem.Instance) is { } ads) ads.ShowInterstitial();
        if (Live(LoadingSystem.Instance) is { } loading) loading.HandleLoad(AfterDrownFadeIn, "", DROWN_FADE_SPEED, 0f, false);
        else AfterDrownFadeIn();
    }

    /// <summary>
    /// Behind the cover. The player is put out of the vehicle only when they drive this one: an empty
    /// vehicle that rolled into the water must not pull them out of another one.
    /// </summary>
    private void AfterDrownFadeIn()
    {
        if (!this.IsAlive()) return;
        if (Live(EnvironmentManager.Instance) is { } environment && environment.TryGetBuilding<PlayerWarehouse>(out var warehouse))
        {
            bool isDriven = Live(VehicleManager.Instance) is { } vehicles && ReferenceEquals(vehicles.CurrentVehicle, this);
            warehouse.MovePlayerVehicleToRespawnPoint(this, forceExitPlayer: isDriven);
        }
        _vehicleDrownValue = 0f;
        if (Live(GameTimeManager.Instance) is { } clock) clock.SetCurrentTime((int)clock.CurrentTime + DROWN_CLOCK_ADVANCE_SECONDS);
    }

    protected static bool IsPlayerHoldingSomething() => PlayerGrabHandler() is { } grab && grab.CurrentGrabbedItem is not null;

    protected static GrabHandler? PlayerGrabHandler() =>
        PlayerManager.Instance is { } manager && manager.IsAlive() && manager.GetPlayerObject() is { } body && body.IsAlive() ? body.GetGrabHandler() : null;

    protected static void RemoveFirstAction(List<InteractionActionSO> actions, InteractionActionType type)
    {
        int index = actions.FindIndex(a => a.GetInteractionActionType() == type);
        if (index >= 0) actions.RemoveAt(index);
    }

    protected T? Live<T>(T? instance) where T : Component =>
        instance is not null && instance.IsAlive() && ReferenceEquals(instance.World, World) ? instance : null;
}
