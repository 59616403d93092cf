using System.Collections;
using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tutorial;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Warehouse;

/// <summary>
/// The parts-cleaning crate: stolen parts unloaded from the truck wait here, are cleaned one at a time over
/// each part's cleaning time and then go into the warehouse storage. Shows a time-left counter and the
/// premium price of a speed-up while it cleans. Saved as "CrateParts" and "ArePartsCleaned"; a cleaning that
/// was running when the game was saved resumes 0.25 s after the load without a new payment. Game thread only.
/// </summary>
public sealed class WarehousePartsCrate : Component, ISerializable
{
    public const string CRATE_PARTS_KEY = "CrateParts";
    public const string ARE_PARTS_CLEANED_KEY = "ArePartsCleaned";

    /// <summary>The tutorial objective at which every part cleans in 1 s.</summary>
    internal const int QUICK_CLEANING_OBJECTIVE_ID = 10;
    internal const float SPED_UP_PART_SECONDS = 0.01f;
    internal const float RESUME_DELAY_SECONDS = 0.25f;
    internal const int UNLOAD_STEP_MILLISECONDS = 100;
    internal const float HEAP_FULL_COUNT = 40f;
    internal const int MIN_SPEED_UP_COST = 1;
    internal const int MAX_SPEED_UP_COST = 10;

    /// <summary>True while the cleaning routine runs (from its first step until the crate is empty); not that the parts are clean.</summary>
    public bool ArePartsCleaned { get; private set; }

    /// <summary>Scene-wired events raised when cleaning starts and when the crate has been emptied.</summary>
    internal Action? _onPartsCleaningStarted;
    internal Action? _onPartsCleaningFinished;

    private List<StorageVehiclePart> _partsInsideCrate = new();
    private StorageVehiclePart? _currentCleanedPart;
    private bool _isSpeedUpActivated;
    private int _currentSpeedUpCost;
    private float _currentCleaningTimeElapsed;

    /// <summary>The worker shown cleaning (comes with the junkyard's characters); scene link.</summary>
    internal PartsCleanerNpc? _partsCleanerNpc;
    internal Transform? _partBeltStartPos;
    internal Transform? _partBeltEndPos;

    /// <summary>The heap of parts inside the crate: unloaded parts fly to it and it rises with the fill.</summary>
    internal Transform? _partsVisualElement;
    internal WorldText? _timeLeftText;
    internal WorldText? _speedUpCostText;

    /// <summary>The heap's local height with <see cref="HEAP_FULL_COUNT"/> parts or more.</summary>
    internal float _partsVisualElementMaxYPos = 0.6f;

    private RoutineHandle? _cleaningRoutine;

    /// <summary>The premium price of a speed-up, as last shown.</summary>
    public int CurrentSpeedUpCost => _currentSpeedUpCost;

    /// <summary>The parts waiting, in arrival order, the one being cleaned first (read only for callers).</summary>
    public IReadOnlyList<StorageVehiclePart> PartsInsideCrate => _partsInsideCrate;

    public int GetPartsInsideCrateCount() => _partsInsideCrate.Count;

    protected override void OnStart()
    {
        GameDataSystem.Instance?.RegisterObjectToSerialize(this);
        HandleWorkerNpc(false);
        if (_timeLeftText is not null) _timeLeftText.GameObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (_timeLeftText is null || !_timeLeftText.GameObject.ActiveSelf) return;
        float remaining = GetRemainingCleaningSeconds();
        _timeLeftText.Text = Utils.GetTimeStringFromSeconds((int)Math.Round(remaining, MidpointRounding.ToEven), @"mm\:ss");
        _currentSpeedUpCost = SpeedUpCostFor(remaining);
        _currentCleaningTimeElapsed += Time.DeltaTime;
        if (_speedUpCostText is not null) _speedUpCostText.Text = _currentSpeedUpCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Seconds of cleaning left: the cleaning times of every part in the crate (the one being cleaned included) less the time spent on the current one.</summary>
    public float GetRemainingCleaningSeconds()
    {
        float sum = 0f;
        foreach (var part in _partsInsideCrate) sum += CleaningSecondsOf(part);
        return sum - _currentCleaningTimeElapsed;
    }

    /// <summary>The speed-up price for that many seconds left: a tenth of them rounded half to even, from 1 to 10 premium.</summary>
    public static int SpeedUpCostFor(float remainingSeconds) =>
        Math.Clamp((int)Math.Round(remainingSeconds / 10f, MidpointRounding.ToEven), MIN_SPEED_UP_COST, MAX_SPEED_UP_COST);

    /// <summary>
    /// Takes the truck's stolen parts (not task parts) in, one every 100 ms: each becomes a record of count 1,
    /// Poor when the part was destroyed, and its object flies into the heap and is destroyed. The truck refuses
    /// interaction for 0.1 s a part meanwhile.
    /// </summary>
    public async Task LoadPartsToCrate(TruckVehicle vehicleToUnload)
    {
        var parts = vehicleToUnload.GetPartsContainerParts();
        vehicleToUnload.SetTimeToUnload(parts.Count * (UNLOAD_STEP_MILLISECONDS / 1000f));
        foreach (var part in parts)
        {
            if (!this.IsAlive()) return;
            if (part.IsAlive())
            {
                _partsInsideCrate.Add(new StorageVehiclePart(part._partId, 1, part.IsDestroyed ? PartCondition.Poor : PartCondition.Good));
                FlyIntoHeap(part);
                UpdateHeapHeight();
            }
            await GameTask.Delay(UNLOAD_STEP_MILLISECONDS);
        }
    }

    /// <summary>Starts cleaning after <paramref name="cleaningDelay"/> seconds. Already cleaning: nothing (the running routine goes on with any new parts).</summary>
    public void StartCleaning(float cleaningDelay)
    {
        if (ArePartsCleaned || IsRoutineRunning()) return;
        _cleaningRoutine = StartRoutine(HandlePartsCleaning(cleaningDelay));
    }

    /// <summary>
    /// Buys the speed-up: the rest of the parts clean in 0.01 s each. Only while cleaning runs (parts waiting
    /// for a paid cleaning are not cleaned by it) and only when the player can pay the shown price.
    /// </summary>
    public void HandlePartSpeedUp()
    {
        if (!ArePartsCleaned || _isSpeedUpActivated || _partsInsideCrate.Count == 0) return;
        if (PlayerManager.Instance is not { } player || !player.IsAlive()) return;
        int cost = Math.Max(MIN_SPEED_UP_COST, _currentSpeedUpCost);
        if (!player.CanPlayerPurchase(CurrencyType.Premium, cost)) return;
        player.RemoveCurrency(CurrencyType.Premium, cost);
        StopAllRoutines();
        _isSpeedUpActivated = true;
        _cleaningRoutine = StartRoutine(HandlePartsCleaning(0f));
    }

    public void HandleWorkerNpc(bool isWorking) => _partsCleanerNpc?.HandleCleaningAnimation(isWorking);

    public void OnSaveGame(GameData data)
    {
        data.AddData(CRATE_PARTS_KEY, _partsInsideCrate);
        data.AddData(ARE_PARTS_CLEANED_KEY, ArePartsCleaned ? 1 : 0);
    }

    public void OnLoadGame(GameData data)
    {
        if (data.TryGetData<List<StorageVehiclePart>>(CRATE_PARTS_KEY, out var saved) && saved is not null)
        {
            _partsInsideCrate = new List<StorageVehiclePart>();
            foreach (var part in WarehouseStorage.LoadedParts(saved, CRATE_PARTS_KEY))
            {
                // Every record in the crate is one piece.
                for (int i = 0; i < part.PartCount; i++) _partsInsideCrate.Add(new StorageVehiclePart(part.VehiclePartId, 1, part.VehiclePartCondiction));
            }
        }
        if (data.TryGetData<int>(ARE_PARTS_CLEANED_KEY, out int cleaning))
        {
            ArePartsCleaned = cleaning == 1;
            if (ArePartsCleaned)
            {
                StopAllRoutines();
                _currentCleaningTimeElapsed = 0f;
                _cleaningRoutine = StartRoutine(HandlePartsCleaning(RESUME_DELAY_SECONDS));
            }
        }
    }

    private bool IsRoutineRunning() => _cleaningRoutine is { } handle && handle.IsRunning;

    private IEnumerator HandlePartsCleaning(float cleaningDelay)
    {
        if (cleaningDelay > 0f) yield return new WaitSeconds(cleaningDelay);
        ArePartsCleaned = true;
        HandleWorkerNpc(_partsInsideCrate.Count > 0);
        if (_partsInsideCrate.Count > 0) _onPartsCleaningStarted?.Invoke();
        while (true)
        {
            if (_partsInsideCrate.Count == 0)
            {
                ShowCounter(false);
                HandleWorkerNpc(false);
                ArePartsCleaned = false;
                _isSpeedUpActivated = false;
                _onPartsCleaningFinished?.Invoke();
                yield break;
            }
            _currentCleanedPart = _partsInsideCrate[0];
            ShowCounter(true);
            yield return new WaitSeconds(_isSpeedUpActivated ? SPED_UP_PART_SECONDS : CleaningSecondsOf(_currentCleanedPart));
            HandleClean();
        }
    }

    /// <summary>The current part is done: out of the crate (along the belt) and into the warehouse storage.</summary>
    private void HandleClean()
    {
        _currentCleaningTimeElapsed = 0f;
        if (_currentCleanedPart is not { } part) return;
        RemovePartFromCrate(part).Forget("crate belt");
        if (EnvironmentManager.TryGetWarehouse(World, out var warehouse))
        {
            warehouse.GetWarehouseStorage().AddPartToStorage(part);
        }
        _currentCleanedPart = null;
    }

    private static float CleaningSecondsOf(StorageVehiclePart part)
    {
        if (TutorialManager.Instance is { } tutorial && tutorial.GetCurrentTutorialObjectiveId() == QUICK_CLEANING_OBJECTIVE_ID) return 1f;
        return part.GetPartDataSO().GetPartCleaningTime();
    }

    private void ShowCounter(bool show)
    {
        if (_timeLeftText is not null) _timeLeftText.GameObject.SetActive(show);
    }

    /// <summary>Takes the record out of the crate at once, then shows the part's shop version riding the belt.</summary>
    private async Task RemovePartFromCrate(StorageVehiclePart partToRemove)
    {
        _partsInsideCrate.Remove(partToRemove);
        if (_partBeltStartPos is null || _partBeltEndPos is null) return;
        var data = partToRemove.GetPartDataSO();
        if (string.IsNullOrEmpty(data.GetPartTemplateReference(true))) return;
        Vector3 from = (_partsVisualElement ?? Transform).Position;
        GameObject instance;
        try
        {
            instance = await Templates.InstantiateAsync(data.GetPartTemplateReference(true), from, _partBeltStartPos.Rotation);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"[CRATE]: the shop version of part {partToRemove.VehiclePartId} could not be shown: {e.Message}");
            return;
        }
        if (!this.IsAlive() || !instance.IsAlive()) return;
        var t = instance.Transform;
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(1f, 0.5f);
        var belt = Tweens.Sequence()
            .Append(t.JumpTo(_partBeltStartPos.Position, 2f, 1, 0.3f).SetEase(Ease.Linear))
            .Append(t.MoveTo(_partBeltEndPos.Position, 3f).SetEase(Ease.Linear))
            .Append(t.ScaleTo(0f, 0.15f).SetEase(Ease.Linear));
        belt.OnComplete(() =>
        {
            Tweens.Kill(t);
            Templates.Release(instance);
        });
        UpdateHeapHeight();
    }

    private void FlyIntoHeap(VehiclePartObject part)
    {
        var t = part.Transform;
        Vector3 heap = (_partsVisualElement ?? Transform).Position;
        // A part loaded a moment ago may still be settling into the truck; that must not cut this flight short.
        Tweens.Kill(t);
        t.SetParent(null, worldPositionStays: true);
        t.ScaleTo(0f, 0.15f).SetDelay(0.2f);
        t.JumpTo(heap, 3f, 1, 0.35f).OnComplete(() =>
        {
            Tweens.Kill(t);
            Destroy(part.GameObject);
        });
    }

    private void UpdateHeapHeight()
    {
        if (_partsVisualElement is not { } heap) return;
        Tweens.Kill(heap);
        float y = Math.Clamp(_partsInsideCrate.Count / HEAP_FULL_COUNT, 0f, 1f) * _partsVisualElementMaxYPos;
        heap.LocalMoveYTo(y, 0.1f).OnComplete(() => Tweens.Kill(heap));
    }
}
