/*
 * Checks that preferences survive on disk: when the world's store writes, what another process
 * reads, and what happens to failed writes and unreadable files. The static Prefs calls reach the
 * store of the current TestWorld, which holds changes in memory until a frame ends, a save,
 * quitting or disposal. Tests then open a second Preferences on the same file, so that they see
 * the disk and not that memory. RunChild starts this test assembly as a separate process for the
 * cross-process case.
 */
using System.Diagnostics;
using WrenchRunner.Engine;

namespace WrenchRunner.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private string PrefsFile => Path.Combine(_t.DataDirectory, Preferences.FileName);

    [Fact]
    public void Preferences_written_by_one_process_are_read_by_the_next()
    {
        Prefs.SetInt("Sensitivity", 7);
        Prefs.SetString("Language", "German");
        // The end of the frame writes the file; without this step the child would find nothing to
        // read.
        _t.Step();
        Assert.Equal("7", RunChild("prefs-get", _t.DataDirectory, "Sensitivity"));

        Assert.Equal("", RunChild("prefs-set", _t.DataDirectory, "TutorialDone", "1"));
        // The child changed the file behind the running store, so a new instance has to read it.
        // The older keys must still be there beside the child's.
        var reread = new Preferences(PrefsFile);
        Assert.Equal(1, reread.GetInt("TutorialDone"));
        Assert.Equal(7, reread.GetInt("Sensitivity"));
        Assert.Equal("German", reread.GetString("Language"));
    }

    [Fact]
    public void A_frame_of_sets_reaches_the_file_once_at_the_end_of_the_frame()
    {
        var host = new GameObject("host").AddComponent<Setter>();
        host.Sets = () =>
        {
            for (int i = 0; i < 100; i++) Prefs.SetInt("Key" + i, i);
            Prefs.DeleteKey("Key99");
            // Inside the frame the store answers with the new values, but the disk has none of them.
            Assert.Equal(42, Prefs.GetInt("Key42"));
            Assert.False(File.Exists(PrefsFile));
        };
        _t.Step();
        // Setter clears Sets only after the callback returns normally, so null here shows that the
        // assertions inside it ran and passed.
        Assert.Null(host.Sets);
        var reread = new Preferences(PrefsFile);
        Assert.Equal(42, reread.GetInt("Key42"));
        Assert.False(reread.HasKey("Key99"));
        Assert.False(_t.World.Preferences.HasUnsavedChanges);
        Assert.Empty(Directory.GetFiles(_t.DataDirectory, "*.tmp"));
    }

    [Theory]
    [InlineData("save")]
    [InlineData("quit")]
    [InlineData("dispose")]
    public void Changes_made_between_frames_are_written_by_a_save_quitting_or_the_end_of_the_world(string how)
    {
        Prefs.SetString("Language", "German");
        // No frame has ended since the change, so whatever is on disk afterwards comes from the
        // chosen action.
        Assert.False(File.Exists(PrefsFile));
        switch (how)
        {
            case "save": Prefs.Save(); break;
            case "quit": _t.World.NotifyQuitting(); break;
            default: _t.World.Dispose(); break;
        }
        Assert.Equal("German", new Preferences(PrefsFile).GetString("Language"));
    }

    [Fact]
    public void A_failed_write_keeps_the_changes_and_the_next_save_stores_them()
    {
        Directory.CreateDirectory(PrefsFile); // a folder where the file should be: the rename fails
        Prefs.SetInt("a", 1);
        _t.Step(3);
        Assert.True(_t.World.Preferences.HasUnsavedChanges);
        // Three frames pass with the write blocked, yet one error is logged, not one per frame.
        Assert.Single(_t.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be written", StringComparison.Ordinal));
        Directory.Delete(PrefsFile);
        Prefs.SetInt("b", 2);
        _t.Step();
        // Key a was set before the failure and b after it; finding both shows that the failed
        // write did not drop a.
        var reread = new Preferences(PrefsFile);
        Assert.Equal(1, reread.GetInt("a"));
        Assert.Equal(2, reread.GetInt("b"));
    }

    private sealed class Setter : Component
    {
        public Action? Sets { get; set; }

        protected internal override void OnUpdate()
        {
            Sets?.Invoke();
            Sets = null;
        }
    }

    [Fact]
    public void Has_get_with_default_set_and_delete()
    {
        var prefs = new Preferences(PrefsFile);
        Assert.False(prefs.HasKey("a"));
        Assert.Equal(5, prefs.GetInt("a", 5));
        Assert.Equal("none", prefs.GetString("a", "none"));
        prefs.SetInt("a", 3);
        prefs.SetString("b", "text with \"quotes\" and ünïcödé");
        prefs.SetString("a", "now a string");
        // A key holds one type at a time: storing a string replaced the 3, so reading an int falls
        // back to 0.
        Assert.Equal(0, prefs.GetInt("a"));
        prefs.DeleteKey("missing");
        prefs.DeleteKey("b");

        // Save was not called and no frame ended: a store built directly on a path writes its
        // changes without either.
        var fresh = new Preferences(PrefsFile);
        Assert.Equal("now a string", fresh.GetString("a"));
        Assert.False(fresh.HasKey("b"));
        Assert.Empty(Directory.GetFiles(_t.DataDirectory, "*.tmp"));
    }

    /// <summary>
    /// The cases are broken syntax, a wrong root type, a wrong value type and an empty file. All
    /// four count as unreadable, and the old content is kept under another name.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Ints\": {\"a\": \"seven\"}}")]
    [InlineData("")]
    public void An_unreadable_file_is_set_aside_with_a_warning_and_defaults_are_used(string content)
    {
        File.WriteAllText(PrefsFile, content);
        var prefs = new Preferences(PrefsFile);
        Assert.False(prefs.HasKey("a"));
        Assert.True(_t.Log.Contains("could not be read", LogLevel.Warning));
        var aside = Assert.Single(Directory.GetFiles(_t.DataDirectory, Preferences.FileName + ".unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        prefs.SetInt("a", 1);
        // After the bad file is set aside, the path is free and the same store can write to it.
        Assert.Equal(1, new Preferences(PrefsFile).GetInt("a"));
    }

    private static string RunChild(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(ChildProcessEntry).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the child runs, because a child that fills an unread pipe
        // would block and never exit. The output is returned untrimmed, so a trailing newline from
        // the child would fail the comparisons.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the child process did not end");
        Assert.True(process.ExitCode == 0, $"child exited {process.ExitCode}: {errors.Result}");
        return output.Result;
    }

    /// <summary>
    /// Prefers the host named by the environment if that file exists, then the current process if
    /// it is dotnet itself, and last the name alone, which leaves the search to the system path.
    /// </summary>
    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
