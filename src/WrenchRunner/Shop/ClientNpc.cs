using System.Collections;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Services;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Shop;

/// <summary>
/// A customer: walks the shop's navigation surface to cupboards, picks products, queues at the register,
/// pays by card or cash once its products are scanned, and walks out to be removed. It walks one way at a
/// time: a new walk replaces the one under way, so an old target can never fire its arrival later. In the
/// queue it moves exactly one place forward when the place ahead frees. Game thread only.
/// </summary>
public sealed partial class ClientNpc : Component
{
    /// <summary>Within this distance (metres, along the ground) of a walk's target the customer has arrived.</summary>
    public const string STARTED_CARD_CHECKOUT_EVENT = "STARTED_CARD_CHECKOUT";
    public const string STARTED_CASH_CHECKOUT_EVENT = "STARTED_CASH_CHECKOUT";
    internal const float ARRIVAL_DISTANCE = 0.25f;
    internal const float CROSS_FADE_SECONDS = 0.1f;
    internal const float GIVE_PAUSE_SECONDS = 1f;
    internal const float COUNTER_TURN_SECONDS = 0.25f;
    internal static readonly Vector3 CounterFacingEuler = new(0f, -220f, 0f);

    /// <summary>How often a customer that found the queue full looks again.</summary>
    internal const float QUEUE_RETRY_SECONDS = 1f;

    private readonly List<ShopPartObject> _shopPartsToBuy = new();
    private QueuePlace? _currentQueuePlace;
    private QueuePlace? _listenedQueuePlace;
    private NavAgent? _navMeshAgent;
    internal GameObject? _moneyObject;
    internal GameObject? _cardObject;
    private bool _isExiting;
    private ClipAnimation? _animation;
    internal int _walkingAnimationId;
    internal int _idleAnimationId = 1;
    internal int _grabAnimationId = 2;
    internal int _giveAnimationId = 3;
    private readonly List<string> _animationNames = new();

    private RoutineHandle? _walkRoutine;
    private FurnitureCupboard? _walkCupboard;
    private RoutineHandle? _pauseRoutine;
    private RoutineHandle? _queueRetryRoutine;

    public bool IsExiting => _isExiting;

    public QueuePlace? CurrentQueuePlace => _currentQueuePlace;

    /// <summary>Where the walk under way leads; null while standing.</summary>
    public Vector3? WalkTarget { get; private set; }

    protected override void OnCreate()
    {
        _navMeshAgent = GetComponent<NavAgent>();
        // A way cut off (the shop door closed) is walked as far as it goes; the customer waits there until it opens.
        if (_navMeshAgent is not null) _navMeshAgent.AcceptsPartialPath = true;
        _animation = GetComponentInChildren<ClipAnimation>(includeInactive: true);
        if (_animation is not null) _animationNames.AddRange(_animation.ClipNames);
    }

    /// <summary>A customer removed with products it has not paid for books them back into the warehouse stock.</summary>
    protected override void OnDestroyed()
    {
        StopListening();
        if (_shopPartsToBuy.Count == 0 || !EnvironmentManager.TryGetWarehouse(World, out var warehouse)) return;
        foreach (var part in _shopPartsToBuy)
        {
            if (part is null) continue;
            warehouse.GetWarehouseStorage().AddPartToStorage(new StorageVehiclePart(part.GetPartObjectId(), 1, part.GetPartCondition()));
        }
        _shopPartsToBuy.Clear();
    }

    /// <summary>The products picked so far, in picking order; the register reads them.</summary>
    public List<ShopPartObject> GetPartsToBuy() => _shopPartsToBuy;

    /// <summary>
    /// Joins the register's queue, or moves one place up in it when the place ahead is free. A customer that
    /// finds every place taken stays where it is and looks again every second.
    /// </summary>
    public void TargetCashRegister()
    {
        if (_isExiting || !TryGetRegister(out var register)) return;
        if (_currentQueuePlace is { } current)
        {
            var ahead = register.GetQueuePlaceById(current.GetNextQueuePlaceId());
            if (ahead is null || !ahead.IsFree || ReferenceEquals(ahead, current)) return;
            StopListening();
            TakeQueuePlace(ahead);
            // The customer behind reacts inside this call and moves into the place just left.
            current.HandleQueuePlaceState(true);
            return;
        }
        if (register.GetFreeQueuePlace() is not { } free)
        {
            if (_queueRetryRoutine is null) _queueRetryRoutine = StartRoutine(RetryQueue());
            return;
        }
        TakeQueuePlace(free);
    }

    /// <summary>The place ahead changed: a freed place ahead moves this customer up.</summary>
    public void OnQueuePlaceStateChanged(int queuePlace, bool isFree)
    {
        if (isFree && !_isExiting && this.IsAlive()) TargetCashRegister();
    }

    /// <summary>
    /// The register scanned the last product: the customer holds out its card or cash. The first checkout of a
    /// run is by card and the second by cash; later ones are half and half.
    /// </summary>
    public void HandleCheckout(int checkoutsCount)
    {
        PlayAnimation(_giveAnimationId, GIVE_PAUSE_SECONDS);
        bool byCard;
        if (checkoutsCount == 0)
        {
            byCard = true;
        }
        else
        {
            bool draw = Utils.HandleRngDraw(50f, 0);
            byCard = checkoutsCount != 1 && draw;
        }
        (byCard ? _cardObject : _moneyObject)?.SetActive(true);
        string checkoutEvent = byCard ? STARTED_CARD_CHECKOUT_EVENT : STARTED_CASH_CHECKOUT_EVENT;
        if (AnalyticsSystem.Instance is { } analytics && analytics.IsAlive()) analytics.SendEvent(checkoutEvent, checkoutEvent, false);
    }

    /// <summary>
    /// Leaves the shop (when the warehouse exists): frees its queue place, which moves the queue on, and walks
    /// to the despawn point to be removed. With <paramref name="clearBoughtParts"/> the products are the
    /// buyer's now and are forgotten.
    /// </summary>
    public void TargetExit(bool clearBoughtParts)
    {
        if (clearBoughtParts) _shopPartsToBuy.Clear();
        if (!EnvironmentManager.TryGetWarehouse(World, out var warehouse)) return;
        _isExiting = true;
        StopQueueRetry();
        StopListening();
        _moneyObject?.SetActive(false);
        _cardObject?.SetActive(false);
        var place = _currentQueuePlace;
        _currentQueuePlace = null;
        place?.HandleQueuePlaceState(true);
        var despawn = warehouse.GetClientDespawnPoint();
        MoveTo(despawn?.Position ?? Transform.Position, Despawn, 0f);
    }

    /// <summary>
    /// Walks to <paramref name="movePosition"/> and, <paramref name="actionDelay"/> seconds after arriving, runs
    /// <paramref name="actionAfterMovementFinished"/>. Replaces the walk under way, whose action then never runs.
    /// Where its way is cut off (a closed door) it walks as near as it can and waits until the way opens;
    /// only off any navigation surface does it walk straight.
    /// </summary>
    public void MoveTo(Vector3 movePosition, Action? actionAfterMovementFinished, float actionDelay)
    {
        _walkCupboard = null;
        StopRoutine(_walkRoutine);
        _walkRoutine = StartRoutine(Walk(movePosition, actionAfterMovementFinished, actionDelay));
    }

    /// <summary>Plays the clip of index <paramref name="animId"/> with a short cross-fade; unless the delay is -1 the pose freezes that many seconds later.</summary>
    public void PlayAnimation(int animId, float pauseAnimDelay)
    {
        if (animId < 0 || animId >= _animationNames.Count || _animation is null) return;
        StopRoutine(_pauseRoutine);
        _pauseRoutine = null;
        _animation.Play();
        _animation.CrossFade(_animationNames[animId], CROSS_FADE_SECONDS);
        if (pauseAnimDelay != -1f) _pauseRoutine = StartRoutine(PauseAnimation(pauseAnimDelay));
    }

    public void ForceIdleAnimation() => PlayAnimation(_idleAnimationId, -1f);

    /// <summary>Takes <paramref name="part"/> out of the hands and back into the warehouse stock (the object is removed).</summary>
    internal void ReturnPartToStock(ShopPartObject part)
    {
        if (!_shopPartsToBuy.Remove(part)) return;
        if (EnvironmentManager.TryGetWarehouse(World, out var warehouse))
        {
            warehouse.GetWarehouseStorage().AddPartToStorage(new StorageVehiclePart(part.GetPartObjectId(), 1, part.GetPartCondition()));
        }
        if (part.IsAlive()) Destroy(part.GameObject);
    }

    private void TakeQueuePlace(QueuePlace place)
    {
        StopQueueRetry();
        _currentQueuePlace = place;
        place.HandleQueuePlaceState(false);
        var target = place.GetQueuePlacePosition()?.Position ?? Transform.Position;
        MoveTo(target, OnQueuePlaceReached, 0f);
        if (TryGetRegister(out var register) && register.GetQueuePlaceById(place.GetNextQueuePlaceId()) is { } ahead && !ReferenceEquals(ahead, place))
        {
            _listenedQueuePlace = ahead;
            ahead.e_OnQueuePlaceStateChanged += OnQueuePlaceStateChanged;
        }
    }

    private void OnQueuePlaceReached()
    {
        if (_isExiting || _currentQueuePlace is not { } place || place.GetQueuePlaceId() != 0 || !TryGetRegister(out var register)) return;
        register.MovePartsToCounter(this);
        Tweens.Kill(Transform);
        Transform.RotateTo(CounterFacingEuler, COUNTER_TURN_SECONDS).OnComplete(() => Tweens.Kill(Transform));
    }

    private void StopListening()
    {
        if (_listenedQueuePlace is null) return;
        _listenedQueuePlace.e_OnQueuePlaceStateChanged -= OnQueuePlaceStateChanged;
        _listenedQueuePlace = null;
    }

    private void StopQueueRetry()
    {
        StopRoutine(_queueRetryRoutine);
        _queueRetryRoutine = null;
    }

    private IEnumerator RetryQueue()
    {
        while (!_isExiting && _currentQueuePlace is null)
        {
            yield return new WaitSeconds(QUEUE_RETRY_SECONDS);
            if (!TryGetRegister(out var register) || register.GetFreeQueuePlace() is not { } free) continue;
            _queueRetryRoutine = null;
            TakeQueuePlace(free);
            yield break;
        }
        _queueRetryRoutine = null;
    }

    private void Despawn()
    {
        if (NpcManager.Instance is { } manager && manager.IsAlive()) manager.DespawnNpc(this);
        else Destroy(GameObject);
    }

    private IEnumerator Walk(Vector3 target, Action? after, float delay)
    {
        WalkTarget = target;
        PlayAnimation(_walkingAnimationId, -1f);
        var agent = _navMeshAgent is not null && _navMeshAgent.IsActiveAndEnabled ? _navMeshAgent : null;
        if (agent is not null)
        {
            agent.SetDestination(target);
            agent.IsStopped = false;
        }
        bool waiting = false;
        while (!HasArrived(agent, target))
        {
            if (agent is null || agent.PathFailed) WalkStraight(target, agent?.Speed ?? NpcManager.DEFAULT_WALK_SPEED);
            // At the end of a way cut off short of the target the customer stands and waits for it to open.
            bool stalled = agent is { PathPartial: true, PathPending: false } && agent.RemainingDistance <= agent.StoppingDistance + 1e-3f;
            if (stalled != waiting)
            {
                waiting = stalled;
                PlayAnimation(waiting ? _idleAnimationId : _walkingAnimationId, -1f);
            }
            if (stalled && CutOffCupboardEmptied())
            {
                // This walk ends here; what the customer does next may start a new one.
                _walkRoutine = null;
                WalkTarget = null;
                agent!.IsStopped = true;
                agent.ResetPath();
                ForceIdleAnimation();
                TakeItemFromCupboard(null).Forget("customer pick");
                yield break;
            }
            yield return null;
        }
        if (agent is not null)
        {
            agent.IsStopped = true;
            agent.ResetPath();
        }
        WalkTarget = null;
        ForceIdleAnimation();
        if (delay > 0f) yield return new WaitSeconds(delay);
        _walkRoutine = null;
        after?.Invoke();
    }

    private bool HasArrived(NavAgent? agent, Vector3 target)
    {
        var offset = target - Transform.Position;
        if (new Vector2(offset.X, offset.Z).Length() <= ARRIVAL_DISTANCE) return true;
        // The surface's nearest reachable point to a target off the surface is as near as the walk can come.
        return agent is not null && !agent.PathFailed && !agent.PathPending && agent.HasArrived;
    }

    private void WalkStraight(Vector3 target, float speed)
    {
        var position = Transform.Position;
        var offset = target - position;
        float distance = offset.Length();
        float step = speed * World.Clock.DeltaTime;
        Transform.Position = distance <= step ? target : position + offset / distance * step;
    }

    private IEnumerator PauseAnimation(float delay)
    {
        yield return new WaitSeconds(delay);
        _pauseRoutine = null;
        _animation?.Stop();
    }

    private bool TryGetRegister(out ShopCashRegister register)
    {
        register = null!;
        if (!EnvironmentManager.TryGetWarehouse(World, out var warehouse) || warehouse.GetShopCashRegister() is not { } found || !found.IsAlive()) return false;
        register = found;
        return true;
    }
}
