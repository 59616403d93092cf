using System.Numerics;
using System.Text.Json.Serialization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Tutorial;


namespace WrenchRunner.Foundation;

/// <summary>One kind of vehicle part (designer data, read only). Asset references are template or picture keys.</summary>
public sealed class VehiclePartDataSO
{
    [JsonInclude] internal string _partCardboxReference = "";
    [JsonInclude] internal string _partTemplateReference = "";
    [JsonInclude] internal VehiclePartClassType _partClassType;
    [JsonInclude] internal VehicleType _partVehicleType = VehicleType.None;
    [JsonInclude] internal int _partId;
    [JsonInclude] internal int _partCardboardMaxAmount = 1;
    [JsonInclude] internal string _partShopTemplateReference = "";
    [JsonInclude] internal FurnitureType _targetFurniture;
    [JsonInclude] internal ShelfStorageType _shelfStorageType;
    [JsonInclude] internal float _partUnitValue;
    [JsonInclude] internal float _partMaxMargin;
    [JsonInclude] internal float _partShopLowerScale = 1f;
    [JsonInclude] internal float _partOnShelfScale = 1f;
    [JsonInclude] internal string _partSpriteReference = "";
    [JsonInclude] internal Vector3 _rotationOnShelf;
    [JsonInclude] internal Vector3 _positionOnShelf;
    [JsonInclude] internal string _partLocalizationKey = "";
    [JsonInclude] internal bool _isColorable;

    /// <summary>The shop version's reference when <paramref name="isShopVersion"/>, else the truck and world version's (not loaded).</summary>
    public string GetPartTemplateReference(bool isShopVersion) => isShopVersion ? _partShopTemplateReference : _partTemplateReference;

    public string GetPartCardboxReference() => _partCardboxReference;

    public VehiclePartClassType GetPartClassType() => _partClassType;

    public VehicleType GetPartVehicleType() => _partVehicleType;

    public int GetPartId() => _partId;

    public int GetPartCardboardMaxAmount() => _partCardboardMaxAmount;

    public FurnitureType GetTargetFurniture() => _targetFurniture;

    public ShelfStorageType GetShelfStorageType() => _shelfStorageType;

    public float GetPartUnitValue() => _partUnitValue;

    public float GetPartMaxMargin() => _partMaxMargin;

    public float GetPartShopLowerScale() => _partShopLowerScale;

    public float GetPartOnShelfScale() => _partOnShelfScale;

    public Vector3 GetRotationOnShelf() => _rotationOnShelf;

    public Vector3 GetPositionOnShelf() => _positionOnShelf;

    public bool IsColorable() => _isColorable;

    /// <summary>The localised name; the key itself when it has no translation.</summary>
    public string GetPartName() => LocalizationSystem.Instance.GetLocalizedString(_partLocalizationKey);

    /// <summary>
    /// Cleaning time in whole seconds: 1 before tutorial objective 9, else the unit value / 7.5
    /// rounded half to even (18.75 gives 2, 26.25 gives 4, 3.75 gives 0).
    /// </summary>
    public int GetPartCleaningTime()
    {
        if (TutorialManager.Instance.GetCurrentTutorialObjectiveId() < 9) return 1;
        return (int)Math.Round(_partUnitValue / 7.5, MidpointRounding.ToEven);
    }

    /// <summary>Loads the shop or the truck and world template; completes on the game thread on a later frame.</summary>
    public Task<GameObject> GetPartTemplate(bool isShopVersion) => Templates.LoadAsync(GetPartTemplateReference(isShopVersion));

    /// <summary>Loads the part's picture (the reference is not tested); completes on the game thread.</summary>
    public Task<Sprite> GetPartSprite() => SpriteLibrary.LoadAsync(_partSpriteReference);
}
