using System.Text.Json.Serialization;
using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Foundation;

/// <summary>One kind of shop furniture (designer data, read only).</summary>
public sealed class FurnitureDataSO
{
    [JsonInclude] internal string _furnitureTemplateReference = "";
    [JsonInclude] internal FurnitureType _furnitureType;
    [JsonInclude] internal int _furnitureId;
    [JsonInclude] internal float _furnitureValue;
    [JsonInclude] internal string _furnitureSpriteReference = "";
    [JsonInclude] internal string _furnitureNameLocalizationKey = "";

    public FurnitureType GetFurnitureType() => _furnitureType;

    public int GetFurnitureId() => _furnitureId;

    /// <summary>The shop price, in money.</summary>
    public float GetFurnitureValue() => _furnitureValue;

    public string GetFurnitureName() => LocalizationSystem.Instance.GetLocalizedString(_furnitureNameLocalizationKey);

    public Task<GameObject> GetFurnitureTemplate() => Templates.LoadAsync(_furnitureTemplateReference);

    /// <summary>Loads the furniture's picture (the reference is not tested); completes on the game thread.</summary>
    public Task<Sprite> GetFurnitureSprite() => SpriteLibrary.LoadAsync(_furnitureSpriteReference);
}
