namespace Sundeck.Engine.Storage;

/// <summary>
/// Where the game keeps its files. The data directory holds progress (settings.json), analytics.jsonl and
/// sundeck.log; the config directory holds player preferences; the state directory holds window geometry.
/// <list type="bullet">
/// <item><c>--data-dir DIR</c>: all three are DIR, so a test or a second profile never touches the real home;</item>
/// <item>otherwise <c>$XDG_DATA_HOME/sundeck</c>, <c>$XDG_CONFIG_HOME/sundeck</c>, <c>$XDG_STATE_HOME/sundeck</c>,
/// each falling back to <c>~/.local/share</c>, <c>~/.config</c> and <c>~/.local/state</c> when unset or relative
/// (relative values are ignored, as the base-directory convention requires).</item>
/// </list>
/// Resolving touches nothing on disk; <see cref="EnsureCreated"/> makes the folders.
/// </summary>
public sealed class DataPaths
{
    public const string AppFolder = "sundeck";
    public const string DataDirOption = "--data-dir";

    private DataPaths(string data, string config, string state, bool overridden)
    {
        DataDirectory = data;
        ConfigDirectory = config;
        StateDirectory = state;
        IsOverridden = overridden;
    }

    public string DataDirectory { get; }

    public string ConfigDirectory { get; }

    public string StateDirectory { get; }

    /// <summary>True when <c>--data-dir</c> chose one folder for everything.</summary>
    public bool IsOverridden { get; }

    public string SettingsFile => Path.Combine(DataDirectory, SettingsStore.FileName);

    public string AnalyticsFile => Path.Combine(DataDirectory, "analytics.jsonl");

    public string LogFile => Path.Combine(DataDirectory, "sundeck.log");

    /// <summary>Player preferences (volume, fullscreen).</summary>
    public string PreferencesFile => Path.Combine(ConfigDirectory, "preferences.json");

    /// <summary>Window size and place between runs.</summary>
    public string WindowStateFile => Path.Combine(StateDirectory, "window.json");

    /// <summary>Everything under one folder (what <c>--data-dir DIR</c> gives).</summary>
    public static DataPaths InDirectory(string directory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        string full = Path.GetFullPath(directory);
        return new DataPaths(full, full, full, overridden: true);
    }

    /// <summary>
    /// Resolves the folders from an optional <c>--data-dir</c> value and the environment.
    /// </summary>
    /// <param name="dataDir">The <c>--data-dir</c> value, or null.</param>
    /// <param name="environment">Reads an environment variable (null when unset); tests pass a dictionary's lookup.</param>
    /// <param name="homeFallback">The home folder when HOME is unset; by default the user profile folder.</param>
    /// <exception cref="InvalidOperationException">No data directory was given and no home folder can be found.</exception>
    public static DataPaths Resolve(string? dataDir, Func<string, string?> environment, Func<string>? homeFallback = null)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (dataDir != null) return InDirectory(dataDir);
        string? home = null;
        string Home() => home ??= FindHome(environment, homeFallback);
        string data = Base(environment("XDG_DATA_HOME"), () => Path.Combine(Home(), ".local", "share"));
        string config = Base(environment("XDG_CONFIG_HOME"), () => Path.Combine(Home(), ".config"));
        string state = Base(environment("XDG_STATE_HOME"), () => Path.Combine(Home(), ".local", "state"));
        return new DataPaths(Path.Combine(data, AppFolder), Path.Combine(config, AppFolder), Path.Combine(state, AppFolder), overridden: false);
    }

    /// <summary>Resolves from the real process environment.</summary>
    public static DataPaths Resolve(string? dataDir) => Resolve(dataDir, Environment.GetEnvironmentVariable);

    /// <summary>
    /// Resolves from command-line arguments (<c>--data-dir DIR</c> or <c>--data-dir=DIR</c>; the last one wins)
    /// and the environment.
    /// </summary>
    /// <exception cref="ArgumentException"><c>--data-dir</c> has no value.</exception>
    public static DataPaths FromCommandLine(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        return Resolve(FindDataDir(args), environment);
    }

    /// <summary>The <c>--data-dir</c> value among <paramref name="args"/>, or null.</summary>
    /// <exception cref="ArgumentException"><c>--data-dir</c> has no value.</exception>
    public static string? FindDataDir(IReadOnlyList<string> args)
    {
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == DataDirOption)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new ArgumentException($"{DataDirOption} needs a folder, for example {DataDirOption} /tmp/sundeck-test.");
                found = args[++i];
            }
            else if (a.StartsWith(DataDirOption + "=", StringComparison.Ordinal))
            {
                string value = a[(DataDirOption.Length + 1)..];
                if (string.IsNullOrWhiteSpace(value))
                    throw new ArgumentException($"{DataDirOption} needs a folder, for example {DataDirOption}=/tmp/sundeck-test.");
                found = value;
            }
        }
        return found;
    }

    /// <summary>Creates the three folders if they do not exist.</summary>
    public void EnsureCreated()
    {
        Directory.CreateDirectory(DataDirectory);
        Directory.CreateDirectory(ConfigDirectory);
        Directory.CreateDirectory(StateDirectory);
    }

    private static string Base(string? value, Func<string> fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : fallback();

    private static string FindHome(Func<string, string?> environment, Func<string>? homeFallback)
    {
        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
            home = homeFallback != null
                ? homeFallback()
                : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException($"Cannot find a home folder for the game's data (HOME is not set); pass {DataDirOption} DIR.");
        return home;
    }
}
