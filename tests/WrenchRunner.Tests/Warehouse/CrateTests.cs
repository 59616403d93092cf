/*
 * Checks how a warehouse crate cleans its vehicle parts, one after another, and hands them to the
 * warehouse storage. The tests load parts into the crate of a WarehouseWorld through Fill, call
 * StartCleaning and step the world by frames or seconds before reading the crate, the storage and
 * the texts wired up by Counter. The cases cover the countdown, the paid speed-up and its price, a
 * repeated start and loading from a save. Outside the quick-cleaning objective, the expected
 * numbers rest on 4 seconds for parts 1 and 3 and 10 seconds for part 2.
 */
using WrenchRunner.Engine;
using WrenchRunner.Foundation;
using WrenchRunner.Player;
using WrenchRunner.Warehouse;

namespace WrenchRunner.Tests.Warehouse;

public sealed class CrateTests
{
    /// <summary>Puts parts into the crate as a save would hold them.</summary>
    private static void Fill(WarehousePartsCrate crate, bool cleaning, params (int Id, PartCondition Condition)[] parts)
    {
        // One record of count 1 is made per tuple, so passing id 1 twice gives two parts cleaned
        // separately, not one stack of two.
        var data = new GameData();
        data.AddData(WarehousePartsCrate.CRATE_PARTS_KEY, parts.Select(p => new StorageVehiclePart(p.Id, 1, p.Condition)).ToList());
        data.AddData(WarehousePartsCrate.ARE_PARTS_CLEANED_KEY, cleaning ? 1 : 0);
        crate.OnLoadGame(data);
    }

    /// <summary>
    /// Hangs two texts under the crate and assigns them to its fields. The counter starts inactive,
    /// so a test that later finds it active knows the crate switched it on.
    /// </summary>
    private static WorldText Counter(WarehouseWorld w, out WorldText price)
    {
        var counter = new GameObject("TimeLeft", w.Crate.Transform).AddComponent<WorldText>();
        price = new GameObject("Price", w.Crate.Transform).AddComponent<WorldText>();
        w.Crate._timeLeftText = counter;
        w.Crate._speedUpCostText = price;
        counter.GameObject.SetActive(false);
        return counter;
    }

    [Fact]
    public void Parts_clean_one_at_a_time_over_their_cleaning_times_into_the_storage_with_the_counter_and_price()
    {
        using var w = new WarehouseWorld();
        var counter = Counter(w, out var price);
        int started = 0, finished = 0;
        w.Crate._onPartsCleaningStarted = () => started++;
        w.Crate._onPartsCleaningFinished = () => finished++;
        Fill(w.Crate, false, (1, PartCondition.Good), (1, PartCondition.Good), (2, PartCondition.Poor));
        // Frames pass before cleaning is started, to show that loading with the flag at 0 leaves
        // the parts waiting.
        w.Step(3);
        Assert.False(w.Crate.ArePartsCleaned);
        Assert.Equal(3, w.Crate.GetPartsInsideCrateCount());

        w.Crate.StartCleaning(0f);
        w.Step(2);
        Assert.True(w.Crate.ArePartsCleaned);
        Assert.True(counter.GameObject.ActiveSelf);
        Assert.Equal(1, started);
        // 4 + 4 + 10 = 18 seconds are left, and a tenth of that, 1.8, rounds to a price of 2.
        Assert.Equal("00:18", counter.Text);
        Assert.Equal("2", price.Text);

        // The extra 0.05 seconds carries the run just past the first part's 4 seconds, which
        // leaves 4 + 10 = 14 to go.
        w.StepSeconds(4.05f);
        Assert.Equal(2, w.Crate.GetPartsInsideCrateCount());
        Assert.Equal(new[] { (1, 1) }, w.Storage.GetPartsFromStorage().Select(p => (p.VehiclePartId, p.PartCount)));
        Assert.Equal("00:14", counter.Text);

        w.StepSeconds(14f);
        Assert.Equal(0, w.Crate.GetPartsInsideCrateCount());
        Assert.False(w.Crate.ArePartsCleaned);
        Assert.False(counter.GameObject.ActiveSelf);
        Assert.Equal(1, finished);
        // The two pieces of part 1 share a condition and end as one stack of 2, while part 2 keeps
        // its Poor condition.
        Assert.Equal(new[] { (1, 2, PartCondition.Good), (2, 1, PartCondition.Poor) },
            w.Storage.GetPartsFromStorage().Select(p => (p.VehiclePartId, p.PartCount, p.VehiclePartCondiction)));
    }

    [Fact]
    public void At_the_quick_cleaning_objective_every_part_takes_and_counts_one_second()
    {
        using var w = new WarehouseWorld(objective: WarehousePartsCrate.QUICK_CLEANING_OBJECTIVE_ID);
        var counter = Counter(w, out _);
        // The normal times would add up to 10 + 10 + 4 = 24 seconds; under this objective the
        // three parts count 3.
        Fill(w.Crate, false, (2, PartCondition.Good), (2, PartCondition.Good), (1, PartCondition.Good));
        w.Crate.StartCleaning(0f);
        w.Step(2);
        Assert.Equal("00:03", counter.Text);
        w.StepSeconds(2.05f);
        Assert.Equal(1, w.Crate.GetPartsInsideCrateCount());
        w.StepSeconds(1f);
        Assert.Equal(0, w.Crate.GetPartsInsideCrateCount());
    }

    /// <summary>
    /// 150 seconds gives 15, capped at 10, and 4.9 gives 0.49, raised to 1. The halves 2.5 and 3.5
    /// go to the even numbers 2 and 4, where rounding half up would give 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(18f, 2)]
    [InlineData(150f, 10)]
    [InlineData(4.9f, 1)]
    [InlineData(0f, 1)]
    [InlineData(25f, 2)]
    [InlineData(35f, 4)]
    public void The_speed_up_price_is_a_tenth_of_the_time_left_rounded_half_to_even_from_1_to_10(float seconds, int cost) =>
        Assert.Equal(cost, WarehousePartsCrate.SpeedUpCostFor(seconds));

    [Fact]
    public void The_speed_up_is_paid_only_while_cleaning_runs_and_then_cleans_the_rest_at_once()
    {
        using var w = new WarehouseWorld();
        Counter(w, out _);
        w.Player.Data.PlayerPremiumCurrency = 5f;
        Fill(w.Crate, false, (2, PartCondition.Good), (2, PartCondition.Good), (1, PartCondition.Good));

        // Parts waiting for a paid cleaning are not cleaned by the speed-up.
        w.Crate.HandlePartSpeedUp();
        w.StepSeconds(1f);
        Assert.Equal(3, w.Crate.GetPartsInsideCrateCount());
        Assert.False(w.Crate.ArePartsCleaned);
        Assert.Equal(5f, w.Player.Data.PlayerPremiumCurrency);

        w.Crate.StartCleaning(0f);
        w.Step(2);
        // 24 seconds of cleaning give 2.4, rounded to 2, which takes the balance from 5 to 3.
        Assert.Equal(2, w.Crate.CurrentSpeedUpCost);
        w.Crate.HandlePartSpeedUp();
        Assert.Equal(3f, w.Player.Data.PlayerPremiumCurrency);
        // Ten frames fall far short of 24 seconds, so an empty crate here is the work of the
        // speed-up.
        w.Step(10);
        Assert.Equal(0, w.Crate.GetPartsInsideCrateCount());
        Assert.False(w.Crate.ArePartsCleaned);
        Assert.Equal(3, w.Storage.GetPartsFromStorage().Sum(p => p.PartCount));
    }

    [Fact]
    public void An_unaffordable_speed_up_changes_nothing()
    {
        using var w = new WarehouseWorld();
        Counter(w, out _);
        // Two parts of 10 seconds make a price of 2, one more than the balance. A second later the
        // first part is still unfinished, so both must remain.
        w.Player.Data.PlayerPremiumCurrency = 1f;
        Fill(w.Crate, false, (2, PartCondition.Good), (2, PartCondition.Good));
        w.Crate.StartCleaning(0f);
        w.Step(2);
        w.Crate.HandlePartSpeedUp();
        w.StepSeconds(1f);
        Assert.Equal(1f, w.Player.Data.PlayerPremiumCurrency);
        Assert.Equal(2, w.Crate.GetPartsInsideCrateCount());
    }

    [Fact]
    public void A_second_start_while_cleaning_does_not_clean_twice_as_fast()
    {
        using var w = new WarehouseWorld();
        Fill(w.Crate, false, (1, PartCondition.Good), (1, PartCondition.Good));
        w.Crate.StartCleaning(0f);
        w.Step(2);
        w.Crate.StartCleaning(0f);
        // At double speed both 4-second parts would be gone by now; one must be left.
        w.StepSeconds(4.05f);
        Assert.Equal(1, w.Crate.GetPartsInsideCrateCount());
    }

    [Fact]
    public void A_save_taken_mid_clean_resumes_after_a_quarter_second_and_cleans_the_current_part_from_the_start()
    {
        GameData saved = new();
        using (var w = new WarehouseWorld())
        {
            Fill(w.Crate, false, (1, PartCondition.Good), (3, PartCondition.Poor));
            w.Crate.StartCleaning(0f);
            // The save falls halfway through the 4 seconds of part 1, so that part is still in the
            // crate and is written with the other one.
            w.StepSeconds(2f);
            w.Crate.OnSaveGame(saved);
        }
        Assert.Equal(1, saved.GetData<int>(WarehousePartsCrate.ARE_PARTS_CLEANED_KEY));

        using var again = new WarehouseWorld();
        var counter = Counter(again, out _);
        again.Crate.OnLoadGame(saved);
        Assert.Equal(2, again.Crate.GetPartsInsideCrateCount());
        again.StepSeconds(0.2f);
        Assert.False(counter.GameObject.ActiveSelf);
        again.StepSeconds(0.1f);
        Assert.True(again.Crate.ArePartsCleaned);
        // The full 4 + 4 seconds are back: the 2 seconds already spent on part 1 are not saved.
        Assert.Equal("00:08", counter.Text);
        again.StepSeconds(4.0f);
        Assert.Equal(1, again.Crate.GetPartsInsideCrateCount());
        again.StepSeconds(4f);
        Assert.Equal(0, again.Crate.GetPartsInsideCrateCount());
        Assert.Equal(new[] { (1, PartCondition.Good), (3, PartCondition.Poor) },
            again.Storage.GetPartsFromStorage().Select(p => (p.VehiclePartId, p.VehiclePartCondiction)));
    }

    [Fact]
    public void A_saved_crate_with_bad_records_keeps_the_rest()
    {
        using var w = new WarehouseWorld();
        var data = new GameData();
        // The first record stands out by its id 55 and the second by its count of -1. Both must be
        // dropped without losing the third, and with no cleaning flag in the data the crate counts
        // as not cleaning.
        data.AddData(WarehousePartsCrate.CRATE_PARTS_KEY, GameJson.Deserialize<List<StorageVehiclePart>>(
            "[{\"VehiclePartId\":55,\"PartCount\":1,\"VehiclePartCondiction\":0},{\"VehiclePartId\":1,\"PartCount\":-1,\"VehiclePartCondiction\":0},{\"VehiclePartId\":2,\"PartCount\":1,\"VehiclePartCondiction\":1}]"));
        w.Crate.OnLoadGame(data);
        Assert.Equal(new[] { 2 }, w.Crate.PartsInsideCrate.Select(p => p.VehiclePartId));
        Assert.False(w.Crate.ArePartsCleaned);
    }
}
