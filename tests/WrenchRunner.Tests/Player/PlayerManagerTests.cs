/*
 * Checks the player's money, experience and tool levels, and how they are announced, saved and
 * loaded. The constructor puts a save system, a two-tool catalogue and a PlayerManager into a
 * fresh world and records the manager's static events in lists. Tests that do not load a game work
 * on the default data of 550 money, 100 premium, level 1 and 15 experience; those that count saves
 * call LoadAndUnlock first and compare with the count taken then. Changes ask for a save that
 * follows about half a second of stepped time later, so the clock has to be stepped before
 * counting.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Tests.Foundation;

namespace WrenchRunner.Tests.Player;

public sealed class PlayerManagerTests : IDisposable
{
    private readonly FoundationWorld _w = new();
    private readonly GameDataSystem _save;
    private readonly ResourcesSystem _resources;
    private readonly List<CurrencyType> _currencyEvents = new();
    private readonly List<int> _upgrades = new();
    private PlayerManager _player;

    public PlayerManagerTests()
    {
        _save = _w.AddSaveSystem(s => s._serializeToJSONOnAnotherThread = false);
        _resources = new GameObject("ResourcesSystem").AddComponent<ResourcesSystem>();
        // The row index is the tool level: the Crowbar has levels 0 to 2 and the Wrench 0 to 1.
        // Level -1 means not owned and has no row.
        _resources._toolDatas = new List<ToolDataSO>
        {
            Tool(ToolType.Crowbar, 0f, 0.25f, 0.5f),
            Tool(ToolType.Wrench, 0.1f, 0.3f),
        };
        _player = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        PlayerManager.e_OnPlayerCurrencyUpdated += _currencyEvents.Add;
        PlayerManager.e_OnToolUpgraded += OnUpgraded;
    }

    /// <summary>
    /// The events are static, so handlers left on them would go on recording into this instance
    /// while later tests run.
    /// </summary>
    public void Dispose()
    {
        PlayerManager.e_OnPlayerCurrencyUpdated -= _currencyEvents.Add;
        PlayerManager.e_OnToolUpgraded -= OnUpgraded;
        _w.Dispose();
    }

    /// <summary>
    /// Copies the level out as a number, so the list keeps each step even if the same record is
    /// raised the next time.
    /// </summary>
    private void OnUpgraded(ToolData tool) => _upgrades.Add(tool.CurrentLevel);

    private static ToolDataSO Tool(ToolType type, params float[] speeds) => new()
    {
        _toolType = type,
        _toolUpgradeDatas = speeds.Select((s, i) => new ToolUpgradeData { UpgradeCost = 100 * i, ToolSpeedValue = s }).ToArray(),
    };

    /// <summary>
    /// Counts log lines since the world began, so only the difference between two readings says
    /// anything.
    /// </summary>
    private int Saves => _w.CountLog("SAVED ON SLOT");

    /// <summary>
    /// A cost equal to the balance is affordable and a cent more is not. Zero and negative costs
    /// pass, but an unknown currency is refused even at cost 0.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Money, 550f, true)]
    [InlineData(CurrencyType.Money, 550.01f, false)]
    [InlineData(CurrencyType.Money, 0f, true)]
    [InlineData(CurrencyType.Money, -10f, true)]
    [InlineData(CurrencyType.Premium, 100f, true)]
    [InlineData(CurrencyType.Premium, 101f, false)]
    [InlineData((CurrencyType)7, 0f, false)]
    public void Purchase_needs_a_balance_at_least_the_cost(CurrencyType currency, float cost, bool affordable)
    {
        Assert.Equal(affordable, _player.CanPlayerPurchase(currency, cost));
    }

    /// <summary>
    /// Starting from 550 and 100, the first row gives 550 + 120 - 20 = 650. Negative amounts work
    /// in reverse: adding -50 leaves 500, and removing -5 premium after adding 25 gives 130. Zero
    /// amounts raise no event and ask for no save.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Money, 120f, 20f, 650f, 100f)]
    [InlineData(CurrencyType.Money, -50f, 0f, 500f, 100f)]
    [InlineData(CurrencyType.Premium, 25f, -5f, 550f, 130f)]
    [InlineData(CurrencyType.Money, 0f, 0f, 550f, 100f)]
    public void A_non_zero_change_moves_the_balance_raises_one_event_and_saves_half_a_second_later(CurrencyType currency, float add, float remove, float money, float premium)
    {
        _w.LoadAndUnlock(_save);
        int savesBefore = Saves;
        _player.AddCurrency(currency, add);
        _player.RemoveCurrency(currency, remove);
        Assert.Equal(money, _player.GetPlayerCurrencyAmount(CurrencyType.Money), 3);
        Assert.Equal(premium, _player.GetPlayerCurrencyAmount(CurrencyType.Premium), 3);
        int changes = (add != 0f ? 1 : 0) + (remove != 0f ? 1 : 0);
        Assert.Equal(Enumerable.Repeat(currency, changes), _currencyEvents);
        _w.StepSeconds(0.4f);
        Assert.Equal(savesBefore, Saves);
        _w.StepSeconds(0.2f);
        // Saves are not merged: an add and a remove made together lead to two.
        Assert.Equal(savesBefore + changes, Saves);
    }

    [Fact]
    public void Removing_more_than_the_balance_has_no_floor_and_an_unknown_currency_still_announces()
    {
        Assert.False(_player.CanPlayerPurchase(CurrencyType.Money, 600f));
        // RemoveCurrency does not ask CanPlayerPurchase, so the balance goes to 550 - 600 = -50; a
        // caller that must not overspend has to check first.
        _player.RemoveCurrency(CurrencyType.Money, 600f);
        Assert.Equal(-50f, _player.GetPlayerCurrencyAmount(CurrencyType.Money), 3);
        // An unknown currency changes no balance and reads back as 100, equal to the untouched
        // premium amount, yet its event is still raised.
        _player.AddCurrency((CurrencyType)9, 5f);
        Assert.Equal(100f, _player.GetPlayerCurrencyAmount((CurrencyType)9), 3);
        Assert.Equal(new[] { CurrencyType.Money, (CurrencyType)9 }, _currencyEvents);
    }

    /// <summary>
    /// Leaving level n costs 100 * (n + 1) experience and the rest carries over. 185 + 15 = 200
    /// just reaches level 2, while 199 stays at level 1; 500 from zero pays 200 and then 300,
    /// ending at level 3 with nothing left.
    /// </summary>
    [Theory]
    [InlineData(1, 185, 15, 2, 0)]
    [InlineData(1, 185, 14, 1, 199)]
    [InlineData(1, 0, 500, 3, 0)]
    [InlineData(1, 15, 300, 2, 115)]
    [InlineData(3, 399, 1, 4, 0)]
    [InlineData(1, 15, 0, 1, 15)]
    public void Experience_levels_up_across_thresholds_and_keeps_the_remainder(int level, int exp, int add, int newLevel, int newExp)
    {
        var data = new LevelData { PlayerLevel = level, PlayerExperienceAmount = exp };
        var events = new List<(int, float)>();
        data.e_OnExpChanged += (a, p) => events.Add((a, p));
        data.AddExperience(add);
        Assert.Equal((newLevel, newExp), (data.PlayerLevel, data.PlayerExperienceAmount));
        // One event comes per call, even when two levels are gained or nothing is added. It
        // carries the amount added and the progress towards the next level, such as 115 / 300 at
        // level 2.
        var (added, progress) = Assert.Single(events);
        Assert.Equal(add, added);
        Assert.Equal(newExp / (100f * (newLevel + 1)), progress, 5);
    }

    [Fact]
    public void Experience_gain_requests_a_save()
    {
        _w.LoadAndUnlock(_save);
        int before = Saves;
        _player.AddPlayerExp(300);
        _w.StepSeconds(0.6f);
        Assert.Equal(before + 1, Saves);
        // The default 15 plus 300 is 315; level 2 costs 200, which leaves 115.
        Assert.Equal((2, 115), (_player.GetPlayerLevelData().PlayerLevel, _player.GetPlayerLevelData().PlayerExperienceAmount));
    }

    [Fact]
    public void An_unowned_tool_reads_speed_half_and_gets_a_not_owned_record_upgrades_stop_at_the_last_row()
    {
        // Not owned gives the fallback 0.5, not the 0.1 of the Wrench's first row. Reading also
        // has a side effect: it adds a record at level -1.
        Assert.Equal(0.5f, _player.GetToolSpeedValue(ToolType.Wrench));
        Assert.Equal(-1, Assert.Single(_player.Data.ToolDatas).CurrentLevel);
        _player.UpgradePlayerTool(ToolType.Wrench);
        Assert.Equal(0.1f, _player.GetToolSpeedValue(ToolType.Wrench));
        _player.UpgradePlayerTool(ToolType.Wrench);
        Assert.Equal(0.3f, _player.GetToolSpeedValue(ToolType.Wrench));
        Assert.False(_player.CanToolBeUpgraded(ToolType.Wrench));
        // Already on the last row, so this call changes no level and raises no event; the recorded
        // upgrades stay 0 and 1.
        _player.UpgradePlayerTool(ToolType.Wrench);
        Assert.Equal(1, _player.GetToolUpgradeLevel(ToolType.Wrench));
        Assert.Equal(new[] { 0, 1 }, _upgrades);
    }

    [Fact]
    public void A_tool_without_a_catalogue_record_is_slow_and_not_upgradable()
    {
        _resources._toolDatas.Clear();
        Assert.Equal(0.5f, _player.GetToolSpeedValue(ToolType.Lift));
        Assert.False(_player.CanToolBeUpgraded(ToolType.Lift));
        _player.UpgradePlayerTool(ToolType.Lift);
        Assert.Empty(_upgrades);
    }

    /// <summary>
    /// Levels are clamped when read: 9 and 3 read as 2, the Crowbar's last row, and -7 reads as -1,
    /// not owned. Both ends give 0.5, one from the table and one from the fallback.
    /// </summary>
    [Theory]
    [InlineData(9, 2, 0.5f)]
    [InlineData(3, 2, 0.5f)]
    [InlineData(2, 2, 0.5f)]
    [InlineData(-7, -1, 0.5f)]
    public void A_saved_tool_level_beyond_the_table_reads_as_the_last_row_and_keeps_its_saved_value(int saved, int reads, float speed)
    {
        _save.HandleLoad(false, false);
        // The slot is written after HandleLoad is called and is still picked up, because the load
        // reads it during the steps that follow.
        _w.WriteSlotText(0, FoundationWorld.Container(0,
            $"{{\"DataKey\":\"Player_Data\",\"Value\":{{\"ToolDatas\":[{{\"ToolType\":0,\"CurrentLevel\":{saved}}}]}}}}"), FoundationWorld.Start);
        _w.StepSeconds(0.6f);
        Assert.Equal(reads, _player.GetToolUpgradeLevel(ToolType.Crowbar));
        Assert.Equal(speed, _player.GetToolSpeedValue(ToolType.Crowbar));
        Assert.False(_player.CanToolBeUpgraded(ToolType.Crowbar) && saved >= 2);
        _player.UpgradePlayerTool(ToolType.Crowbar);
        // The clamped level is not written back, so a saved 9 stays 9 even after an upgrade
        // attempt.
        if (saved >= 2) Assert.Equal(saved, _player.Data.ToolDatas[0].CurrentLevel);
    }

    [Fact]
    public void A_new_game_owns_the_crowbar_only_and_a_loaded_record_gets_no_crowbar_added()
    {
        _w.LoadAndUnlock(_save);
        Assert.Equal(0, _player.GetToolUpgradeLevel(ToolType.Crowbar));
        Assert.Equal(-1, _player.GetToolUpgradeLevel(ToolType.Wrench));
        Assert.Equal((550f, 100f, 1, 15, false), (_player.Data.PlayerMoneyCurrency, _player.Data.PlayerPremiumCurrency,
            _player.Data.PlayerLevelData.PlayerLevel, _player.Data.PlayerLevelData.PlayerExperienceAmount, _player.HasStarterPackBought()));

        using var second = new FoundationWorld();
        var save = second.AddSaveSystem(s => s._serializeToJSONOnAnotherThread = false);
        new GameObject("ResourcesSystem").AddComponent<ResourcesSystem>();
        var player = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        // This record holds only money. Its missing values take the defaults, but the tool list
        // stays empty, since the free Crowbar belongs to a new game.
        second.WriteSlotText(0, FoundationWorld.Container(0, "{\"DataKey\":\"Player_Data\",\"Value\":{\"PlayerMoneyCurrency\":12.5}}"), FoundationWorld.Start);
        second.Step();
        save.HandleLoad(false, false);
        second.StepSeconds(0.6f);
        Assert.Empty(player.Data.ToolDatas);
        Assert.Equal((12.5f, 100f, 1, 15), (player.Data.PlayerMoneyCurrency, player.Data.PlayerPremiumCurrency,
            player.GetPlayerLevelData().PlayerLevel, player.GetPlayerLevelData().PlayerExperienceAmount));
    }

    [Fact]
    public void Player_data_survives_a_save_and_load_with_its_json_shape()
    {
        _w.Step();
        _w.LoadAndUnlock(_save);
        _player.AddCurrency(CurrencyType.Money, 1000.25f);
        _player.RemoveCurrency(CurrencyType.Premium, 40f);
        // 15 + 250 = 265, and level 2 costs 200, so 65 is saved.
        _player.AddPlayerExp(250);
        _player.UpgradePlayerTool(ToolType.Crowbar);
        // Called for its side effect: it adds the Wrench record at level -1 that the JSON below
        // must contain.
        _player.GetToolSpeedValue(ToolType.Wrench);
        _player.SetStarterPackBought();
        _save.SaveData(false, false);
        string text = _w.ReadSlotText(_save.CurrentData!.SaveNumber);
        Assert.Contains("\"ToolDatas\":[{\"ToolType\":0,\"CurrentLevel\":1},{\"ToolType\":1,\"CurrentLevel\":-1}]", text);
        Assert.Contains("\"PlayerLevelData\":{\"PlayerLevel\":2,\"PlayerExperienceAmount\":65}", text);
        Assert.Contains("\"HasStarterPackBought\":true", text);
        // The event fields of the data classes must stay out of the save.
        Assert.DoesNotContain("e_On", text);

        using var second = new FoundationWorld();
        File.Copy(_w.SlotPath(_save.CurrentData.SaveNumber), Path.Combine(Directory.CreateDirectory(second.SaveFolder).FullName, "SaveData_0"));
        var save = second.AddSaveSystem(s => s._serializeToJSONOnAnotherThread = false);
        new GameObject("ResourcesSystem").AddComponent<ResourcesSystem>()._toolDatas = _resources._toolDatas;
        var player = new GameObject("PlayerManager").AddComponent<PlayerManager>();
        second.Step();
        save.HandleLoad(false, false);
        second.StepSeconds(0.6f);
        // 550 + 1000.25 = 1550.25: the Crowbar upgrade, priced at 100 in the catalogue, took no
        // money by itself.
        Assert.Equal((1550.25f, 60f, true), (player.GetPlayerCurrencyAmount(CurrencyType.Money), player.GetPlayerCurrencyAmount(CurrencyType.Premium), player.HasStarterPackBought()));
        Assert.Equal((2, 65), (player.GetPlayerLevelData().PlayerLevel, player.GetPlayerLevelData().PlayerExperienceAmount));
        Assert.Equal((1, -1), (player.GetToolUpgradeLevel(ToolType.Crowbar), player.GetToolUpgradeLevel(ToolType.Wrench)));
    }
}
