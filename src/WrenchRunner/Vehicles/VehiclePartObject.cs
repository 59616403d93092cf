using System.Globalization;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tutorial;
using WrenchRunner.UI;

namespace WrenchRunner.Vehicles;

/// <summary>
/// One dismantlable part of a parked vehicle: the interaction ray's target whose buttons steal it with
/// its hand tool, break it, open or close it, or pick its lock. A steal and the first blow are reported
/// to the vehicle through <see cref="e_OnSuspiciousActionDone"/>. Damage shows on the part itself (dents,
/// or cracks and then shattering for a window). Game thread only; tuning fields are set by the vehicle
/// builders before the part is created.
/// </summary>
public sealed class VehiclePartObject : Component, IInteractable
{
    internal const string PART_COLOR_PROPERTY = "_VehiclePartColor";
    internal const string DEFORMATION_PROPERTY = "_EnableDeformationNormal";
    internal const string CRACKS_PROPERTY = "_EnableCracks";
    internal const string TOOL_NEEDED_KEY_FORMAT = "ui_you_need_{0}_to_steal_this_part";
    internal const string DRIVE_TRUCK_CLOSER_KEY = "ui_drive_truck_closer";
    internal const float REFUSAL_POPUP_SECONDS = 2.5f;
    internal const float OPEN_CLOSE_SECONDS = 0.25f;
    internal const float CAMERA_SHAKE_SECONDS = 0.15f;
    internal const float TASK_OUTLINE_DISTANCE = 15f;
    internal const int STEAL_EXPERIENCE = 5;
    internal const float HOLD_SHAKE_SECONDS = 0.05f;
    internal const float HOLD_SHAKE_STRENGTH = 0.2f;
    internal const int HOLD_SHAKE_VIBRATO = 1;
    internal const float HOLD_SHAKE_RANDOMNESS = 20f;

    /// <summary>Blows replayed from a save at most: two already leave the final look, more only counted.</summary>
    internal const int MAX_REPLAYED_BLOWS = 3;

    /// <summary>A steal or a first blow (the action is always Steal or Destroy); holds an empty handler from construction.</summary>
    public event Action<VehiclePartObject, InteractionActionType> e_OnSuspiciousActionDone = delegate { };

    public bool IsStolen { get; private set; }

    /// <summary>The part has taken at least one blow (hides the engine flag of the same name: test removal with IsAlive).</summary>
    public new bool IsDestroyed { get; private set; }

    internal Outline? _partToStealOutline;
    internal int _partId = -1;
    internal int _partVehicleId;
    internal int _partUniqueId;
    internal bool _isPartToStealFromTask;
    internal List<InteractionActionSO> _interactionActions = new();

    /// <summary>The Hack action a door offers while its vehicle is the running heist's target and not yet hacked; null on other parts.</summary>
    internal InteractionActionSO? _hackInteractionAction;
    internal Outline? _outline;
    internal MeshRenderer? _meshRenderer;
    internal Quaternion _basePartRotationPos = Quaternion.Identity;
    internal bool _isShakingAnimationLive;
    internal bool _isBlockedFromInteraction;
    internal Vector3 _meshDestroyVector = new(0f, 0f, 0.12f);
    internal float _maxDamageFactor = 0.2f;
    internal MeshRenderer? _partMesh;
    internal Vector3[] _partMeshBaseVerts = Array.Empty<Vector3>();
    internal Vector3[] _partMeshModifiedVerts = Array.Empty<Vector3>();
    internal int _destroyActionsCount;
    internal Vector3 _rotationAfterOpened;
    internal bool _canBeClosed;
    internal bool _isOpened;
    internal bool _isLocked;
    internal GameObject[] _objectsToDestroyAfterDismantle = Array.Empty<GameObject>();
    internal GameObject? _replacementObjectAfterDismantle;
    internal Vector3 _targetRotationAfterDismantle;
    internal ToolType _toolTypeNeededToDismantle = ToolType.Crowbar;
    internal float _baseTimeToDismantle = 3f;
    internal bool _isStealable;

    private bool _baseStateTaken;

    /// <summary>The steal variants; they differ only in their button and tool animation.</summary>
    public static bool IsStealAction(InteractionActionType type) => type is InteractionActionType.Steal or InteractionActionType.Steal_Screwdriver
        or InteractionActionType.Steal_WheelWrench or InteractionActionType.Steal_SuctionCup or InteractionActionType.Steal_SecondCrowbar;

    protected override void OnCreate()
    {
        _meshRenderer = GetComponent<MeshRenderer>();
        _partMesh = _meshRenderer;
        _outline = GetComponent<Outline>();
        _isLocked = _canBeClosed;
        // Taken here rather than at the scene start: a saved record can open or dent the part before its first frame.
        TakeBaseState();
    }

    protected override void OnStart()
    {
        if (_outline is not null) _outline.Enabled = false;
        TakeBaseState();
    }

    protected override void OnUpdate()
    {
        if (!_isPartToStealFromTask || _partToStealOutline is null || !_partToStealOutline.IsAlive() || !PlayerManager.Instance.IsAlive()) return;
        float distance = Vector3.Distance(Transform.Position, PlayerManager.Instance.GetPlayerPosition());
        _partToStealOutline.Enabled = distance < TASK_OUTLINE_DISTANCE;
    }

    protected override void OnDestroyed()
    {
        Tweens.Kill(Transform);
        HandleDismantleLeftovers();
    }

    public InteractionActionSO[] GetAvaliableInteractionActions()
    {
        var actions = new List<InteractionActionSO>(_interactionActions);
        int t = CurrentObjectiveId();
        var lockpick = actions.Find(a => a.GetInteractionActionType() == InteractionActionType.Lockpick);
        if (t <= 5) RemoveFirst(actions, InteractionActionType.Destroy);
        if (t < 6 || !_isLocked)
        {
            RemoveFirst(actions, _isOpened ? InteractionActionType.Open : InteractionActionType.Close);
            if (lockpick is not null) actions.Remove(lockpick);
        }
        if (t < 6 || _isLocked)
        {
            actions.RemoveAll(a => a.GetInteractionActionType() is InteractionActionType.Open or InteractionActionType.Close);
        }
        if (_hackInteractionAction is not null && IsOnHackableVehicle()) actions.Add(_hackInteractionAction);
        return actions.ToArray();
    }

    private bool IsOnHackableVehicle() => GetComponentInParent<VehicleObject>() is { IsHackable: true };

    public float GetLongClickInteractionTime(InteractionActionSO interactionAction)
    {
        if (!IsStealAction(interactionAction.GetInteractionActionType())) return 0f;
        return _baseTimeToDismantle / (PlayerManager.Instance.GetToolSpeedValue(_toolTypeNeededToDismantle) + 1f);
    }

    public bool CanBeInteracted()
    {
        if (_isBlockedFromInteraction) return false;
        if (PlayerManager.Instance.IsAlive() && PlayerManager.Instance.GetPlayerObject().IsAlive()
            && PlayerManager.Instance.GetPlayerObject().GetGrabHandler() is { } grab && grab.IsGrabbingSomething()) return false;
        return CurrentObjectiveId() > 3;
    }

    public void OnLongClickInteraction(InteractionActionSO interactionAction)
    {
        if (!IsStealAction(interactionAction.GetInteractionActionType())) return;
        if (PlayerManager.Instance.GetToolUpgradeLevel(_toolTypeNeededToDismantle) == -1)
        {
            Refuse(Localize(string.Format(CultureInfo.InvariantCulture, TOOL_NEEDED_KEY_FORMAT, _toolTypeNeededToDismantle.ToString())));
            return;
        }
        if (!_isStealable)
        {
            Refuse(Localize(DRIVE_TRUCK_CLOSER_KEY));
            return;
        }
        PlaySound(SoundType.StealingWrench, false, 0f);
        if (_isShakingAnimationLive) return;
        Tweens.Kill(Transform);
        _isShakingAnimationLive = true;
        Transform.ShakeRotation(HOLD_SHAKE_SECONDS, HOLD_SHAKE_STRENGTH, HOLD_SHAKE_VIBRATO, HOLD_SHAKE_RANDOMNESS, true, ShakeRandomness.Full)
            .OnComplete(() => _isShakingAnimationLive = false);
    }

    public void OnLongClickInteractionCancelled(InteractionActionSO interactionAction)
    {
        if (!IsStealAction(interactionAction.GetInteractionActionType())) return;
        Tweens.Kill(Transform);
        _isShakingAnimationLive = false;
        if (!_isOpened) Transform.LocalRotation = _basePartRotationPos;
    }

    public void PrepareForInteraction(Transform interactedObjectTransform)
    {
        if (_outline is not null) _outline.Enabled = true;
    }

    public void Interact(InteractionActionSO interactionAction)
    {
        var type = interactionAction.GetInteractionActionType();
        if (IsStealAction(type))
        {
            Steal();
            return;
        }
        switch (type)
        {
            case InteractionActionType.Destroy:
                if (_destroyActionsCount == 0) e_OnSuspiciousActionDone(this, InteractionActionType.Destroy);
                DamagePart(false);
                break;
            case InteractionActionType.Open:
            case InteractionActionType.Close:
                HandleOpenClosedAnimation();
                break;
            case InteractionActionType.Lockpick:
                HandleOpenClosedAnimation();
                _isLocked = false;
                break;
        }
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
    }

    /// <summary>The part's catalogue record; null for a part without one (id -1).</summary>
    public VehiclePartDataSO? GetPartData() => _partId == -1 ? null : ResourcesSystem.Instance.GetVehiclePartDataById(_partId);

    /// <summary>Called by the vehicle's preparation with its kind and the part's index in its part list.</summary>
    public void InitializePart(int partVehicleId, int partUniqueId)
    {
        _partVehicleId = partVehicleId;
        _partUniqueId = partUniqueId;
    }

    /// <summary>Paints the part (when its record says it is colourable, or it has none) in the look's part or body colour.</summary>
    public void SetPartLook(VehicleLookData vehicleLookData, bool setSeparateColor)
    {
        if (_partId != -1)
        {
            var data = GetPartData();
            if (data is null || data.GetPartId() != _partId || !data.IsColorable()) return;
        }
        if (_meshRenderer is null) return;
        var color = setSeparateColor ? vehicleLookData.VehiclePartColor : vehicleLookData.VehicleColor;
        foreach (var material in _meshRenderer.Materials)
        {
            if (material.HasProperty(PART_COLOR_PROPERTY)) material.SetColor(PART_COLOR_PROPERTY, color);
        }
    }

    /// <summary>Marks the part as one the current task asks for; it gets its own outline, lit within 15 m of the player.</summary>
    public void SetAsPartToSteal()
    {
        _isPartToStealFromTask = true;
        _partToStealOutline = GameObject.AddComponent<Outline>();
    }

    public bool IsPartToStealFromTask() => _isPartToStealFromTask;

    public bool IsPartToSteal() => _isPartToStealFromTask;

    public ToolType GetPartStealToolType() => _toolTypeNeededToDismantle;

    /// <summary>Local euler angles the part takes in the truck's load.</summary>
    public Vector3 GetPartRotationAfterDismantle() => _targetRotationAfterDismantle;

    public void HandleInteractionBlock(bool isBlocked) => _isBlockedFromInteraction = isBlocked;

    public void HandleStealableFlag(bool isStealable) => _isStealable = isStealable;

    internal int GetPartId() => _partId;

    internal int GetPartUniqueId() => _partUniqueId;

    internal bool IsOpened => _isOpened;

    internal bool IsLocked => _isLocked;

    internal bool IsStealable => _isStealable;

    internal bool IsBlockedFromInteraction => _isBlockedFromInteraction;

    internal int DestroyActionsCount => _destroyActionsCount;

    public VehiclePartSerializationData GetPartSerializationData() => new()
    {
        PartId = _partId,
        PartUniqueId = _partUniqueId,
        PartVehicleId = _partVehicleId,
        IsBlockedFromInteraction = _isBlockedFromInteraction ? 1 : 0,
        IsLocked = _isLocked ? 1 : 0,
        IsOpened = _isOpened ? 1 : 0,
        DestroyActionsCount = _destroyActionsCount,
    };

    /// <summary>
    /// Applies a saved record: the saved blows again, silently (so dents are redrawn at random and a
    /// window with two blows is gone again), the flags, and an open part opens (0.25 s).
    /// </summary>
    public void LoadPartData(VehiclePartSerializationData partData)
    {
        int blows = Math.Clamp(partData.DestroyActionsCount, 0, MAX_REPLAYED_BLOWS);
        for (int i = 0; i < blows; i++) DamagePart(true);
        _destroyActionsCount = Math.Max(_destroyActionsCount, partData.DestroyActionsCount);
        _partVehicleId = partData.PartVehicleId;
        _isBlockedFromInteraction = partData.IsBlockedFromInteraction == 1;
        _isLocked = partData.IsLocked == 1;
        if (partData.IsOpened != 0) HandleOpenClosedAnimation();
    }

    /// <summary>One blow. A window cracks at the first and shatters (its object is destroyed) at the second; other parts dent at the first two.</summary>
    internal void DamagePart(bool silentDamage)
    {
        var data = GetPartData();
        bool isWindow = data is not null && data.GetPartId() == _partId && data.GetPartClassType() == VehiclePartClassType.Window;
        if (!silentDamage)
        {
            if (CameraManager.Instance.IsAlive()) CameraManager.Instance.HandleCameraShake(CAMERA_SHAKE_SECONDS);
            if (VfxEffectsManager.Instance.IsAlive())
            {
                var center = _meshRenderer?.Bounds.Center ?? Transform.Position;
                VfxEffectsManager.Instance.SpawnEffectAtPosition(isWindow ? VfxEffectType.GlassShardsEffect : VfxEffectType.ImpactEffect, center, Transform.Rotation);
            }
            var sound = !isWindow ? SoundType.Impact : _destroyActionsCount == 1 ? SoundType.GlassShatter : SoundType.GlassImpact;
            PlaySound(sound, true, 1f);
        }
        bool outlineWasOn = _outline is not null && _outline.Enabled;
        if (outlineWasOn) _outline!.Enabled = false;
        if (isWindow)
        {
            SetMaterialFlag(DEFORMATION_PROPERTY);
            SetMaterialFlag(CRACKS_PROPERTY);
            if (_destroyActionsCount == 1) Destroy(GameObject);
        }
        else
        {
            if (_destroyActionsCount <= 1) HandleMeshDamage();
            SetMaterialFlag(DEFORMATION_PROPERTY);
        }
        if (outlineWasOn) _outline!.Enabled = true;
        IsDestroyed = true;
        _destroyActionsCount++;
    }

    /// <summary>Opens a closed part or closes an open one: a 0.25 s linear turn the short way; the state flips at once.</summary>
    internal void HandleOpenClosedAnimation()
    {
        var partTransform = Transform;
        Tweens.Kill(partTransform);
        var target = _isOpened ? PositiveEuler(MathUtil.ToEulerDegrees(_basePartRotationPos)) : _rotationAfterOpened;
        partTransform.LocalRotateTo(target, OPEN_CLOSE_SECONDS).SetEase(Ease.Linear).OnComplete(() => Tweens.Kill(partTransform));
        _isOpened = !_isOpened;
    }

    /// <summary>Moves about half the vertices along or against the dent direction by up to half the largest dent, then recalculates normals.</summary>
    internal void HandleMeshDamage()
    {
        var mesh = _partMesh?.Mesh;
        if (mesh is null || _partMeshModifiedVerts.Length == 0) return;
        for (int i = 0; i < _partMeshModifiedVerts.Length; i++)
        {
            if (GameRandom.Range(0, 2) != 0) continue;
            bool along = GameRandom.Range(0, 2) == 1;
            float f = GameRandom.Range(0f, _maxDamageFactor);
            var offset = _meshDestroyVector * f * 0.5f;
            _partMeshModifiedVerts[i] += along ? offset : -offset;
        }
        mesh.Vertices = _partMeshModifiedVerts;
        mesh.RecalculateNormals();
    }

    private void Steal()
    {
        PlaySound(SoundType.StealingCompleted, false, 0f);
        IsStolen = true;
        e_OnSuspiciousActionDone(this, InteractionActionType.Steal);
        HandleDismantleLeftovers();
        foreach (var outline in GameObject.GetComponents<Outline>()) outline.Enabled = false;
        if (_partToStealOutline is not null)
        {
            Destroy(_partToStealOutline);
            _partToStealOutline = null;
        }
        ClearInteractionTarget();
        if (VehicleManager.Instance.IsAlive() && VehicleManager.Instance.PlayerTruckVehicle is { } truck && truck.IsAlive())
        {
            truck.MovePartToContainer(this);
        }
        PlayerManager.Instance.AddPlayerExp(STEAL_EXPERIENCE);
    }

    private void HandleDismantleLeftovers()
    {
        if (_replacementObjectAfterDismantle.IsAlive()) _replacementObjectAfterDismantle!.SetActive(true);
        foreach (var leftover in _objectsToDestroyAfterDismantle)
        {
            if (leftover.IsAlive() && leftover.Transform.IsChildOf(Transform)) Destroy(leftover);
        }
    }

    private void Refuse(string popupText)
    {
        if (UiManager.Instance.IsAlive() && UiManager.Instance.GetPopupInfoScreen() is { } popup) popup.ShowPopup(popupText, REFUSAL_POPUP_SECONDS);
        ClearInteractionTarget();
    }

    private static void ClearInteractionTarget()
    {
        if (!PlayerManager.Instance.IsAlive() || !PlayerManager.Instance.GetPlayerObject().IsAlive()) return;
        PlayerManager.Instance.GetPlayerObject().GetInteractionHandler()?.TryChangeCurrentInteractableObject(null);
    }

    private void TakeBaseState()
    {
        if (_baseStateTaken) return;
        _baseStateTaken = true;
        _basePartRotationPos = Transform.LocalRotation;
        var vertices = _partMesh?.SharedMesh?.Vertices;
        if (vertices is null) return;
        _partMeshBaseVerts = (Vector3[])vertices.Clone();
        _partMeshModifiedVerts = (Vector3[])vertices.Clone();
    }

    private void SetMaterialFlag(string property)
    {
        if (_meshRenderer is null) return;
        foreach (var material in _meshRenderer.Materials)
        {
            if (material.HasProperty(property)) material.SetFloat(property, 1f);
        }
    }

    private static void RemoveFirst(List<InteractionActionSO> actions, InteractionActionType type)
    {
        int index = actions.FindIndex(a => a.GetInteractionActionType() == type);
        if (index >= 0) actions.RemoveAt(index);
    }

    private static Vector3 PositiveEuler(Vector3 euler) => new(MathUtil.Wrap360(euler.X), MathUtil.Wrap360(euler.Y), MathUtil.Wrap360(euler.Z));

    private static int CurrentObjectiveId() => TutorialManager.Instance.IsAlive() ? TutorialManager.Instance.GetCurrentTutorialObjectiveId() : 0;

    private static string Localize(string key) => LocalizationSystem.Instance.IsAlive() ? LocalizationSystem.Instance.GetLocalizedString(key) : key;

    /// <summary>Through the sound system of this part's own world only: another world's (a test's, running beside it) is not this one's to touch.</summary>
    private void PlaySound(SoundType sound, bool canBePlayedMultipleTimes, float pitch)
    {
        var sounds = SoundSystem.Instance;
        if (sounds.IsAlive() && sounds.World == World) sounds.PlaySFX(sound, canBePlayedMultipleTimes, pitch);
    }
}
