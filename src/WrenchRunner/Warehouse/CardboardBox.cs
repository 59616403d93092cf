using System.Collections;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Shop;

namespace WrenchRunner.Warehouse;

/// <summary>
/// A cardboard box of shop products, all of one part id and condition, one product per slot. It is
/// carried, opened and closed, dropped or thrown, and lies kinematic except during a physics window (2 s
/// after creation, 3 s after a drop or a catch); a new window replaces the one running, so an older
/// window never freezes a box in mid-flight. Boxes are made, listed and removed by
/// <see cref="CardboxManager"/>. Game thread only.
/// </summary>
public class CardboardBox : Component, IInteractable, IGrabbable
{
    internal const float DROP_IMPULSE = 7.5f;
    internal const float CREATION_SIMULATION_SECONDS = 2f;
    internal const float FORCED_SIMULATION_SECONDS = 3f;
    internal const float PRODUCT_MOVE_SECONDS = 0.25f;
    internal const float FLAP_SECONDS = 0.25f;
    internal const float FLAP_DELAY = 0.15f;

    internal static readonly Vector3[] FlapOpened = [new(0f, 0f, -89f), new(0f, 0f, 89f), new(-89f, 0f, 0f), new(89f, 0f, 0f)];
    internal static readonly Vector3[] FlapClosed = [new(0f, 0f, 85f), new(0f, 0f, -85f), new(90f, 0f, 0f), new(-90f, 0f, 0f)];

    internal int _productId = -1;
    internal PartCondition _partCondiction;

    /// <summary>One product per slot; a slot with a child is taken. Their number is the box's capacity.</summary>
    internal Transform[] _boxPartPlaces = [];

    internal Rigidbody? _rigidbody;
    internal bool _isOpened;

    /// <summary>The four flaps, in the order of the opening table.</summary>
    internal Transform[] _cardboardOpeners = [];

    internal Collider? _objectCollider;
    internal Vector3 _positionInHand = new(0f, -0.35f, 0.75f);
    internal Vector3 _rotationInHand;
    internal List<InteractionActionSO> _interactionActions = new();
    internal Outline? _outline;

    /// <summary>Products still being made by <see cref="PopulateWithProduct"/>; a save counts them as in the box.</summary>
    [NotCloned] private int _productsLoading;

    [NotCloned] private RoutineHandle? _simulation;

    /// <summary>Set once something has started taking the box out of the world; nothing books or removes it again.</summary>
    internal bool IsLeaving { get; set; }

    public GrabbableObjectData GrabbableObjectData => new(Transform, _positionInHand, _rotationInHand);

    protected override void OnCreate()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        _objectCollider ??= GetComponent<Collider>();
        _outline ??= GetComponent<Outline>();
        if (_outline is not null) _outline.Enabled = false;
        StartSimulation(CREATION_SIMULATION_SECONDS);
    }

    /// <summary>
    /// Fills the free slots among the first <paramref name="productCount"/> with shop versions of the part
    /// (a taken slot is skipped, not made up for). The id and condition are set at once, even for 0 products.
    /// A template that cannot be loaded ends the filling; the box keeps what it holds.
    /// </summary>
    public async Task PopulateWithProduct(VehiclePartDataSO partData, int productCount, PartCondition partCondition)
    {
        _productId = partData.GetPartId();
        _partCondiction = partCondition;
        int toMake = 0;
        for (int i = 0; i < Math.Min(productCount, _boxPartPlaces.Length); i++)
        {
            if (_boxPartPlaces[i].ChildCount == 0) toMake++;
        }
        if (toMake == 0) return;
        _productsLoading += toMake;
        try
        {
            try
            {
                await partData.GetPartTemplate(true);
            }
            catch (KeyNotFoundException e)
            {
                Log.Warning($"[CARDBOX]: the shop version of part {partData.GetPartId()} could not be loaded: {e.Message}");
                return;
            }
            if (!this.IsAlive()) return;
            for (int i = 0; i < productCount && i < _boxPartPlaces.Length; i++)
            {
                if (_boxPartPlaces[i].ChildCount > 0) continue;
                var product = Templates.Instantiate(partData.GetPartTemplateReference(true));
                var part = product.GetComponent<ShopPartObject>() ?? product.AddComponent<ShopPartObject>();
                part.InitializePartObject(partData.GetPartId(), partCondition);
                MoveProductToCardbox(product.Transform, true, partData.GetPartShopLowerScale());
            }
        }
        finally
        {
            _productsLoading -= toMake;
        }
    }

    /// <summary>Puts the product into the first free slot (nothing when the box is full), scaled to <paramref name="targetCardboxScale"/>, at once or over 0.25 s.</summary>
    public void MoveProductToCardbox(Transform productTransform, bool isInstantMove, float targetCardboxScale)
    {
        if (GetFreeProductPlace() is not { } place) return;
        float seconds = isInstantMove ? 0f : PRODUCT_MOVE_SECONDS;
        Tweens.Kill(productTransform);
        productTransform.SetParent(place, worldPositionStays: true);
        productTransform.ScaleTo(targetCardboxScale, seconds);
        productTransform.LocalMoveTo(Vector3.Zero, seconds);
        productTransform.LocalRotateTo(Vector3.Zero, seconds).OnComplete(() => Tweens.Kill(productTransform));
    }

    /// <summary>The first slot in order with no child, or null.</summary>
    public Transform? GetFreeProductPlace() => Array.Find(_boxPartPlaces, p => p.ChildCount == 0);

    public int GetProductCountInCardboard() => _boxPartPlaces.Count(p => p.ChildCount > 0);

    public bool IsCardboardFull() => GetProductCountInCardboard() >= _boxPartPlaces.Length;

    public bool IsCardboardOpened() => _isOpened;

    public PartCondition GetCardboardProductCondition() => _partCondiction;

    /// <summary>The part id of the products; -1 until the box is filled. A furniture box answers its furniture id.</summary>
    public virtual int GetCardboxProductId() => _productId;

    /// <summary>A new list of the products in slot order; true when there is at least one.</summary>
    public bool TryGetPartsFromCardbox(out List<ShopPartObject> parts)
    {
        parts = new List<ShopPartObject>();
        foreach (var place in _boxPartPlaces)
        {
            if (place.ChildCount == 0) continue;
            if (place.GameObject.GetComponentInChildren<ShopPartObject>() is { } part) parts.Add(part);
        }
        return parts.Count > 0;
    }

    /// <summary>The first product in slot order; false when the box is empty.</summary>
    public bool TryGetPartFromCardbox(out ShopPartObject? part)
    {
        part = null;
        if (!TryGetPartsFromCardbox(out var parts)) return false;
        part = parts[0];
        return true;
    }

    /// <summary>The physics window: the body falls freely for <paramref name="simulationTime"/> seconds, then lies kinematic again.</summary>
    public IEnumerator HandleRigidbodySimulation(float simulationTime)
    {
        if (_rigidbody is not null) _rigidbody.IsKinematic = false;
        yield return new WaitSeconds(simulationTime);
        if (_rigidbody is not null) _rigidbody.IsKinematic = true;
        _simulation = null;
    }

    /// <summary>Three seconds of physics (the box trigger's catch).</summary>
    public void ForceRigidbodySimulation() => StartSimulation(FORCED_SIMULATION_SECONDS);

    public void HandleCardboxCollider(bool isEnabled)
    {
        if (_objectCollider is not null) _objectCollider.Enabled = isEnabled;
    }

    /// <summary>The saved form: pose, condition and the products in the box, counting those still being made.</summary>
    public virtual CardboardBoxSerializationData GetCardboxSerializationData()
    {
        TryGetPartsFromCardbox(out var parts);
        return new CardboardBoxSerializationData
        {
            CardboxPos = new SerializableVector3(Transform.Position),
            CardboxRotEuler = SavedEuler(Transform),
            IsFurnitureCardbox = false,
            IsProductInPoorCondiction = _partCondiction == PartCondition.Poor,
            CardboxProductId = _productId,
            CardboxProductCount = Math.Min(parts.Count + _productsLoading, _boxPartPlaces.Length),
        };
    }

    /// <summary>Grab or Drop (as the box is held or not), and Open or Close (as it is closed or open).</summary>
    public virtual InteractionActionSO[] GetAvaliableInteractionActions()
    {
        var actions = new List<InteractionActionSO>(_interactionActions);
        RemoveFirst(actions, IsHeldByPlayer() ? InteractionActionType.Grab : InteractionActionType.Drop);
        RemoveFirst(actions, _isOpened ? InteractionActionType.Open : InteractionActionType.Close);
        return actions.ToArray();
    }

    public float GetLongClickInteractionTime(InteractionActionSO interactionAction) => 0f;

    /// <summary>While the player's hands are empty or hold this box; a box on the floor is out of reach while another thing is carried.</summary>
    public bool CanBeInteracted()
    {
        var hands = Player()?.GetGrabHandler();
        return hands is null || !hands.IsGrabbingSomething() || ReferenceEquals(hands.CurrentGrabbedItem, this);
    }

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
        var type = interactionAction.GetInteractionActionType();
        switch (type)
        {
            case InteractionActionType.Drop:
                Player()?.GetGrabHandler().DropGrabbedItem();
                break;
            case InteractionActionType.Grab:
                Grab();
                break;
        }
        if (type is InteractionActionType.Open or InteractionActionType.Close)
        {
            _isOpened = type == InteractionActionType.Open;
            HandleOpenCloseAnimation(type == InteractionActionType.Close);
        }
    }

    public void EndInteraction()
    {
        if (_outline is not null) _outline.Enabled = false;
    }

    /// <summary>Into the player's hands: collider off, kinematic, no interaction target (nothing without a player).</summary>
    public void Grab()
    {
        HandleCardboxCollider(false);
        StopSimulation();
        if (_rigidbody is not null) _rigidbody.IsKinematic = true;
        if (Player() is not { } body) return;
        body.GetInteractionHandler().TryChangeCurrentInteractableObject(null);
        body.GetGrabHandler().SetGrabbedItem(this);
    }

    /// <summary>Called by the grab handler only: the box leaves the hand, falls for 3 s and is thrown along the camera's view.</summary>
    public void Drop()
    {
        Transform.SetParent(null, worldPositionStays: true);
        HandleCardboxCollider(true);
        StartSimulation(FORCED_SIMULATION_SECONDS);
        var forward = Player()?.GetCameraTransform().Forward ?? Transform.Forward;
        _rigidbody?.AddForce(forward * DROP_IMPULSE, ForceMode.Impulse);
    }

    /// <summary>Turns the four flaps over 0.25 s, the side flaps after the end flaps when opening and before them when closing.</summary>
    public void HandleOpenCloseAnimation(bool isCloseAnimation)
    {
        for (int i = 0; i < _cardboardOpeners.Length && i < FlapOpened.Length; i++)
        {
            var flap = _cardboardOpeners[i];
            Tweens.Kill(flap);
            bool late = isCloseAnimation ? i < 2 : i >= 2;
            flap.LocalRotateTo(isCloseAnimation ? FlapClosed[i] : FlapOpened[i], FLAP_SECONDS)
                .SetDelay(late ? FLAP_DELAY : 0f)
                .OnComplete(() => Tweens.Kill(flap));
        }
    }

    /// <summary>Shrinks the box away over 0.15 s and then removes it through the manager; a box already leaving is left alone.</summary>
    internal void ShrinkAndClear()
    {
        if (IsLeaving) return;
        IsLeaving = true;
        HandleCardboxCollider(false);
        Tweens.Kill(Transform);
        var t = Transform;
        t.ScaleTo(0f, 0.15f).OnComplete(() =>
        {
            Tweens.Kill(t);
            if (CardboxManager.Instance.IsAlive()) CardboxManager.Instance.ClearCardbox(this);
            else Destroy(GameObject);
        });
    }

    internal bool IsHeldByPlayer() => ReferenceEquals(Player()?.GetGrabHandler().CurrentGrabbedItem, this);

    internal static PlayerObject? Player() =>
        PlayerManager.Instance is { } manager && manager.IsAlive() && manager.GetPlayerObject() is { } body && body.IsAlive() ? body : null;

    internal static void RemoveFirst(List<InteractionActionSO> actions, InteractionActionType type)
    {
        int index = actions.FindIndex(a => a.GetInteractionActionType() == type);
        if (index >= 0) actions.RemoveAt(index);
    }

    internal static SerializableVector3 SavedEuler(Transform transform)
    {
        var euler = transform.EulerAngles;
        return new SerializableVector3(new Vector3(MathUtil.Wrap360(euler.X), MathUtil.Wrap360(euler.Y), MathUtil.Wrap360(euler.Z)));
    }

    private void StartSimulation(float seconds)
    {
        StopSimulation();
        if (!GameObject.ActiveInHierarchy || IsDestroying) return;
        _simulation = StartRoutine(HandleRigidbodySimulation(seconds));
    }

    private void StopSimulation()
    {
        if (_simulation is null) return;
        StopRoutine(_simulation);
        _simulation = null;
    }
}
