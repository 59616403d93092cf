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
        Assert.Equal("7", RunChild("prefs-get", _t.DataDirectory, "Sensitivity"));

        Assert.Equal("", RunChild("prefs-set", _t.DataDirectory, "TutorialDone", "1"));
        var reread = new Preferences(PrefsFile);
        Assert.Equal(1, reread.GetInt("TutorialDone"));
        Assert.Equal(7, reread.GetInt("Sensitivity"));
        Assert.Equal("German", reread.GetString("Language"));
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
        Assert.Equal(0, prefs.GetInt("a"));
        prefs.DeleteKey("missing");
        prefs.DeleteKey("b");

        var fresh = new Preferences(PrefsFile);
        Assert.Equal("now a string", fresh.GetString("a"));
        Assert.False(fresh.HasKey("b"));
        Assert.Empty(Directory.GetFiles(_t.DataDirectory, "*.tmp"));
    }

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
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the child process did not end");
        Assert.True(process.ExitCode == 0, $"child exited {process.ExitCode}: {errors.Result}");
        return output.Result;
    }

    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host)) return host;
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
