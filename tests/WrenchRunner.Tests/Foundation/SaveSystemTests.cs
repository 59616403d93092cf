/*
 * Exercises the save system against real files in each world's own save folder. Most tests write
 * slot files with chosen times, add a GameDataSystem with TestParticipant objects, load, and wait
 * for the unlock that must come before any save is accepted. SaveData then gathers the
 * participants' values and writes the next slot, either on the worker or before returning, and the
 * tests compare files, logs, events and flags. Worker saves need StepUntil before their result is
 * checked, while synchronous ones can be checked at once. HoldTheSaveWorker blocks the worker so
 * that a test can change data between taking a save and writing it.
 */
using System.Text;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.Tests.Foundation;

public sealed class SaveSystemTests
{
    /// <summary>
    /// Base time for the prepared files. Offsets from it decide which slot counts as the newest.
    /// </summary>
    private static readonly DateTime Older = new(2025, 1, 1, 10, 0, 0);

    [Fact]
    public void First_run_loads_a_new_container_refuses_saves_for_15_seconds_then_writes_slot_1()
    {
        using var w = new FoundationWorld();
        var participant = new TestParticipant();
        participant.ToWrite["COUNT"] = 3;
        var system = w.AddSaveSystem(null, participant);
        using var events = w.CaptureDataLoaded();
        var raised = events.Raised;
        system.HandleLoad(false, false);
        // The load hands out its data between 0.45 s and 0.55 s after the request; the two steps
        // bracket that moment.
        w.StepSeconds(0.45f);
        Assert.Empty(participant.Loaded);
        w.StepSeconds(0.1f);
        var loaded = Assert.Single(participant.Loaded);
        Assert.Equal(0, loaded.SaveNumber);
        Assert.Equal(SerializableDateTime.MinValue, loaded.LastChangeDate);
        // The event carries false here because no file was read and a new container was made.
        Assert.Equal(new[] { false }, raised);
        Assert.Equal(1, w.CountLog($"LOCAL SAVE PREPARED! | SAVE DATE: {SerializableDateTime.MinValue} | SAVE NUMBER: 0"));
        Assert.Equal(0, system.CurrentLoadedSaveNumber);

        // About 10.5 s after the request the load is complete but saving is still locked, so the
        // request below leaves no file behind.
        w.StepSeconds(10f);
        system.SaveData(false, false);
        w.Step(5);
        Assert.False(Directory.Exists(w.SaveFolder) && Directory.GetFiles(w.SaveFolder).Length > 0);
        Assert.False(system.IsDataLoaded);

        // This passes the 15 s mark. The refused request was not queued, so a new one is needed to
        // write the file.
        w.StepSeconds(5f);
        Assert.True(system.IsDataLoaded);
        system.SaveData(false, false);
        // The new container has number 0 and a save goes to the number after it, so the first file
        // is slot 1.
        w.StepUntil(() => File.Exists(w.SlotPath(1)));
        Assert.Contains("\"SaveNumber\":1", w.ReadSlotText(1));
        Assert.Equal(new[] { "SaveData_1" }, Directory.GetFiles(w.SaveFolder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Four slots are used in a ring, and each save takes (last number + 1) modulo 4. With 3 as the
    /// newest, the next two saves go to 0 and then 1.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0)]
    [InlineData(3, 0, 1)]
    [InlineData(0, 1, 2)]
    public void Slots_rotate_after_the_newest(int newest, int first, int second)
    {
        using var w = new FoundationWorld();
        for (int slot = 0; slot < 4; slot++)
        {
            // The newest slot gets 10 minutes and the others at most 3, so the file times alone
            // settle which one is loaded.
            w.WriteSlotText(slot, FoundationWorld.Container(slot), Older.AddMinutes(slot == newest ? 10 : slot));
        }
        var system = w.AddSaveSystem();
        w.LoadAndUnlock(system);
        Assert.Equal(newest, system.CurrentData!.SaveNumber);
        var before = Enumerable.Range(0, 4).ToDictionary(s => s, s => File.GetLastWriteTime(w.SlotPath(s)));

        system.SaveData(false, false);
        w.StepUntil(() => !system.IsSaving);
        Assert.NotEqual(before[first], File.GetLastWriteTime(w.SlotPath(first)));
        system.SaveData(false, false);
        w.StepUntil(() => !system.IsSaving);
        Assert.NotEqual(before[second], File.GetLastWriteTime(w.SlotPath(second)));
        Assert.Contains($"\"SaveNumber\":{second}", w.ReadSlotText(second));
        Assert.Equal(1, w.CountLog($"SAVED ON SLOT: {first}"));
        Assert.Equal(1, w.CountLog($"SAVED ON SLOT: {second}"));
    }

    [Fact]
    public void The_unsuffixed_file_when_newest_is_loaded_and_never_rewritten()
    {
        using var w = new FoundationWorld();
        w.WriteSlotText(0, FoundationWorld.Container(0, "{\"DataKey\":\"WHO\",\"Value\":0}"), Older);
        // Slot -1 means the file name without a number. Its container says 2, and the next save
        // goes to 3, so the rotation follows the number inside the loaded data and not the file
        // name.
        w.WriteSlotText(-1, FoundationWorld.Container(2, "{\"DataKey\":\"WHO\",\"Value\":-1}"), Older.AddHours(1));
        var unsuffixedBytes = File.ReadAllBytes(w.SlotPath(-1));
        var participant = new TestParticipant();
        var system = w.AddSaveSystem(null, participant);
        w.LoadAndUnlock(system);
        Assert.Equal(-1, participant.Loaded[0].GetData<int?>("WHO"));

        system.SaveData(false, false);
        w.StepUntil(() => File.Exists(w.SlotPath(3)));
        Assert.Equal(unsuffixedBytes, File.ReadAllBytes(w.SlotPath(-1)));
    }

    [Fact]
    public void A_slot_in_the_older_length_prefixed_plain_format_loads()
    {
        using var w = new FoundationWorld();
        Directory.CreateDirectory(w.SaveFolder);
        // BinaryWriter puts the length in bytes before the UTF-8 text. The non-ASCII letters make
        // that byte count larger than the character count, and the using block closes the file
        // before the load opens it.
        using (var writer = new BinaryWriter(File.Create(w.SlotPath(2)), new UTF8Encoding(false)))
        {
            writer.Write(FoundationWorld.Container(2, "{\"DataKey\":\"NAME\",\"Value\":{\"Text\":\"Zażółć ✓\"}}"));
        }
        var participant = new TestParticipant();
        var system = w.AddSaveSystem(null, participant);
        w.LoadAndUnlock(system);
        Assert.Equal("Zażółć ✓", participant.Loaded[0].GetData<Named>("NAME")!.Text);
        Assert.Equal(2, participant.Loaded[0].SaveNumber);
    }

    [Fact]
    public void A_garbage_newest_slot_is_moved_to_the_corrupted_name_and_the_next_newest_loads_in_the_same_run()
    {
        using var w = new FoundationWorld();
        w.WriteSlotText(1, FoundationWorld.Container(1, "{\"DataKey\":\"GOOD\",\"Value\":1}"), Older);
        Directory.CreateDirectory(w.SaveFolder);
        File.WriteAllBytes(w.SlotPath(2), new byte[] { 0x00, 0x13, 0x99, 0x42, 0x7B, 0x0A });
        // The bad file is made newer than slot 1, so the load has to try it first and then fall
        // back.
        File.SetLastWriteTime(w.SlotPath(2), Older.AddMinutes(5));
        var participant = new TestParticipant();
        var system = w.AddSaveSystem(null, participant);
        using var events = w.CaptureDataLoaded();
        var raised = events.Raised;
        w.LoadAndUnlock(system);
        var now = w.Clock.Now;
        // The date parts are not zero-padded. The name matches only if the test clock shows the
        // same second now as when the file was moved.
        var corrupted = Path.Combine(w.SaveFolder, $"QZT_SaveData_2_CORRUPTED_{now.Year}_{now.Month}_{now.Day}_{now.Hour}_{now.Minute}_{now.Second}");
        Assert.True(File.Exists(corrupted));
        Assert.False(File.Exists(w.SlotPath(2)));
        Assert.Equal(1, Assert.Single(participant.Loaded).GetData<int?>("GOOD"));
        // The event is raised once and with true: the failed attempt on slot 2 raises nothing of
        // its own.
        Assert.Equal(new[] { true }, raised);
        Assert.True(w.Log.Contains("LOADING ERROR!", LogLevel.Error));

        system.SaveData(false, false);
        w.StepUntil(() => File.Exists(w.SlotPath(2)));
        // The participant writes nothing, so GOOD can only come from the loaded container. Entries
        // that no participant rewrites are carried into the next save.
        Assert.Contains("\"GOOD\"", w.ReadSlotText(2));
    }

    [Fact]
    public void A_participant_that_fails_to_load_quarantines_the_file_it_read_and_saving_stays_off_for_the_run()
    {
        using var w = new FoundationWorld();
        w.WriteSlotText(2, FoundationWorld.Container(2), Older);
        // The newer file has no number in its name but holds number 2. Moving aside the slot named
        // in the data would therefore hit the wrong file.
        w.WriteSlotText(-1, FoundationWorld.Container(2), Older.AddHours(1));
        var failing = new TestParticipant { FailOnLoad = new InvalidOperationException("broken loader") };
        var after = new TestParticipant();
        var popup = new GameObject("popup", active: false);
        var system = w.AddSaveSystem(s => s._savingErrorPopup = popup, failing, after);
        system.HandleLoad(false, false);
        // Runs well past the 15 s after which a successful load would have unlocked saving.
        w.StepSeconds(20f);

        Assert.False(File.Exists(w.SlotPath(-1)), "the unsuffixed file that was read is moved aside");
        Assert.True(File.Exists(w.SlotPath(2)), "the slot named inside the file stays");
        // The load stops at the first participant that throws, so those added after it receive
        // nothing.
        Assert.Empty(after.Loaded);
        Assert.False(system.IsDataLoaded);
        Assert.True(popup.ActiveSelf);
        system.SaveData(false, false);
        w.Step(10);
        // The file moved aside starts with another prefix and does not match the pattern. Only the
        // untouched slot 2 remains, which shows that the request above wrote nothing.
        Assert.Single(Directory.GetFiles(w.SaveFolder, "SaveData*"));
    }

    [Fact]
    public void Two_delayed_saves_in_one_frame_end_in_one_write()
    {
        using var w = new FoundationWorld();
        var system = w.AddSaveSystem();
        w.LoadAndUnlock(system);
        system.HandleSaveWithDelay(0.5f);
        system.HandleSaveWithDelay(0.5f);
        w.StepSeconds(0.6f);
        w.StepUntil(() => !system.IsSaving);
        // Extra frames give a second write the chance to show up before the count is taken.
        w.Step(5);
        Assert.Equal(1, w.CountLog("SAVED ON SLOT:"));
        Assert.True(File.Exists(w.SlotPath(1)));
        Assert.False(File.Exists(w.SlotPath(2)));
    }

    [Fact]
    public void Requests_before_the_unlock_are_refused_and_every_request_restarts_the_autosave_countdown()
    {
        using var w = new FoundationWorld();
        var system = w.AddSaveSystem(s => s._autoSaveTimeout = 5);
        system.HandleLoad(false, false);
        // Past the moment the data is handed out but before the unlock, so this request must be
        // refused.
        w.StepSeconds(10.5f);
        system.SaveData(false, false);
        w.Step(3);
        Assert.False(Directory.Exists(w.SaveFolder));

        w.StepUntil(() => system.IsDataLoaded, 600);
        // The request comes 3 s into the 5 s countdown. Without a restart the autosave would fall
        // about 2 s later, inside the 4.5 s checked next; with it, the autosave comes only in the
        // last second stepped.
        w.StepSeconds(3f);
        system.SaveData(false, false);
        w.StepUntil(() => !system.IsSaving);
        Assert.Equal(0, w.CountLog("AUTOSAVING..."));
        w.StepSeconds(4.5f);
        Assert.Equal(0, w.CountLog("AUTOSAVING..."));
        w.StepSeconds(1f);
        Assert.Equal(1, w.CountLog("AUTOSAVING..."));
    }

    [Fact]
    public void The_worker_thread_and_the_synchronous_path_write_the_same_text_from_a_snapshot()
    {
        using var w = new FoundationWorld();
        var participant = new TestParticipant();
        var list = new List<Named> { new() { Text = "a \"quote\" <b> ü 😀" } };
        participant.ToWrite["LIST"] = list;
        participant.ToWrite["POS"] = new SerializableVector3(new System.Numerics.Vector3(1.5f, -2f, 80f));
        participant.ToWrite["SENS"] = 80f;
        participant.ToWrite["FLAG"] = 1;
        var system = w.AddSaveSystem(null, participant);
        w.LoadAndUnlock(system);

        // The save is taken while the worker is blocked, so the changes below are certain to
        // happen before anything is written. Without the block the worker might finish first and
        // the test would prove nothing.
        using (HoldTheSaveWorker())
        {
            system.SaveData(false, false);
            list.Add(new Named { Text = "changed after the save was taken" });
            list[0].Text = "mutated";
        }
        w.StepUntil(() => File.Exists(w.SlotPath(1)) && !system.IsSaving);
        string worker = w.ReadSlotText(1);
        Assert.DoesNotContain("mutated", worker);
        Assert.DoesNotContain("changed after", worker);

        // Puts the list back to its saved contents, because the participant hands over the same
        // list again and the two texts are meant to differ only in the slot number.
        list.RemoveAt(1);
        list[0].Text = "a \"quote\" <b> ü 😀";
        system._serializeToJSONOnAnotherThread = false;
        system.SaveData(false, false);
        string synchronous = w.ReadSlotText(2);
        Assert.Equal(worker.Replace("\"SaveNumber\":1", "\"SaveNumber\":2"), synchronous);
        // A whole float keeps its decimal part in the text, as 80.0 and not 80.
        Assert.Contains("\"SENS\",\"Value\":80.0", synchronous);
    }

    /// <summary>Nested lists, dictionaries, arrays, a struct holding a list and a boxed value, copied; and a set, which is frozen as text.</summary>
    [Fact]
    public void Values_changed_anywhere_inside_after_the_save_was_taken_keep_their_saved_state()
    {
        using var w = new FoundationWorld();
        var crate = new Crate
        {
            Items = { new Named { Text = "a" } },
            ByName = { ["b"] = new Named { Text = "b" } },
            Shelf = new[] { new Named { Text = "c" } },
            Counts = new Holder { Numbers = new List<int> { 1, 2 } },
            Boxed = new Named { Text = "d" },
        };
        var tags = new HashSet<string> { "e" };
        var participant = new TestParticipant();
        participant.ToWrite["CRATE"] = crate;
        participant.ToWrite["TAGS"] = tags;
        var system = w.AddSaveSystem(null, participant);
        w.LoadAndUnlock(system);
        // Taken before any change, as the exact text the save must contain.
        string expected = GameJson.Serialize(crate);

        // Each change below reaches its value by a different route: list, dictionary, array, a
        // list inside a struct, a boxed object and a set. A copy that stopped at any of these
        // levels would let one through.
        using (HoldTheSaveWorker())
        {
            system.SaveData(false, false);
            crate.Items[0].Text = "changed";
            crate.Items.Add(new Named { Text = "added" });
            crate.ByName["b"].Text = "changed";
            crate.ByName["new"] = new Named();
            crate.Shelf[0].Text = "changed";
            crate.Counts.Numbers.Add(3);
            ((Named)crate.Boxed).Text = "changed";
            tags.Add("changed");
        }
        w.StepUntil(() => !system.IsSaving);

        // The full comparison is needed because the new dictionary entry and the added number 3
        // contain neither of the words searched for below.
        Assert.Contains("{\"DataKey\":\"CRATE\",\"Value\":" + expected + "}", w.ReadSlotText(1));
        Assert.Contains("{\"DataKey\":\"TAGS\",\"Value\":[\"e\"]}", w.ReadSlotText(1));
        Assert.DoesNotContain("changed", w.ReadSlotText(1));
        Assert.DoesNotContain("added", w.ReadSlotText(1));
    }

    [Fact]
    public void A_synchronous_save_waits_for_the_worker_save_before_it_so_the_later_state_lands_last()
    {
        using var w = new FoundationWorld();
        var participant = new TestParticipant();
        participant.ToWrite["N"] = 1;
        var system = w.AddSaveSystem(null, participant);
        w.LoadAndUnlock(system);
        system.SaveData(false, false);
        participant.ToWrite["N"] = 2;
        system._serializeToJSONOnAnotherThread = false;
        // The worker save may still be running here. This call has to wait for it, otherwise the
        // older state could be written after the newer one. Both slots are then readable without
        // stepping.
        system.SaveData(false, false);

        Assert.False(system.IsSaving);
        Assert.Contains("\"N\",\"Value\":1", w.ReadSlotText(1));
        Assert.Contains("\"N\",\"Value\":2", w.ReadSlotText(2));
        // Equality is allowed because two quick writes can receive the same file time.
        Assert.True(File.GetLastWriteTimeUtc(w.SlotPath(2)) >= File.GetLastWriteTimeUtc(w.SlotPath(1)));
        // Cuts off whatever precedes SAVED in each message, so only the order of the slots is
        // compared.
        Assert.Equal(new[] { "SAVED ON SLOT: 1", "SAVED ON SLOT: 2" }, w.Log.Lines.Select(l => l.Message).Where(m => m.Contains("SAVED ON SLOT")).Select(m => m[m.IndexOf("SAVED", StringComparison.Ordinal)..]));
    }

    [Fact]
    public void A_participant_that_fails_to_save_shows_the_popup_and_blocks_the_worker_path_for_the_run()
    {
        using var w = new FoundationWorld();
        var failing = new TestParticipant();
        var popup = new GameObject("popup", active: false);
        var system = w.AddSaveSystem(s => s._savingErrorPopup = popup, failing);
        w.LoadAndUnlock(system);
        // Set only after the load, so that loading and unlocking succeed and just the save fails.
        failing.FailOnSave = new InvalidOperationException("cannot write");
        system.SaveData(false, false);
        Assert.True(popup.ActiveSelf);
        Assert.True(w.Log.Contains("SAVING ERROR! cannot write", LogLevel.Error));
        failing.FailOnSave = null;
        system.SaveData(false, false);
        w.Step(5);
        // IsSaving stays true after the failed save. That flag holds back later worker saves even
        // though the participant would now succeed.
        Assert.True(system.IsSaving);
        Assert.False(Directory.Exists(w.SaveFolder));

        system.SaveData(false, true);
        Assert.False(Directory.Exists(w.SaveFolder), "the focus-loss request takes the worker path and stays blocked");

        system._serializeToJSONOnAnotherThread = false;
        system.SaveData(false, false);
        // The file is slot 1, so neither the failed save nor the blocked ones used up a slot
        // number.
        Assert.True(File.Exists(w.SlotPath(1)), "the synchronous path is not blocked");
    }

    [Fact]
    public void A_slot_that_cannot_be_written_is_reported_and_the_next_request_tries_the_same_slot()
    {
        using var w = new FoundationWorld();
        var system = w.AddSaveSystem();
        w.LoadAndUnlock(system);
        // A directory with the slot's name makes the file write fail on disk while the
        // participants succeed.
        Directory.CreateDirectory(w.SlotPath(1));
        system.SaveData(false, false);
        w.StepUntil(() => !system.IsSaving);
        Assert.True(w.Log.Contains("SAVING ERROR!", LogLevel.Error));
        Directory.Delete(w.SlotPath(1));
        system.SaveData(false, false);
        w.StepUntil(() => !system.IsSaving);
        // Unlike a failing participant, a failed write clears IsSaving and leaves the slot number
        // where it was, so the retry lands on slot 1 and not 2.
        Assert.True(File.Exists(w.SlotPath(1)));
    }

    [Fact]
    public void Quitting_during_a_worker_save_finishes_it_and_writes_the_latest_state()
    {
        using var w = new FoundationWorld();
        var participant = new TestParticipant();
        participant.ToWrite["N"] = 1;
        var system = w.AddSaveSystem(null, participant);
        w.LoadAndUnlock(system);
        system.SaveData(false, false);
        participant.ToWrite["N"] = 2;
        // Quitting first lets the running save of N = 1 finish in slot 1 and then saves N = 2 to
        // slot 2, all before the call returns, since no further frame will come.
        w.World.NotifyQuitting();
        Assert.Contains("\"N\",\"Value\":1", w.ReadSlotText(1));
        Assert.Contains("\"N\",\"Value\":2", w.ReadSlotText(2));
        Assert.False(system.IsSaving);
    }

    [Fact]
    public void Losing_focus_saves_through_the_worker_even_when_the_worker_setting_is_off()
    {
        using var w = new FoundationWorld();
        var system = w.AddSaveSystem(s => s._serializeToJSONOnAnotherThread = false);
        w.LoadAndUnlock(system);
        w.World.NotifyFocusChanged(false);
        // A synchronous save would already have cleared IsSaving on return, so a true value here
        // shows that the worker path was taken.
        Assert.True(system.IsSaving);
        w.StepUntil(() => File.Exists(w.SlotPath(1)));
    }

    [Fact]
    public void Online_the_load_takes_one_more_frame()
    {
        using var offline = new FoundationWorld(NetworkReachability.NotReachable);
        var p1 = new TestParticipant();
        offline.AddSaveSystem(null, p1).HandleLoad(false, false);
        int offlineFrames = 0;
        // Counts the frames until the participant receives its data. The same loop runs for the
        // online world, so the two counts can be compared directly.
        while (p1.Loaded.Count == 0) { offline.Step(); offlineFrames++; }
        // Closed before the second world is created so that the two do not overlap. The using
        // declaration calls Dispose once more at the end of the test.
        offline.Dispose();

        using var online = new FoundationWorld(NetworkReachability.ReachableViaLocalArea);
        var p2 = new TestParticipant();
        online.AddSaveSystem(null, p2).HandleLoad(false, false);
        int onlineFrames = 0;
        while (p2.Loaded.Count == 0) { online.Step(); onlineFrames++; }
        Assert.Equal(offlineFrames + 1, onlineFrames);
    }

    [Fact]
    public void A_failing_data_loaded_listener_does_not_make_a_good_file_corrupt_and_leftover_write_files_are_removed()
    {
        using var w = new FoundationWorld();
        w.WriteSlotText(1, FoundationWorld.Container(1), Older);
        var leftover = Path.Combine(w.SaveFolder, ".SaveData_2.999999.0123456789abcdef.tmp");
        // WriteSlotText above must run first, because File.WriteAllText does not create the save
        // folder.
        File.WriteAllText(leftover, "half a write");
        var system = w.AddSaveSystem();
        // The exception comes after the file has been read properly. It must be logged without
        // sending slot 1 to the corrupted name or preventing the unlock.
        Action<bool> listener = _ => throw new InvalidOperationException("listener bug");
        GameDataSystem.e_OnDataLoaded += listener;
        try
        {
            w.LoadAndUnlock(system);
        }
        finally
        {
            GameDataSystem.e_OnDataLoaded -= listener;
        }
        Assert.True(File.Exists(w.SlotPath(1)));
        Assert.False(File.Exists(leftover));
        Assert.True(system.IsDataLoaded);
        Assert.True(w.Log.Contains("listener bug", LogLevel.Error));
    }

    [Fact]
    public void A_second_load_reuses_the_held_container_and_the_previous_save_load_reads_the_slot_before()
    {
        using var w = new FoundationWorld();
        for (int slot = 0; slot < 3; slot++) w.WriteSlotText(slot, FoundationWorld.Container(slot, $"{{\"DataKey\":\"SLOT\",\"Value\":{slot}}}"), Older.AddMinutes(slot));
        var participant = new TestParticipant();
        var system = w.AddSaveSystem(null, participant);
        using var events = w.CaptureDataLoaded();
        var raised = events.Raised;
        w.LoadAndUnlock(system);
        system.HandleLoad(true, false);
        w.StepSeconds(0.6f);
        system.HandleLoad(true, true);
        w.StepSeconds(0.6f);
        // The first load reads slot 2, the newest. The second hands out the same container again,
        // and the third goes one slot back to 1.
        Assert.Equal(new int?[] { 2, 2, 1 }, participant.Loaded.Select(d => d.GetData<int?>("SLOT")));
        Assert.Same(participant.Loaded[0], participant.Loaded[1]);
        // The event is true when a file was read and false when the held container was reused.
        Assert.Equal(new[] { true, false, true }, raised);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_previous_save_load_whose_slot_is_unreadable_or_missing_falls_back_to_the_newest_good_file(bool unreadable)
    {
        using var w = new FoundationWorld();
        w.WriteSlotText(0, FoundationWorld.Container(0, "{\"DataKey\":\"SLOT\",\"Value\":0}"), Older);
        // Slot 2 is the one before the loaded slot 3, so it is the target of the previous-save
        // load below.
        w.WriteSlotText(2, FoundationWorld.Container(2, "{\"DataKey\":\"SLOT\",\"Value\":2}"), Older.AddMinutes(1));
        w.WriteSlotText(3, FoundationWorld.Container(3, "{\"DataKey\":\"SLOT\",\"Value\":3}"), Older.AddMinutes(2));
        var participant = new TestParticipant();
        var system = w.AddSaveSystem(null, participant);
        w.LoadAndUnlock(system);
        Assert.Equal(3, system.CurrentLoadedSaveNumber);
        if (unreadable) File.WriteAllBytes(w.SlotPath(2), new byte[] { 0x00, 0x13, 0x99 });
        else File.Delete(w.SlotPath(2));

        system.HandleLoad(true, true);
        w.StepSeconds(0.6f);
        // The fallback is the newest good file, which is slot 3 again, and not the next older one,
        // slot 0.
        Assert.Equal(new int?[] { 3, 3 }, participant.Loaded.Select(d => d.GetData<int?>("SLOT")));
        // Only an unreadable file leaves something to move aside; a missing one produces no
        // corrupted copy.
        Assert.Equal(unreadable ? 1 : 0, Directory.GetFiles(w.SaveFolder, "QZT_SaveData_2_CORRUPTED_*").Length);
        Assert.True(File.Exists(w.SlotPath(0)) && File.Exists(w.SlotPath(3)));
    }

    [Fact]
    public void RemoveSave_deletes_the_folder_and_refuses_saves_until_the_next_load()
    {
        using var w = new FoundationWorld();
        w.WriteSlotText(0, FoundationWorld.Container(0), Older);
        var system = w.AddSaveSystem(null, new TestParticipant());
        w.LoadAndUnlock(system);
        system.RemoveSave();
        w.Step(5);
        Assert.False(Directory.Exists(w.SaveFolder));
        Assert.False(system.IsDataLoaded);
        // The current data is replaced by a container with the minimum date, the same state a
        // first run begins with, and is not left null.
        Assert.Equal(SerializableDateTime.MinValue, system.CurrentData!.LastChangeDate);
    }

    /// <summary>Keeps the save worker busy until disposed, so the game thread's changes meet a save that has not been written yet.</summary>
    private static IDisposable HoldTheSaveWorker()
    {
        var gate = new ManualResetEventSlim();
        var started = new ManualResetEventSlim();
        SaveWorker.Post(() =>
        {
            started.Set();
            gate.Wait();
        });
        // Waits until the blocking job has really begun. Returning earlier would allow a save to
        // be posted while the worker is still free.
        started.Wait();
        return new Release(gate);
    }

    /// <summary>
    /// Setting the gate ends the blocking job, so saves posted behind it can run. It must be
    /// disposed before a test waits for a worker save, or that wait could not be met.
    /// </summary>
    private sealed class Release(ManualResetEventSlim gate) : IDisposable
    {
        public void Dispose() => gate.Set();
    }

    /// <summary>
    /// A mutable reference type, so a copy that only duplicates the references would still show
    /// later changes to Text.
    /// </summary>
    internal sealed class Named
    {
        public string Text { get; set; } = "";
    }

    /// <summary>
    /// Copying the struct copies only the reference to Numbers, so the list inside needs a copy of
    /// its own.
    /// </summary>
    internal struct Holder
    {
        public List<int> Numbers { get; set; }
    }

    internal sealed class Crate
    {
        public List<Named> Items { get; set; } = new();

        public Dictionary<string, Named> ByName { get; set; } = new();

        public Named[] Shelf { get; set; } = [];

        public Holder Counts { get; set; }

        /// <summary>
        /// Declared as object, so the copy has to go by the value's run-time type to reach the
        /// Named inside.
        /// </summary>
        public object? Boxed { get; set; }
    }
}
