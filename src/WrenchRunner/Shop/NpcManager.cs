using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Npc;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Shop;

/// <summary>
/// Creates and removes the shop's customers (up to the customer cap). Products that customers hold, have
/// laid on the counter or had scanned but not paid for are saved under "ClientsPartsData" and booked back
/// into the warehouse stock when that save is loaded, since customers themselves are not saved. It also
/// seats the bar's task-giving characters from the bar templates; the order of <see cref="_barTaskNpcReferences"/>
/// is saved with each of them, so keep it stable. Game thread only.
/// </summary>
public sealed class NpcManager : Singleton<NpcManager>, ISerializable
{
    public const string CLIENTS_PARTS_DATA_KEY = "ClientsPartsData";
    internal const string MAX_CLIENTS_WARNING = "Reached maximum amount of clients spawned ({0}). Ignoring request...";

    /// <summary>Metres per second of a customer that walks without a navigation agent.</summary>
    internal const float DEFAULT_WALK_SPEED = 1.6f;

    internal string[] _clientNpcReferences = [];

    /// <summary>The bar characters' template keys; tuning value.</summary>
    internal string[] _barTaskNpcReferences = [];
    internal int _maxAmountOfNpcSpawned = 4;
    private readonly List<ClientNpc> _spawnedClients = new();
    private List<StorageVehiclePart>? _loadedClientsParts;

    public IReadOnlyList<ClientNpc> SpawnedClients => _spawnedClients;

    protected override void OnCreate()
    {
        base.OnCreate();
        GameDataSystem.e_OnDataLoaded += OnDataLoaded;
    }

    protected override void OnStart() => GameDataSystem.Instance?.RegisterObjectToSerialize(this);

    protected override void OnDestroyed()
    {
        GameDataSystem.e_OnDataLoaded -= OnDataLoaded;
        base.OnDestroyed();
    }

    /// <summary>
    /// A customer from a random template at the spawn point, on a later frame. Refused (null, with a warning)
    /// while the cap is reached unless <paramref name="forceSpawn"/>; null too when this manager went meanwhile.
    /// </summary>
    public async Task<ClientNpc?> SpawnRandomClientNpc(Transform npcSpawnpoint, bool forceSpawn)
    {
        if (_spawnedClients.Count >= _maxAmountOfNpcSpawned && !forceSpawn)
        {
            Log.Warning(string.Format(MAX_CLIENTS_WARNING, _maxAmountOfNpcSpawned));
            return null;
        }
        if (_clientNpcReferences.Length == 0) return null;
        string reference = _clientNpcReferences[GameRandom.Range(0, _clientNpcReferences.Length)];
        var instance = await Templates.InstantiateAsync(reference, npcSpawnpoint.Position, npcSpawnpoint.Rotation, null);
        if (!this.IsAlive())
        {
            Templates.Release(instance);
            return null;
        }
        if (instance.GetComponent<ClientNpc>() is not { } client)
        {
            Templates.Release(instance);
            return null;
        }
        _spawnedClients.Add(client);
        return client;
    }

    /// <summary>A bar character from a uniformly drawn bar template, at the seat's pose; null when the copy has no <see cref="BarTaskNpc"/>.</summary>
    public Task<BarTaskNpc?> SpawnRandomBarTaskNpc(Transform npcSpawnpoint)
    {
        if (_barTaskNpcReferences.Length == 0) return Task.FromResult<BarTaskNpc?>(null);
        return SpawnBarTaskNpcUsingIndex(npcSpawnpoint, GameRandom.Range(0, _barTaskNpcReferences.Length));
    }

    /// <summary>A bar character from the template at <paramref name="npcIndex"/>; null for an index with no template or a copy without <see cref="BarTaskNpc"/>.</summary>
    public async Task<BarTaskNpc?> SpawnBarTaskNpcUsingIndex(Transform npcSpawnpoint, int npcIndex)
    {
        if (npcIndex < 0 || npcIndex >= _barTaskNpcReferences.Length)
        {
            Log.Warning($"[NPC]: no bar character template with index {npcIndex}; nobody spawned.");
            return null;
        }
        var instance = await Templates.InstantiateAsync(_barTaskNpcReferences[npcIndex], npcSpawnpoint.Position, npcSpawnpoint.Rotation, null);
        if (!this.IsAlive() || instance.GetComponent<BarTaskNpc>() is not { } npc)
        {
            Templates.Release(instance);
            return null;
        }
        npc.InitializeBarNpc(npcIndex);
        return npc;
    }

    /// <summary>Removes a character: a customer leaves the list; the instance goes back to the templates.</summary>
    public void DespawnNpc(object npcToDespawn)
    {
        var gameObject = npcToDespawn switch
        {
            GameObject o => o,
            Component c => c.IsAlive() ? c.GameObject : null,
            _ => null,
        };
        if (gameObject is null) return;
        if (gameObject.GetComponent<ClientNpc>() is { } client) _spawnedClients.Remove(client);
        Templates.Release(gameObject);
    }

    /// <summary>Counts a customer made without the templates (a scene's own), so it is capped and saved like the rest.</summary>
    internal void Track(ClientNpc client)
    {
        if (!_spawnedClients.Contains(client)) _spawnedClients.Add(client);
    }

    public int GetSpawnedClientsCount()
    {
        _spawnedClients.RemoveAll(c => !c.IsAlive());
        return _spawnedClients.Count;
    }

    public void OnSaveGame(GameData data)
    {
        var parts = new List<StorageVehiclePart>();
        foreach (var client in _spawnedClients)
        {
            if (!client.IsAlive()) continue;
            foreach (var part in client.GetPartsToBuy())
            {
                if (part is null) continue;
                var stack = parts.Find(p => p.VehiclePartId == part.GetPartObjectId() && p.VehiclePartCondiction == part.GetPartCondition());
                if (stack is null) parts.Add(new StorageVehiclePart(part.GetPartObjectId(), 1, part.GetPartCondition()));
                else stack.AddPartCount(1);
            }
        }
        data.AddData(CLIENTS_PARTS_DATA_KEY, parts);
    }

    /// <summary>Kept until every participant has loaded, so the warehouse stock has been read before the products join it.</summary>
    public void OnLoadGame(GameData data)
    {
        _loadedClientsParts = data.TryGetData<List<StorageVehiclePart>>(CLIENTS_PARTS_DATA_KEY, out var saved) && saved is not null
            ? WarehouseStorage.LoadedParts(saved, CLIENTS_PARTS_DATA_KEY).ToList()
            : null;
    }

    private void OnDataLoaded(bool loadedFromFile)
    {
        var parts = _loadedClientsParts;
        _loadedClientsParts = null;
        if (parts is null || !this.IsAlive() || !EnvironmentManager.TryGetWarehouse(World, out var warehouse)) return;
        foreach (var part in parts) warehouse.GetWarehouseStorage().AddPartToStorage(part);
    }
}
