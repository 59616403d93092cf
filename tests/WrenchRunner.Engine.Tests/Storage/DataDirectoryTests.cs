/*
 * Checks which source decides the data folder when several are set, using a unique folder under
 * the temp path. Environment variables belong to the whole process, so the constructor saves the
 * three that the tests change and Dispose puts them back.
 */
using WrenchRunner.Engine;

namespace WrenchRunner.Engine.Tests.Storage;

public sealed class DataDirectoryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "wr-datadir-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, string?> _saved = new();

    public DataDirectoryTests()
    {
        foreach (var name in new[] { DataDirectory.EnvironmentVariable, "XDG_DATA_HOME", "HOME" }) _saved[name] = Environment.GetEnvironmentVariable(name);
    }

    public void Dispose()
    {
        // A variable that was unset was saved as null, and setting null removes it again.
        foreach (var (name, value) in _saved) Environment.SetEnvironmentVariable(name, value);
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // Which of the command line, WRENCHRUNNER_DATA_DIR, XDG_DATA_HOME and HOME are set, and which wins.
    [Theory]
    [InlineData(true, true, true, "cli")]
    [InlineData(false, true, true, "env")]
    [InlineData(false, false, true, "xdg/WrenchRunner")]
    [InlineData(false, false, false, "home/.local/share/WrenchRunner")]
    public void The_command_line_beats_the_variable_beats_XDG_beats_home(bool cli, bool env, bool xdg, string expected)
    {
        // HOME is redirected in all cases, so the fallback also stays inside the test folder.
        Environment.SetEnvironmentVariable("HOME", Path.Combine(_root, "home"));
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, env ? Path.Combine(_root, "env") : null);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg ? Path.Combine(_root, "xdg") : null);

        string path = DataDirectory.Resolve(cli ? Path.Combine(_root, "cli") : null);

        Assert.Equal(Path.GetFullPath(Path.Combine(_root, expected)), path);
        // Nothing in the test creates this folder, so Resolve must have done it.
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void A_relative_XDG_DATA_HOME_is_ignored()
    {
        Environment.SetEnvironmentVariable("HOME", Path.Combine(_root, "home"));
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, null);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/data");
        Assert.Equal(Path.Combine(_root, "home", ".local", "share", "WrenchRunner"), DataDirectory.Resolve(null));
    }
}
