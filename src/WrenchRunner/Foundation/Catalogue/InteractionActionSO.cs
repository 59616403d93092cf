using System.Text.Json.Serialization;
using WrenchRunner.Engine.UI;

namespace WrenchRunner.Foundation;

/// <summary>One action button that an interactable object offers (designer data set on the object; not part of the registry).</summary>
public sealed class InteractionActionSO
{
    [JsonInclude] internal InteractionActionClickType _interactionActionClickType;
    [JsonInclude] internal InteractionActionType _interactionActionType;
    [JsonInclude] internal int _actionId;
    [JsonInclude] internal int _premiumClickCost;
    [JsonInclude] internal string _buttonIconReference = "";
    [JsonInclude] internal string _actionNameKey = "";

    public InteractionActionClickType GetInteractionActionClickType() => _interactionActionClickType;

    public InteractionActionType GetInteractionActionType() => _interactionActionType;

    public int GetActionId() => _actionId;

    /// <summary>Premium currency charged by a premium click.</summary>
    public int GetPremiumClickCost() => _premiumClickCost;

    /// <summary>The localisation key of the button text, not the localised text.</summary>
    public string GetActionName() => _actionNameKey;

    /// <summary>Loads the button icon; null when the record has no reference.</summary>
    public async Task<Sprite?> GetButtonSprite()
    {
        if (string.IsNullOrEmpty(_buttonIconReference)) return null;
        return await SpriteLibrary.LoadAsync(_buttonIconReference);
    }
}
