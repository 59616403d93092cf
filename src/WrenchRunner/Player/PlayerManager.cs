using System.Numerics;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Vehicles;

namespace WrenchRunner.Player;

/// <summary>
/// The player's progression (money, premium currency, experience and level, tool levels, the starter-pack
/// flag) in one <see cref="PlayerData"/> record saved under "Player_Data", and the link to the player body.
/// Every paid action checks <see cref="CanPlayerPurchase"/> and then calls <see cref="RemoveCurrency"/>;
/// rewards come through <see cref="AddCurrency"/> and <see cref="AddPlayerExp"/>. Game thread only.
/// </summary>
public sealed class PlayerManager : Singleton<PlayerManager>, ISerializable
{
    public const string PLAYER_DATA_KEY = "Player_Data";
    internal const float SAVE_DELAY_SECONDS = 0.5f;
    internal const float DEFAULT_TOOL_SPEED_VALUE = 0.5f;

    /// <summary>Raised after the body was switched on (true) or off (false) by <see cref="HandlePlayerObject"/>.</summary>
    public static event Action<bool> e_OnPlayerObjectStateChanged = delegate { };

    /// <summary>Raised after a non-zero change of a balance, with the currency that changed.</summary>
    public static event Action<CurrencyType> e_OnPlayerCurrencyUpdated = delegate { };

    /// <summary>Raised after a tool gained a level, with its record.</summary>
    public static event Action<ToolData> e_OnToolUpgraded = delegate { };

    private PlayerData _playerData = new();

    internal PlayerObject? _playerObject;

    internal PlayerData Data => _playerData;

    protected override void OnStart()
    {
        GameDataSystem.Instance.RegisterObjectToSerialize(this);
    }

    public PlayerObject GetPlayerObject() => _playerObject!;

    /// <summary>Activates or deactivates the body's object (leaving or entering a vehicle), then raises <see cref="e_OnPlayerObjectStateChanged"/>.</summary>
    public void HandlePlayerObject(bool isPlayerObjectEnabled)
    {
        _playerObject?.GameObject.SetActive(isPlayerObjectEnabled);
        e_OnPlayerObjectStateChanged?.Invoke(isPlayerObjectEnabled);
    }

    /// <summary>The body's position while it is active; else the driven vehicle's; else the origin.</summary>
    public Vector3 GetPlayerPosition()
    {
        if (_playerObject is not null && _playerObject.IsAlive() && _playerObject.GameObject.ActiveInHierarchy) return _playerObject.Transform.Position;
        if (VehicleManager.Instance is { } vehicles && vehicles.IsAlive() && ReferenceEquals(vehicles.World, World) && vehicles.CurrentVehicle is { } vehicle && vehicle.IsAlive())
        {
            return vehicle.Transform.Position;
        }
        return Vector3.Zero;
    }

    /// <summary>
    /// Freezes the body and tweens it (linear) to <paramref name="position"/> and <paramref name="rotation"/>
    /// over <paramref name="moveDuration"/> seconds; when the rotation arrives the controller is switched
    /// on again, <paramref name="actionAfterMove"/> runs and every tween of the body's transform is killed.
    /// A duration of 0 lands at the next tween step (step 8 of this frame).
    /// </summary>
    public void MovePlayerToPosition(Vector3 position, Quaternion rotation, float moveDuration = 0f, Action? actionAfterMove = null)
    {
        var body = _playerObject;
        if (body is null || !body.IsAlive()) return;
        var bodyTransform = body.Transform;
        body.HandlePlayerController(false);
        bodyTransform.MoveTo(position, moveDuration).SetEase(Ease.Linear);
        bodyTransform.RotateTo(MathUtil.ToEulerDegrees(rotation), moveDuration).SetEase(Ease.Linear).OnComplete(() =>
        {
            body.HandlePlayerController(true);
            actionAfterMove?.Invoke();
            Tweens.Kill(bodyTransform);
        });
    }

    /// <summary>Money reads the money balance; any other value the premium balance.</summary>
    public float GetPlayerCurrencyAmount(CurrencyType currencyType) =>
        currencyType == CurrencyType.Money ? _playerData.PlayerMoneyCurrency : _playerData.PlayerPremiumCurrency;

    /// <summary>True when the balance covers <paramref name="cost"/> (an equal balance is enough); false for an unknown currency.</summary>
    public bool CanPlayerPurchase(CurrencyType currencyType, float cost) => currencyType switch
    {
        CurrencyType.Money => cost <= _playerData.PlayerMoneyCurrency,
        CurrencyType.Premium => cost <= _playerData.PlayerPremiumCurrency,
        _ => false,
    };

    /// <summary>Adds to a balance (no cap), requests a save 0.5 s later and raises <see cref="e_OnPlayerCurrencyUpdated"/>; 0 does nothing at all.</summary>
    public void AddCurrency(CurrencyType currencyType, float amountToAdd) => ChangeCurrency(currencyType, amountToAdd);

    /// <summary>
    /// Takes from a balance, requests a save 0.5 s later and raises <see cref="e_OnPlayerCurrencyUpdated"/>;
    /// 0 does nothing at all. There is no floor: test <see cref="CanPlayerPurchase"/> first.
    /// </summary>
    public void RemoveCurrency(CurrencyType currencyType, float amountToRemove) => ChangeCurrency(currencyType, -amountToRemove);

    /// <summary>The current level record; a loaded save replaces it, so listeners subscribe again after the load.</summary>
    public LevelData GetPlayerLevelData() => _playerData.PlayerLevelData;

    /// <summary>Adds experience (levels up as far as it reaches) and requests a save 0.5 s later.</summary>
    public void AddPlayerExp(int expToAdd)
    {
        _playerData.PlayerLevelData.AddExperience(expToAdd);
        RequestSave();
    }

    /// <summary>The tool's record; a tool never asked about gets a not-owned record (-1), which is then saved.</summary>
    public ToolData CheckIfToolExistsElseCreateNew(ToolType toolType)
    {
        foreach (var tool in _playerData.ToolDatas)
        {
            if (tool.ToolType == toolType) return tool;
        }
        var created = new ToolData(toolType, -1);
        _playerData.ToolDatas.Add(created);
        return created;
    }

    /// <summary>
    /// The tool's level: -1 when not owned. A saved level beyond the last row of the tool's upgrade table
    /// (a save made under a longer table) reads as the last row, one below -1 as not owned; the record
    /// keeps what was saved.
    /// </summary>
    public int GetToolUpgradeLevel(ToolType toolType)
    {
        int level = CheckIfToolExistsElseCreateNew(toolType).CurrentLevel;
        if (level < -1) return -1;
        var rows = ToolRows(toolType);
        return rows is { Length: > 0 } && level > rows.Length - 1 ? rows.Length - 1 : level;
    }

    /// <summary>The speed of the tool's current row; 0.5 when the tool is not owned or has no catalogue record.</summary>
    public float GetToolSpeedValue(ToolType toolType)
    {
        int level = GetToolUpgradeLevel(toolType);
        var rows = ToolRows(toolType);
        if (rows is not { Length: > 0 } || level < 0) return DEFAULT_TOOL_SPEED_VALUE;
        return rows[level].ToolSpeedValue;
    }

    /// <summary>True while the tool's level is below the last row of its upgrade table; false without a catalogue record.</summary>
    public bool CanToolBeUpgraded(ToolType toolType)
    {
        var rows = ToolRows(toolType);
        if (rows is null) return false;
        return CheckIfToolExistsElseCreateNew(toolType).CurrentLevel < rows.Length - 1;
    }

    /// <summary>One level up (a first purchase takes -1 to 0) and <see cref="e_OnToolUpgraded"/>; takes no payment and requests no save.</summary>
    public void UpgradePlayerTool(ToolType toolType)
    {
        if (!CanToolBeUpgraded(toolType)) return;
        var tool = CheckIfToolExistsElseCreateNew(toolType);
        tool.CurrentLevel = Math.Max(tool.CurrentLevel, -1) + 1;
        e_OnToolUpgraded?.Invoke(tool);
    }

    public bool HasStarterPackBought() => _playerData.HasStarterPackBought;

    /// <summary>Sets the flag; the caller requests the save.</summary>
    public void SetStarterPackBought() => _playerData.HasStarterPackBought = true;

    public void OnSaveGame(GameData data) => data.AddData(PLAYER_DATA_KEY, _playerData);

    /// <summary>A saved record replaces the current one whole; without one (a new game) the player gets the crowbar at level 0.</summary>
    public void OnLoadGame(GameData data)
    {
        if (data.TryGetData<PlayerData>(PLAYER_DATA_KEY, out var loaded) && loaded is not null)
        {
            loaded.ToolDatas ??= new List<ToolData>();
            loaded.ToolDatas.RemoveAll(t => t is null);
            loaded.PlayerLevelData ??= new LevelData();
            _playerData = loaded;
            return;
        }
        _playerData.ToolDatas.Add(new ToolData(ToolType.Crowbar, 0));
    }

    private void ChangeCurrency(CurrencyType currencyType, float amount)
    {
        if (amount == 0f) return;
        switch (currencyType)
        {
            case CurrencyType.Premium:
                _playerData.PlayerPremiumCurrency += amount;
                break;
            case CurrencyType.Money:
                _playerData.PlayerMoneyCurrency += amount;
                break;
        }
        RequestSave();
        e_OnPlayerCurrencyUpdated?.Invoke(currencyType);
    }

    private void RequestSave()
    {
        if (GameDataSystem.Instance is { } save && save.IsAlive() && ReferenceEquals(save.World, World)) save.HandleSaveWithDelay(SAVE_DELAY_SECONDS);
    }

    private ToolUpgradeData[]? ToolRows(ToolType toolType)
    {
        if (ResourcesSystem.Instance is not { } resources || !resources.IsAlive() || !ReferenceEquals(resources.World, World)) return null;
        return resources.GetToolDataByType(toolType)?.GetToolUpgradeDatas();
    }
}
