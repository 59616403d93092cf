using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Vehicles;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Shop;

/// <summary>
/// A piece of shop furniture the player can move. It is either standing (registered with
/// <see cref="FurnitureManager"/>, parented to the shop's walkable surface, collider on) or being placed
/// (unregistered, unparented, collider off, shown in the preview material with its front arrow, floating
/// in front of the player and tinted green where it fits and red where it does not). Grab lifts it;
/// Place puts it down where it fits; RotateLeft and RotateRight turn it a quarter; Pack turns it into a
/// furniture box when <see cref="CanBePacked"/>. Game thread only.
/// </summary>
public abstract class FurnitureObject : Component, IInteractable
{
    internal const float ROTATION_SECONDS = 0.15f;
    internal const float QUARTER_TURN_DEGREES = 90f;
    internal const float LONG_CLICK_SECONDS = 1f;

    /// <summary>How far down from the furniture's origin a placeable floor must be.</summary>
    internal const float FLOOR_RAY_LENGTH = 15f;
    internal const float PLACING_TINT_ALPHA = 0.5f;

    /// <summary>The free-space box is centred this far above the furniture's origin.</summary>
    internal static readonly Vector3 FreeSpaceCentreOffset = new(0f, 1f, 0f);
    internal static readonly Color FitsTint = new(0f, 1f, 0f);
    internal static readonly Color BlockedTint = new(1f, 0f, 0f);

    // Main thread only, so one buffer serves every piece's free-space test.
    private static readonly Collider?[] s_overlapBuffer = new Collider?[64];

    internal int _furnitureId;
    internal int _furnitureUniqueId;

    /// <summary>The layers furniture may stand on; tuning value.</summary>
    internal LayerMask _placeableLayer = LayerMask.None;

    /// <summary>Full size of the free-space test box; tuning value.</summary>
    internal Vector3 _placeableTriggerSize = Vector3.One;

    /// <summary>Metres in front of the player the piece floats while placed; tuning value.</summary>
    internal float _distanceFromPlayerWhenPlacing = 2f;

    /// <summary>World height of the piece's origin while placed; tuning value.</summary>
    internal float _furnitureFixedYPosWhenPlacing;

    internal Collider? _collider;
    internal bool _isBeingPlaced;
    internal List<InteractionActionSO> _interactionActions = new();

    /// <summary>Shown only while the piece is placed; tuning value.</summary>
    internal GameObject? _frontArrow;

    /// <summary>The main renderer, on the piece's own object or a direct child; tuning value.</summary>
    internal Renderer? _furnitureRenderer;
    internal Outline? _outline;
    private bool _materialsOverridden;

    public bool IsBeingPlaced => _isBeingPlaced;

    /// <summary>Whether Pack may turn the piece into a furniture box now.</summary>
    public abstract bool CanBePacked();

    /// <summary>Takes the catalogue entry's id; derived furniture sets up its parts from the entry too.</summary>
    public virtual void InitializeFurniture(FurnitureDataSO furnitureData) => _furnitureId = furnitureData.GetFurnitureId();

    /// <summary>Id, unique id, world position and euler rotation; derived furniture adds its shelves.</summary>
    public virtual FurnitureSerializationData GetFurnitureSerializationData() => new()
    {
        FurnitureUniqueId = _furnitureUniqueId,
        FurnitureId = _furnitureId,
        FurniturePos = new SerializableVector3(Transform.Position),
        FurnitureRotEuler = new SerializableVector3(Transform.EulerAngles),
        CupboardShelfSerializationData = null,
    };

    public FurnitureDataSO GetFurnitureData() => ResourcesSystem.Instance.GetFurnitureDataById(_furnitureId);

    public int GetFurnitureId() => _furnitureId;

    public int GetFurnitureUniqueId() => _furnitureUniqueId;

    public void SetUniqueId(int uniqueId) => _furnitureUniqueId = uniqueId;

    /// <summary>
    /// Lifts the piece into placing mode (true) or puts it down (false). Putting down where
    /// <see cref="CanBePlaced"/> fails does nothing but switch the interaction ray on again, which stays idle
    /// while anything is placed, so the piece keeps following the player.
    /// </summary>
    public void HandlePlacing(bool startPlacing)
    {
        var interaction = PlayerInteraction();
        if (startPlacing)
        {
            interaction?.HandleInteraction(false);
            interaction?.TryChangeCurrentInteractableObject(this);
            Transform.SetParent(null, worldPositionStays: true);
            Manager()?.HandlePlacingMode(this, true);
            _frontArrow?.SetActive(true);
            if (_collider is not null) _collider.Enabled = false;
            OverrideMaterials();
            _isBeingPlaced = true;
            return;
        }

        interaction?.HandleInteraction(true);
        if (!CanBePlaced()) return;
        interaction?.TryChangeCurrentInteractableObject(this);
        var manager = Manager();
        Transform.SetParent(manager?.GetFurnitureTargetParent(), worldPositionStays: true);
        manager?.HandlePlacingMode(this, false);
        _frontArrow?.SetActive(false);
        if (_collider is not null) _collider.Enabled = true;
        RestoreMaterials();
        _isBeingPlaced = false;
    }

    /// <summary>
    /// The free-space test: nothing but placeable floor and the piece's own parts inside the test box
    /// (centred 1 m above the origin, turned with the piece, triggers ignored), and placeable floor at
    /// most 15 m below the origin.
    /// </summary>
    public bool CanBePlaced()
    {
        var half = _placeableTriggerSize / 2f;
        int count = Physics.OverlapBox(Transform.Position + FreeSpaceCentreOffset, half, s_overlapBuffer, Transform.Rotation, ~0, TriggerQuery.Ignore);
        bool fits = true;
        for (int i = 0; i < count; i++)
        {
            var found = s_overlapBuffer[i]!;
            s_overlapBuffer[i] = null;
            if (!fits || _placeableLayer.Contains(found.GameObject.Layer) || found.Transform.IsChildOf(Transform)) continue;
            fits = false;
        }
        // A full buffer may have left colliders out; the piece does not fit where so much stands.
        if (count >= s_overlapBuffer.Length) fits = false;
        return fits && Physics.Raycast(Transform.Position, -Transform.Up, FLOOR_RAY_LENGTH, _placeableLayer, TriggerQuery.Ignore);
    }

    /// <summary>A quarter turn over 0.15 s: right turns by -90° about the vertical, left by +90°. Dropped while a turn runs.</summary>
    public void HandleRotation(bool rotateRight)
    {
        var t = Transform;
        if (Tweens.IsTweening(t)) return;
        float degrees = rotateRight ? -QUARTER_TURN_DEGREES : QUARTER_TURN_DEGREES;
        t.LocalRotateBy(new Vector3(0f, degrees, 0f), ROTATION_SECONDS).OnComplete(() => Tweens.Kill(t));
    }

    /// <summary>
    /// Replaces the piece by a furniture box at its position (made on a later frame) and ends placing mode
    /// without registering the piece, which is destroyed at the end of the frame.
    /// </summary>
    public void PackToCardbox()
    {
        if (CardboxManager.Instance is { } boxes && boxes.IsAlive())
        {
            boxes.CreateCardboxWithFurniture(Transform.Position, Quaternion.Identity, _furnitureId).Forget("furniture box");
        }
        var interaction = PlayerInteraction();
        interaction?.TryChangeCurrentInteractableObject(null);
        interaction?.HandleInteraction(true);
        Manager()?.HandlePlacingCancelled(this);
        _isBeingPlaced = false;
        Destroy(GameObject);
    }

    /// <summary>Sets <paramref name="color"/> at half opacity on the main renderer's and each direct child's renderer's own material.</summary>
    public void HandlePlacingMaterialColor(Color color)
    {
        var tint = new Color(color.R, color.G, color.B, PLACING_TINT_ALPHA);
        if (_furnitureRenderer.IsAlive() && _furnitureRenderer!.Material is { } main) main.Color = tint;
        foreach (var child in Transform.Children)
        {
            if (child.GameObject.GetComponent<Renderer>() is { } renderer && renderer.Material is { } material) material.Color = tint;
        }
    }

    public InteractionActionSO[] GetAvaliableInteractionActions()
    {
        var actions = new List<InteractionActionSO>(_interactionActions);
        RemoveFirst(actions, _isBeingPlaced ? InteractionActionType.Grab : InteractionActionType.Place);
        if (!(_isBeingPlaced && CanBePacked())) RemoveFirst(actions, InteractionActionType.Pack);
        if (!_isBeingPlaced)
        {
            RemoveFirst(actions, InteractionActionType.RotateLeft);
            RemoveFirst(actions, InteractionActionType.RotateRight);
        }
        return actions.ToArray();
    }

    public float GetLongClickInteractionTime(InteractionActionSO interactionAction) => LONG_CLICK_SECONDS;

    /// <summary>Not while placed: the piece in placing mode is made the current target directly.</summary>
    public bool CanBeInteracted() => !_isBeingPlaced;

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

    public void Interact(InteractionActionSO interactionAction)
    {
        if (_outline is not null) _outline.Enabled = false;
        switch (interactionAction.GetInteractionActionType())
        {
            case InteractionActionType.Grab:
                HandlePlacing(true);
                break;
            case InteractionActionType.Place:
                HandlePlacing(false);
                break;
            case InteractionActionType.RotateLeft:
                HandleRotation(false);
                break;
            case InteractionActionType.RotateRight:
                HandleRotation(true);
                break;
            case InteractionActionType.Pack:
                PackToCardbox();
                break;
        }
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
    }

    protected override void OnCreate()
    {
        _collider = GetComponent<Collider>();
        _outline = GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
    }

    /// <summary>While placed: the tint of the free-space test, then the pose in front of the player at the fixed height.</summary>
    protected override void OnUpdate()
    {
        if (!_isBeingPlaced) return;
        // Without the preview material the tint would colour the piece's own materials for good.
        if (_materialsOverridden) HandlePlacingMaterialColor(CanBePlaced() ? FitsTint : BlockedTint);
        if (PlayerManager.Instance is not { } player || !player.IsAlive()) return;
        var position = player.GetPlayerPosition();
        var body = player.GetPlayerObject();
        var forward = body.IsAlive() ? body.Transform.Forward : Vector3.UnitZ;
        Transform.Position = new Vector3(position.X + forward.X * _distanceFromPlayerWhenPlacing, _furnitureFixedYPosWhenPlacing,
            position.Z + forward.Z * _distanceFromPlayerWhenPlacing);
    }

    private FurnitureManager? Manager() => FurnitureManager.Instance is { } manager && manager.IsAlive() ? manager : null;

    private static InteractionHandler? PlayerInteraction()
    {
        if (PlayerManager.Instance is not { } player || !player.IsAlive()) return null;
        var body = player.GetPlayerObject();
        return body.IsAlive() ? body.GetInteractionHandler() : null;
    }

    private void OverrideMaterials()
    {
        if (Manager()?.GetFurniturePlaceMaterial() is not { } material) return;
        var materials = new[] { material };
        OverrideOn(GameObject, materials);
        foreach (var child in Transform.Children) OverrideOn(child.GameObject, materials);
        _materialsOverridden = true;
    }

    private static void OverrideOn(GameObject target, Material[] materials)
    {
        var overrider = target.GetComponent<MaterialOverrider>() ?? target.AddComponent<MaterialOverrider>();
        overrider.OverrideMaterials(materials);
    }

    private void RestoreMaterials()
    {
        _materialsOverridden = false;
        DestroyOverrider(GameObject);
        foreach (var child in Transform.Children) DestroyOverrider(child.GameObject);
    }

    private static void DestroyOverrider(GameObject target)
    {
        if (target.GetComponent<MaterialOverrider>() is { } overrider) Destroy(overrider);
    }

    private static void RemoveFirst(List<InteractionActionSO> actions, InteractionActionType type)
    {
        int index = actions.FindIndex(a => a.GetInteractionActionType() == type);
        if (index >= 0) actions.RemoveAt(index);
    }
}
