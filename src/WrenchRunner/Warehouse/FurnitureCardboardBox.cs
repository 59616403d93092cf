using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Shop;

namespace WrenchRunner.Warehouse;

/// <summary>
/// A box of one piece of bought furniture. Its slots stay empty and its product id stays -1; it is
/// opened only in the player's hands, and opening it brings the furniture out in placing mode and removes
/// the box. Game thread only.
/// </summary>
public sealed class FurnitureCardboardBox : CardboardBox
{
    internal const int FURNITURE_SPAWN_DELAY_MS = 300;

    internal int _furnitureId;

    public override int GetCardboxProductId() => _furnitureId;

    /// <summary>Set by the box manager right after the box is made.</summary>
    public void PrepareFurnitureCardbox(int furnitureId) => _furnitureId = furnitureId;

    /// <summary>As a product box, and no Open while the box is not in the player's hands.</summary>
    public override InteractionActionSO[] GetAvaliableInteractionActions()
    {
        var actions = new List<InteractionActionSO>(base.GetAvaliableInteractionActions());
        if (!IsHeldByPlayer()) RemoveFirst(actions, InteractionActionType.Open);
        return actions.ToArray();
    }

    public override void Interact(InteractionActionSO interactionAction)
    {
        if (interactionAction.GetInteractionActionType() != InteractionActionType.Open)
        {
            base.Interact(interactionAction);
            return;
        }
        if (_isOpened || IsLeaving) return;
        _isOpened = true;
        HandleOpenCloseAnimation(false);
        HandleFurnitureSpawn().Forget("furniture box opening");
    }

    public override CardboardBoxSerializationData GetCardboxSerializationData() => new()
    {
        CardboxPos = new SerializableVector3(Transform.Position),
        CardboxRotEuler = SavedEuler(Transform),
        IsFurnitureCardbox = true,
        IsProductInPoorCondiction = false,
        CardboxProductId = _furnitureId,
        CardboxProductCount = 1,
    };

    /// <summary>After 300 ms: the furniture comes out in placing mode as the player's target, the box leaves the hands and the world.</summary>
    public async Task HandleFurnitureSpawn()
    {
        await GameTask.Delay(FURNITURE_SPAWN_DELAY_MS);
        if (!this.IsAlive() || !ResourcesSystem.Instance.IsAlive()) return;
        var data = ResourcesSystem.Instance.GetFurnitureDataById(_furnitureId);
        try
        {
            await data.GetFurnitureTemplate();
        }
        catch (KeyNotFoundException e)
        {
            Log.Warning($"[CARDBOX]: furniture {_furnitureId} could not be loaded: {e.Message}");
            _isOpened = false;
            return;
        }
        if (!this.IsAlive()) return;
        var instance = Templates.Instantiate(data._furnitureTemplateReference);
        if (instance.GetComponent<FurnitureObject>() is not { } furniture)
        {
            // Not a piece of furniture: keep the box rather than lose what was bought.
            Log.Warning($"[CARDBOX]: furniture {_furnitureId} has no usable template; its box stays closed.");
            Templates.Release(instance);
            _isOpened = false;
            HandleOpenCloseAnimation(true);
            return;
        }
        instance.Transform.Position = Transform.Position;
        furniture.HandlePlacing(true);
        furniture.InitializeFurniture(data);
        var body = Player();
        body?.GetInteractionHandler().TryChangeCurrentInteractableObject(furniture);
        body?.GetGrabHandler().DropGrabbedItem();
        if (CardboxManager.Instance.IsAlive()) CardboxManager.Instance.ClearCardbox(this);
    }
}
