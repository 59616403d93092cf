/*
 * Checks the objective id that TutorialManager reports around a load: 0 at first, then a value
 * worked out from the saved step and the owned shop section, which is also what gets saved.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Tutorial;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Foundation;

public sealed class TutorialGateTests
{
    /// <summary>
    /// Without a saved step the tutorial begins at 1; step 12 with no section owned stays 12, while
    /// step 30 with section 0 owned moves on to 47. Without a warehouse the gate stays at 0
    /// whatever was saved.
    /// </summary>
    [Theory]
    [InlineData(null, -1, true, 1)]
    [InlineData(30, 0, true, 47)]
    [InlineData(12, -1, true, 12)]
    [InlineData(12, 2, false, 0)]
    public void The_gate_reads_0_until_1_second_after_the_load_then_follows_the_saved_step_and_the_shop(int? savedStep, int sectionOwned, bool withWarehouse, int expected)
    {
        using var w = new FoundationWorld();
        new GameObject("EnvironmentManager").AddComponent<EnvironmentManager>();
        if (withWarehouse) new GameObject("Warehouse").AddComponent<PlayerWarehouse>(p => p.CurrentShopSectionOwned = sectionOwned);
        var tutorial = new GameObject("TutorialManager").AddComponent<TutorialManager>();
        w.Step();
        string entries = savedStep is int step ? $"{{\"DataKey\":\"TUT_STATE_ID\",\"Value\":{step}}}" : "";
        tutorial.OnLoadGame(GameDataJson.Read(FoundationWorld.Container(0, entries)));
        // 0.95 s and 1.05 s after the load bracket the one-second wait.
        w.StepSeconds(0.95f);
        Assert.Equal(0, tutorial.GetCurrentTutorialObjectiveId());
        w.StepSeconds(0.1f);
        Assert.Equal(expected, tutorial.GetCurrentTutorialObjectiveId());
        var data = new GameData();
        tutorial.OnSaveGame(data);
        Assert.Equal(expected, data.GetData<int?>("TUT_STATE_ID"));
    }
}
