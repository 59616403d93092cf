using WrenchRunner.Engine;
using WrenchRunner.Engine.UI;
using WrenchRunner.Player;
using WrenchRunner.Warehouse;

namespace WrenchRunner.UI;

/// <summary>
/// The storage screen: one element per stack of the warehouse storage, each taking a chosen number of pieces
/// out in boxes. A new part cleaned into storage while the screen is open is added in place; any removal
/// closes the screen. Game thread only.
/// </summary>
public sealed class StorageScreenUI : Component
{
    internal const float OPEN_SECONDS = 0.25f;

    internal StoragePartElementUI? _storageElementTemplate;
    private readonly List<StoragePartElementUI> _spawnedStorageElements = new();
    internal GameObject? _storageScreenBackground;
    internal RectTransform? _storageScreenPanel;
    internal RectTransform? _storageElementsContent;
    internal GameObject? _storageEmptyText;

    private WarehouseStorage? _subscribedStorage;

    public IReadOnlyList<StoragePartElementUI> SpawnedStorageElements => _spawnedStorageElements;

    public bool IsOpen => _storageScreenPanel is { } panel && panel.GameObject.ActiveSelf;

    /// <summary>Opens the screen over the current stock; the player's interaction ray is off while it is open.</summary>
    public void EnableStorageScreen()
    {
        if (EnvironmentManager.TryGetWarehouse(World, out var warehouse)) Subscribe(warehouse.GetWarehouseStorage());
        SetInteraction(false);
        HandleStorageElements(false);
        _storageScreenBackground?.SetActive(true);
        if (_storageScreenPanel is { } panel)
        {
            Tweens.Kill(panel.Transform);
            panel.LocalScale = System.Numerics.Vector2.Zero;
            panel.GameObject.SetActive(true);
            panel.Transform.ScaleTo(1f, OPEN_SECONDS);
        }
    }

    /// <summary>The close button: stops listening to the storage, hides the screen and gives the player the interaction ray back.</summary>
    public void OnDisableStorageScreenClicked()
    {
        Unsubscribe();
        _storageScreenBackground?.SetActive(false);
        _storageScreenPanel?.GameObject.SetActive(false);
        SetInteraction(true);
    }

    /// <summary>Rebuilds the list (<paramref name="updateElements"/> false), or refreshes the shown stacks and adds elements for new ones.</summary>
    public void HandleStorageElements(bool updateElements)
    {
        if (!updateElements)
        {
            foreach (var element in _spawnedStorageElements)
            {
                if (element.IsAlive()) Destroy(element.GameObject);
            }
            _spawnedStorageElements.Clear();
        }
        if (EnvironmentManager.TryGetWarehouse(World, out var warehouse) && _storageElementTemplate is { } template)
        {
            var parts = warehouse.GetWarehouseStorage().GetPartsFromStorage();
            for (int i = 0; i < parts.Count; i++)
            {
                var record = parts[i];
                var shown = updateElements ? _spawnedStorageElements.Find(e => ReferenceEquals(e.StoragePart, record)) : null;
                if (shown is not null)
                {
                    shown.UpdateElementName();
                    continue;
                }
                var copy = Instantiate(template.GameObject, _storageElementsContent?.Transform ?? Transform);
                copy.SetActive(true);
                var element = copy.GetComponent<StoragePartElementUI>()!;
                element.InitializeStoragePartElement(record, i == 0).Forget("storage element");
                _spawnedStorageElements.Add(element);
            }
        }
        _storageEmptyText?.SetActive(_spawnedStorageElements.Count == 0);
    }

    /// <summary>A new part is shown in place; a removal (a withdrawal just made) closes the screen. Ignored while closed.</summary>
    public void OnStorageUpdated(bool isNewPartAdded)
    {
        if (!IsOpen) return;
        if (isNewPartAdded) HandleStorageElements(true);
        else OnDisableStorageScreenClicked();
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Subscribe(WarehouseStorage storage)
    {
        // Opening twice without a close in between must not listen twice.
        Unsubscribe();
        storage.e_OnStorageUpdated += OnStorageUpdated;
        _subscribedStorage = storage;
    }

    private void Unsubscribe()
    {
        if (_subscribedStorage is not null) _subscribedStorage.e_OnStorageUpdated -= OnStorageUpdated;
        _subscribedStorage = null;
    }

    private static void SetInteraction(bool enabled)
    {
        if (PlayerManager.Instance.IsAlive() && PlayerManager.Instance.GetPlayerObject() is { } body && body.IsAlive()) body.GetInteractionHandler()?.HandleInteraction(enabled);
    }
}
