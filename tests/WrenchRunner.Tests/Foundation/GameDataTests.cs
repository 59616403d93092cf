/*
 * Pins down the save container: its JSON text, its typed reads, its date stamp and the scrambled
 * file it becomes on disk. Some tests work on GameData and GameDataJson in memory; others write a
 * slot file, load it through a GameDataSystem with a TestParticipant, and look at what arrived or
 * was saved again. A save is accepted only after LoadAndUnlock has stepped past the load lock, and
 * its file may appear later from a worker thread, hence the waits with StepUntil. Exact texts and
 * bytes are compared because existing save files must stay readable.
 */
using System.Numerics;
using System.Text;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Tests.Foundation;

public sealed class GameDataTests
{
    [Fact]
    public void A_new_container_has_the_golden_text()
    {
        using var w = new FoundationWorld();
        Assert.Equal(
            "{\"_gameDataList\":[],\"LastChangeDate\":{\"Year\":1,\"Month\":1,\"Day\":1,\"Hour\":0,\"Minute\":0,\"Second\":0},\"SaveNumber\":0}",
            GameDataJson.Serialize(new GameData()));
    }

    [Fact]
    public void A_filled_container_has_the_golden_text_and_reads_back()
    {
        using var w = new FoundationWorld();
        var data = new GameData();
        data.AddData("Music_Enabled", 1);
        data.AddData("ROTATION_SENSITIVITY", 80f);
        data.AddData("PlayerPos", new SerializableVector3(new Vector3(1.5f, 0f, -3.25f)));
        data.AddData("LANG", SystemLanguage.Polish);
        data.AddData("LIST", new List<Row> { new() { Id = 7, On = true, Name = "a\"b" } });
        Assert.Equal(
            "{\"_gameDataList\":[" +
            "{\"DataKey\":\"Music_Enabled\",\"Value\":1}," +
            "{\"DataKey\":\"ROTATION_SENSITIVITY\",\"Value\":80.0}," +
            "{\"DataKey\":\"PlayerPos\",\"Value\":{\"XValue\":1.5,\"YValue\":0.0,\"ZValue\":-3.25}}," +
            "{\"DataKey\":\"LANG\",\"Value\":27}," +
            "{\"DataKey\":\"LIST\",\"Value\":[{\"Id\":7,\"On\":true,\"Name\":\"a\\u0022b\"}]}]," +
            "\"LastChangeDate\":{\"Year\":2026,\"Month\":3,\"Day\":14,\"Hour\":9,\"Minute\":26,\"Second\":53},\"SaveNumber\":0}",
            GameDataJson.Serialize(data));

        var loaded = GameDataJson.Read(GameDataJson.Serialize(data));
        Assert.Equal(80f, loaded.GetData<float?>("ROTATION_SENSITIVITY"));
        Assert.Equal(1.5f, loaded.GetData<SerializableVector3?>("PlayerPos")!.Value.XValue);
        Assert.Equal(SystemLanguage.Polish, loaded.GetData<SystemLanguage?>("LANG"));
        Assert.Equal("a\"b", loaded.GetData<List<Row>>("LIST")![0].Name);
        // Writing the loaded container again must give the same text, so the date, the entry order
        // and the number formats all survive a round trip.
        Assert.Equal(GameDataJson.Serialize(data), GameDataJson.Serialize(loaded));
    }

    [Fact]
    public void AddData_moves_the_key_to_the_end_and_stamps_the_date_while_RemoveData_leaves_it()
    {
        using var w = new FoundationWorld();
        var data = new GameData();
        data.AddData("A", 1);
        data.AddData("B", 2);
        // Moving the clock separates the second write of A from the first: the stamp must read
        // 09:27:23, not the starting 09:26:53.
        w.Clock.Advance(TimeSpan.FromSeconds(30));
        data.AddData("A", 3);
        Assert.Equal(new[] { "B", "A" }, data.Entries.Select(e => e.DataKey));
        Assert.Equal(3, data.GetData<int?>("A"));
        var stamped = data.LastChangeDate;
        Assert.Equal(new SerializableDateTime(w.Clock.Now), stamped);
        w.Clock.Advance(TimeSpan.FromMinutes(5));
        // Neither removing an absent key nor removing a present one may touch the date, though the
        // clock has moved five minutes.
        data.RemoveData("missing");
        data.RemoveData("B");
        Assert.Equal(stamped, data.LastChangeDate);
        Assert.False(data.HasData("B"));
    }

    [Fact]
    public void Reads_of_absent_and_mismatched_values()
    {
        using var w = new FoundationWorld();
        var data = GameDataJson.Read(FoundationWorld.Container(0, "{\"DataKey\":\"OBJ\",\"Value\":{\"x\":1}},{\"DataKey\":\"N\",\"Value\":4}"));
        Assert.Null(data.GetData<int?>("absent"));
        Assert.Null(data.GetData<int?>("OBJ"));
        Assert.False(data.TryGetData<int>("absent", out _));
        // The empty log shows that absent keys are silent in both reads and that GetData is silent
        // on a mismatch too; the one warning below comes from TryGetData on OBJ.
        Assert.Empty(w.Log.Lines);
        Assert.False(data.TryGetData<int>("OBJ", out var value));
        Assert.Equal(0, value);
        Assert.Single(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("KEY OBJ DATA GET ERROR ", StringComparison.Ordinal));
        Assert.True(data.TryGetData<uint>("N", out var unsigned));
        Assert.Equal(4u, unsigned);
    }

    /// <summary>
    /// The cases cover a null list read as empty with an unknown member skipped, a date whose
    /// members are out of order, and an empty object that keeps the defaults, year 1 included.
    /// </summary>
    [Theory]
    [InlineData("{\"SaveNumber\":3,\"Extra\":[1,2],\"_gameDataList\":null}", 0, 3, 1)]
    [InlineData("{\"LastChangeDate\":{\"Second\":5,\"Year\":2020,\"Month\":2,\"Day\":29,\"Hour\":1,\"Minute\":2}}", 0, 0, 2020)]
    [InlineData("{}", 0, 0, 1)]
    public void Reading_accepts_any_order_ignores_unknown_members_and_keeps_defaults(string json, int entries, int saveNumber, int year)
    {
        using var w = new FoundationWorld();
        var data = GameDataJson.Read(json);
        Assert.Equal(entries, data.Entries.Count);
        Assert.Equal(saveNumber, data.SaveNumber);
        Assert.Equal(year, data.LastChangeDate.Year);
        // Adding an entry proves that the list is usable even when the JSON held null for it; a
        // null list would throw here.
        data.AddData("ok", 1);
    }

    [Fact]
    public void An_entry_that_no_participant_writes_any_more_survives_a_load_and_a_save_ahead_of_the_fresh_ones()
    {
        using var w = new FoundationWorld();
        // NEW is stored as 1 and the participant writes 2. Adding a key moves it to the end, so
        // OLD, which nobody writes, stays ahead with its nested value intact.
        w.WriteSlotText(0, FoundationWorld.Container(0, "{\"DataKey\":\"OLD\",\"Value\":{\"Kept\":12.5}},{\"DataKey\":\"NEW\",\"Value\":1}"), new DateTime(2025, 1, 1));
        var participant = new TestParticipant();
        participant.ToWrite["NEW"] = 2;
        var system = w.AddSaveSystem(null, participant);
        w.LoadAndUnlock(system);
        system.SaveData(false, false);
        // The save goes to the next slot, 1, and leaves the loaded slot 0 alone.
        w.StepUntil(() => File.Exists(w.SlotPath(1)));
        Assert.StartsWith("{\"_gameDataList\":[{\"DataKey\":\"OLD\",\"Value\":{\"Kept\":12.5}},{\"DataKey\":\"NEW\",\"Value\":2}]", w.ReadSlotText(1));
    }

    [Fact]
    public void Scrambling_round_trips_surrogate_pairs_and_characters_equal_to_the_key_through_UTF8()
    {
        string key = FoundationWorld.ScrambleKey;
        // The 40 x's span the 14-unit key more than twice, so an x in the text meets the x in the
        // key and XORs to the \0 asserted below. The emoji tests that a surrogate pair stays a
        // valid pair.
        string text = "{\"k\":\"😀 " + key + " ü\\u0000 \"}" + new string('x', 40);
        string scrambled = SaveFileScrambler.Scramble(text, key);
        Assert.NotEqual(text, scrambled);
        Assert.Contains('\0', scrambled);
        // The strict encoding throws on a lone surrogate instead of quietly replacing it, so data
        // loss would surface here rather than as a vague mismatch.
        var bytes = new UTF8Encoding(false, throwOnInvalidBytes: true).GetBytes(scrambled);
        var back = SaveFileScrambler.Scramble(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes), key);
        Assert.Equal(text, back);
    }

    // The file of a known container, derived by hand from the format: each UTF-16 unit of the JSON text
    // XORed with the unit at (position mod 14) of the key "lqtrvnkzhpwmxa", then written as UTF-8. So it
    // opens 7B^6C=17 ('{' with 'l'), 22^71=53 ('"' with 'q'), 5F^74=2B ('_' with 't'), and the 15th
    // unit, 't' (74), meets 'l' again: 18.
    private const string KnownSlotFile =
        "17532b1517030e3e09041621111218534e290d4c2f1b1c113c08014356533f505a4c3d1b0405124f4256112c58503a0f180e"
        + "2b1816031f0428100017545410583115161f5a5b5e4146475a4c261506041f4f4257405330130f4c514b44523f020d134e4b"
        + "45405a4c2613060503085a5b5c5d5621130d04140c524d5d054d4e22150413201e170a15054f425011";

    // The same rule over a text with "é😀" in it: é (E9) becomes the two-byte C2 85 (E9^6C), and the
    // surrogate pair D83D DE00 stays a pair (D83D^71, DE00^74), four UTF-8 bytes F0 A3 89 B4.
    private const string KnownSlotFileWithNonAscii =
        "17532b1517030e3e09041621111218534e290d4c2f1b1c113c08014356533f505a4c3d1b0405124f4243c285f0a389b4500b"
        + "334758241104193b090d1f1317320f1f1f4a4a0c4f21040d035648445e594f44523a02161504534e445a4c2f1b11524d5c54"
        + "43241e010054545a4844523a04161418145648464249290d1318031c435641095e543d0a0c0d3e02001a041e534e400b";

    [Fact]
    public void A_saved_container_is_written_byte_for_byte_in_the_scrambled_file_format()
    {
        using var w = new FoundationWorld();
        var participant = new TestParticipant();
        participant.ToWrite["K"] = 7;
        var system = w.AddSaveSystem(null, participant);
        w.LoadAndUnlock(system);
        // Adding data stamps the date, so the clock is set to the moment held in the known bytes
        // after the load and before the save.
        w.Clock.UtcNow = new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        system.SaveData(false, false);
        // Waiting for IsSaving to clear as well keeps the read from catching a file that the
        // worker has created but not finished.
        w.StepUntil(() => File.Exists(w.SlotPath(1)) && !system.IsSaving);
        Assert.Equal(KnownSlotFile, Convert.ToHexStringLower(File.ReadAllBytes(w.SlotPath(1))));
    }

    [Fact]
    public void A_file_in_the_scrambled_format_made_by_hand_loads()
    {
        using var w = new FoundationWorld();
        Directory.CreateDirectory(w.SaveFolder);
        // Raw bytes are written instead of using WriteSlotText, so the reader is tested against
        // the format itself and not against the scrambler's own output.
        File.WriteAllBytes(w.SlotPath(2), Convert.FromHexString(KnownSlotFileWithNonAscii));
        var participant = new TestParticipant();
        var system = w.AddSaveSystem(null, participant);
        w.LoadAndUnlock(system);
        var loaded = Assert.Single(participant.Loaded);
        Assert.Equal("é😀", loaded.GetData<string>("K"));
        Assert.Equal(new SerializableDateTime(new DateTime(2025, 6, 1, 12, 0, 0)), loaded.LastChangeDate);
        // The slot keeps its name, which shows that the load did not set it aside as corrupted.
        Assert.True(File.Exists(w.SlotPath(2)));
    }

    /// <summary>
    /// One valid key, then one failure per rule: 13 letters, an upper-case letter, and a digit.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmn", true)]
    [InlineData("abcdefghijklm", false)]
    [InlineData("abcdefghijklmN", false)]
    [InlineData("abcdefghijkl1n", false)]
    public void The_scrambling_key_is_fourteen_lower_case_letters(string key, bool valid) => Assert.Equal(valid, SaveFileScrambler.IsValidKey(key));

    [Fact]
    public void An_invalid_saved_date_is_a_load_failure()
    {
        using var w = new FoundationWorld();
        // The JSON is well formed, but month 0 is no calendar date, so the failure comes from the
        // date alone.
        w.WriteSlotText(0, FoundationWorld.Container(0, "", "{\"Year\":2025,\"Month\":0,\"Day\":1,\"Hour\":0,\"Minute\":0,\"Second\":0}"), new DateTime(2025, 2, 1));
        var participant = new TestParticipant();
        var system = w.AddSaveSystem(null, participant);
        w.LoadAndUnlock(system);
        Assert.False(File.Exists(w.SlotPath(0)));
        // The bad slot is renamed rather than deleted, and the participant is then loaded once
        // with a fresh container, whose date is the minimum value.
        Assert.Single(Directory.GetFiles(w.SaveFolder, "QZT_SaveData_0_CORRUPTED_*"));
        Assert.Equal(SerializableDateTime.MinValue, participant.Loaded.Single().LastChangeDate);
    }

    /// <summary>
    /// Gives the list entry nested objects to serialize; the golden text depends on its members
    /// being written in the order Id, On, Name.
    /// </summary>
    internal sealed class Row
    {
        public int Id { get; set; }

        public bool On { get; set; }

        public string Name { get; set; } = "";
    }
}
