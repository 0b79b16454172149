/*
 * Checks where DataPaths puts the data, config and state folders, given environment variables, a
 * home folder and the command line. The environment is passed in as a lookup function and the home
 * as a callback, so these tests do not depend on the machine's real settings.
 */
using Sundeck.Engine.Storage;
using Sundeck.Engine.Tests.Support;

namespace Sundeck.Engine.Tests.Storage;

public sealed class DataPathsTests
{
    /// <summary>
    /// Takes names and values in turn, so the count must be even: an odd one runs past the end of
    /// the array. An unset name gives null, as a real environment lookup does.
    /// </summary>
    private static Func<string, string?> Env(params string[] pairs)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < pairs.Length; i += 2) map[pairs[i]] = pairs[i + 1];
        return name => map.TryGetValue(name, out string? v) ? v : null;
    }

    /// <summary>
    /// Passed as the home callback where HOME or the full set of XDG variables should be enough;
    /// being called at all fails the test.
    /// </summary>
    private static string NoHome() => throw new InvalidOperationException("the real home must not be asked for");

    public static TheoryData<string[], string, string, string> Cases => new()
    {
        {
            ["HOME", "/home/ann"],
            "/home/ann/.local/share/sundeck", "/home/ann/.config/sundeck", "/home/ann/.local/state/sundeck"
        },
        {
            ["HOME", "/home/ann", "XDG_DATA_HOME", "/data", "XDG_CONFIG_HOME", "/cfg", "XDG_STATE_HOME", "/st"],
            "/data/sundeck", "/cfg/sundeck", "/st/sundeck"
        },
        {
            // Relative and empty values are ignored, as the base-directory convention says.
            ["HOME", "/home/ann", "XDG_DATA_HOME", "rel/data", "XDG_CONFIG_HOME", ""],
            "/home/ann/.local/share/sundeck", "/home/ann/.config/sundeck", "/home/ann/.local/state/sundeck"
        },
        {
            // Every XDG folder set: HOME is never needed.
            ["XDG_DATA_HOME", "/d", "XDG_CONFIG_HOME", "/c", "XDG_STATE_HOME", "/s"],
            "/d/sundeck", "/c/sundeck", "/s/sundeck"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Folders_follow_the_environment(string[] env, string data, string config, string state)
    {
        DataPaths paths = DataPaths.Resolve(null, Env(env), NoHome);
        Assert.Equal(data, paths.DataDirectory);
        Assert.Equal(config, paths.ConfigDirectory);
        Assert.Equal(state, paths.StateDirectory);
        Assert.False(paths.IsOverridden);
        // The settings, analytics and log files all lie in the data folder, even when a separate
        // state folder is set.
        Assert.Equal(Path.Combine(data, "settings.json"), paths.SettingsFile);
        Assert.Equal(Path.Combine(data, "analytics.jsonl"), paths.AnalyticsFile);
        Assert.Equal(Path.Combine(data, "sundeck.log"), paths.LogFile);
    }

    /// <summary>
    /// An empty string from the callback counts as having no home.
    /// </summary>
    [Fact]
    public void Without_HOME_the_fallback_home_is_used_and_without_any_the_error_says_what_to_do()
    {
        Assert.Equal("/fallback/.local/share/sundeck", DataPaths.Resolve(null, Env(), () => "/fallback").DataDirectory);
        var e = Assert.Throws<InvalidOperationException>(() => DataPaths.Resolve(null, Env(), () => ""));
        Assert.Contains("--data-dir", e.Message);
    }

    /// <summary>
    /// Both spellings are accepted, other options around them are skipped, and when the option is
    /// repeated the last one wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/x" }, "/tmp/x")]
    [InlineData(new[] { "--headless", "--data-dir=/tmp/y", "--frames", "10" }, "/tmp/y")]
    [InlineData(new[] { "--data-dir", "/tmp/a", "--data-dir", "/tmp/b" }, "/tmp/b")]
    public void Data_dir_puts_everything_in_one_folder(string[] args, string dir)
    {
        // HOME and XDG_CONFIG_HOME are set to show that the option overrides them for all three
        // folders.
        DataPaths paths = DataPaths.FromCommandLine(args, Env("HOME", "/home/ann", "XDG_CONFIG_HOME", "/cfg"));
        Assert.True(paths.IsOverridden);
        Assert.Equal(dir, paths.DataDirectory);
        Assert.Equal(dir, paths.ConfigDirectory);
        Assert.Equal(dir, paths.StateDirectory);
        Assert.Equal(Path.Combine(dir, "window.json"), paths.WindowStateFile);
    }

    /// <summary>
    /// Three ways to leave out the folder: nothing follows, another option follows and must not be
    /// taken for a folder name, or the value after '=' is empty.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir --headless")]
    [InlineData("--data-dir=")]
    public void Data_dir_without_a_folder_is_a_clear_error(string commandLine)
    {
        string[] args = commandLine.Split(' ');
        var e = Assert.Throws<ArgumentException>(() => DataPaths.FromCommandLine(args, Env("HOME", "/h")));
        Assert.Contains("--data-dir needs a folder", e.Message);
    }

    [Fact]
    public void A_relative_data_dir_is_made_absolute_and_EnsureCreated_makes_it()
    {
        using var temp = new TempDirectory();
        // Builds a path relative to the current folder that still leads into the temporary one, so
        // the absolute result can be checked by looking for run1 there.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(temp.Path, "run1"));
        DataPaths paths = DataPaths.InDirectory(relative);
        Assert.True(Path.IsPathFullyQualified(paths.DataDirectory));
        paths.EnsureCreated();
        Assert.True(Directory.Exists(Path.Combine(temp.Path, "run1")));
    }
}
