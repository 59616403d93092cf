/*
 * Fills one storage-screen row from a StorageVehiclePart and turns its button taps into a take
 * from the warehouse. InitializeStoragePartElement must run first: it keeps the record, wires the
 * buttons and writes the texts, then waits for the picture. The plus and minus buttons move a
 * shared count between 1 and the limit worked out from the live stack, and the take button passes
 * that count to the warehouse storage. During two tutorial objectives the row also preselects the
 * limit and may place the tutorial hand, which OnDisabled takes down for the first of them.
 */
using System.Globalization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Foundation;
using WrenchRunner.Tutorial;
using WrenchRunner.Warehouse;

namespace WrenchRunner.UI;

/// <summary>One stack on the storage screen: its name and count, vehicle, poor-quality marker, and the number of pieces to take (1 to one carton). Game thread only.</summary>
public sealed class StoragePartElementUI : Component
{
    /// <summary>The tutorial objectives at which the quantity starts at the maximum.</summary>
    internal const int TAKE_STOCK_OBJECTIVE_ID = 11;
    internal const int TAKE_TIRES_OBJECTIVE_ID = 39;
    internal const float TUTORIAL_HAND_Y = -100f;

    /// <summary>The storage's own record shown here.</summary>
    public StorageVehiclePart? StoragePart { get; private set; }

    /// <summary>
    /// Stays at 1 or more: both the step down and the computed maximum have a floor of 1.
    /// </summary>
    private int _currentCountToRemove = 1;
    private bool _isFirstElement;
    internal Image? _partSpriteImage;
    internal Text? _partNameText;
    internal Text? _partVehicleNameText;
    internal GameObject? _brokenQualityText;
    internal Text? _partQuantityToTookOutText;
    internal Button? _takeButton;
    internal Button? _plusButton;
    internal Button? _minusButton;

    public int CurrentCountToRemove => _currentCountToRemove;

    public bool IsFirstElement => _isFirstElement;

    /// <summary>
    /// Call once per element, since each call adds the listeners again and a second one would make
    /// a single tap step or take twice.
    /// </summary>
    public async Task InitializeStoragePartElement(StorageVehiclePart storagePart, bool isFirstPartElement)
    {
        // Set before the texts and the count, because UpdateElementName writes nothing and
        // GetMaxCountToRemove returns 1 while this is null.
        StoragePart = storagePart;
        _isFirstElement = isFirstPartElement;
        _takeButton?.OnClick.AddListener(OnTakeFromWarehouseClicked);
        _plusButton?.OnClick.AddListener(() => HandleCountToRemove(true));
        _minusButton?.OnClick.AddListener(() => HandleCountToRemove(false));
        var data = storagePart.GetPartDataSO();
        UpdateElementName();
        _brokenQualityText?.SetActive(storagePart.VehiclePartCondiction == PartCondition.Poor);
        if (_partVehicleNameText is not null)
        {
            // Parts that fit every vehicle say nothing rather than "None".
            var vehicle = data.GetPartVehicleType();
            _partVehicleNameText.Value = vehicle == VehicleType.None ? string.Empty : vehicle.ToString().Replace('_', ' ');
        }
        _currentCountToRemove = 1;
        // Without a live tutorial manager the id is -1, which matches neither objective.
        int objective = TutorialManager.Instance.IsAlive() ? TutorialManager.Instance.GetCurrentTutorialObjectiveId() : -1;
        // With 30 pieces and a carton of 8 this starts at 8, with 5 pieces at 5.
        if (objective is TAKE_STOCK_OBJECTIVE_ID or TAKE_TIRES_OBJECTIVE_ID) _currentCountToRemove = GetMaxCountToRemove();
        ShowQuantity();
        // The stock objective points only at the first row, the tire objective at any row holding
        // tires.
        bool pointHere = (objective == TAKE_STOCK_OBJECTIVE_ID && isFirstPartElement)
            || (objective == TAKE_TIRES_OBJECTIVE_ID && data.GetPartClassType() == VehiclePartClassType.Tire);
        if (pointHere && _takeButton is { } take && TutorialManager.HandOf(World) is { } hand)
        {
            hand.ShowTutorialHand(take.Transform);
            hand.SetHandFixedYPos(TUTORIAL_HAND_Y);
        }
        // The picture comes last, so the row is readable and its buttons work while it loads.
        try
        {
            var sprite = await data.GetPartSprite();
            // The element or its image may have been destroyed during the await, so both are
            // checked again.
            if (this.IsAlive() && _partSpriteImage.IsAlive()) _partSpriteImage!.Sprite = sprite;
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentException or InvalidOperationException)
        {
            // A part without a picture still lists; its image stays blank.
        }
    }

    /// <summary>"{name} x{count}" of the stack as it is now.</summary>
    public void UpdateElementName()
    {
        if (StoragePart is null || _partNameText is null) return;
        _partNameText.Value = string.Format(CultureInfo.InvariantCulture, "{0} x{1}", StoragePart.GetPartDataSO().GetPartName(), StoragePart.PartCount);
    }

    /// <summary>The most pieces one take can box: the stack's count, at most one carton.</summary>
    public int GetMaxCountToRemove() =>
        StoragePart is null ? 1 : Math.Max(1, Math.Min(StoragePart.PartCount, StoragePart.GetPartDataSO().GetPartCardboardMaxAmount()));

    public void HandleCountToRemove(bool add)
    {
        // The upper limit is recomputed on each plus tap, so it follows a stack whose count has
        // changed since the row was filled.
        _currentCountToRemove = add ? Math.Min(_currentCountToRemove + 1, GetMaxCountToRemove()) : Math.Max(_currentCountToRemove - 1, 1);
        ShowQuantity();
    }

    public void OnTakeFromWarehouseClicked()
    {
        if (StoragePart is null || !EnvironmentManager.TryGetWarehouse(World, out var warehouse)) return;
        // The stack is identified by part id and condition together, and the take is started
        // without waiting for it to finish.
        warehouse.GetWarehouseStorage().RemovePartFromStorage(StoragePart.VehiclePartId, StoragePart.VehiclePartCondiction, _currentCountToRemove, false).Forget("storage take");
    }

    protected override void OnDisabled()
    {
        // The pattern covers 11 and 12, so the hand still goes away if the objective has already
        // advanced by one when the row is disabled.
        if (_isFirstElement && TutorialManager.CurrentObjectiveIdOf(World) is TAKE_STOCK_OBJECTIVE_ID or TAKE_STOCK_OBJECTIVE_ID + 1) TutorialManager.HandOf(World)?.DisableTutorialHand();
    }

    private void ShowQuantity()
    {
        if (_partQuantityToTookOutText is not null) _partQuantityToTookOutText.Value = _currentCountToRemove.ToString(CultureInfo.InvariantCulture);
    }
}
