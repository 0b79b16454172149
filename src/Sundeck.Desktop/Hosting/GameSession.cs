using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Menus;
using Sundeck.Desktop.Recording;
using Sundeck.Engine;
using Sundeck.Engine.Analytics;
using Sundeck.Engine.Logging;
using Sundeck.Engine.Scenes;
using Sundeck.Engine.Scenes.Building;
using Sundeck.Engine.Storage;

namespace Sundeck.Desktop.Hosting;

/// <summary>
/// One run of the game: the data folders, the log, the settings store, the analytics client and the world with
/// its scene loaded. <see cref="Start(CommandLineOptions, IPlatform, RecordHeader?)"/> refuses a missing or bad scene before any window opens.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string DefaultScene = "content/scenes/venue.yaml";
    public const string SandboxScene = "content/scenes/sandbox.yaml";

    private readonly FileLogSink? _fileLog;
    private readonly AnalyticsClient? _analytics;
    private readonly DataDirectoryLock? _folderLock;
    private bool _closed;

    private GameSession(World world, DataPaths paths, SceneLibrary library, FileLogSink? fileLog, AnalyticsClient? analytics, DataDirectoryLock? folderLock)
    {
        _folderLock = folderLock;
        World = world;
        Paths = paths;
        Library = library;
        _fileLog = fileLog;
        _analytics = analytics;
    }

    public World World { get; }

    public DataPaths Paths { get; }

    public SceneLibrary Library { get; }

    /// <summary>
    /// Why nothing of this session can be saved ("the data folder DIR cannot be written (why)", or the settings
    /// file that could not be read and is left as it is); null while saving works. The window offers the choice.
    /// </summary>
    public string? NotSavingReason { get; private init; }

    /// <summary>The scene as it was asked for (a name or a path) and loaded first.</summary>
    public string SceneName { get; private set; } = "";

    /// <summary>The checked scene loaded first: its <see cref="SceneFile.Files"/> are every file it was read from.</summary>
    public SceneFile? Scene { get; private set; }

    /// <summary>Every stored int as the scene was created (after --reset cleared them): what a record starts from.</summary>
    public Dictionary<string, int> StartInts { get; } = new(StringComparer.Ordinal);

    /// <summary>Every stored float as the scene was created.</summary>
    public Dictionary<string, float> StartFloats { get; } = new(StringComparer.Ordinal);

    /// <summary>The folder holding content/ (fonts, textures, scenes).</summary>
    public string ContentRoot => Library.ContentRoot;

    /// <summary>The loader for the engine's, the game's and the sandbox's components.</summary>
    public static SceneLoader CreateLoader() =>
        new(typeof(Sundeck.Game.Flow.GameManager).Assembly, typeof(GameSession).Assembly);

    /// <summary>The scene to play: the one asked for, else the venue, else (while the venue is not built yet) the sandbox.</summary>
    public static string ChooseScene(string? asked, string contentRoot)
    {
        if (asked != null) return asked;
        return File.Exists(Path.Combine(contentRoot, DefaultScene)) ? DefaultScene : SandboxScene;
    }

    /// <summary>
    /// Opens the services and loads the scene. With <c>--reset</c> every stored setting is deleted before the
    /// scene is created (so nothing of the old progress is read at creation); after the load and before the
    /// first frame every <see cref="IEnvironmentReset"/> of the scene runs (the game manager renumbers its areas
    /// there): the same path as the menu's reset, <see cref="ProgressReset"/>.
    /// </summary>
    /// <remarks>
    /// A data folder that cannot be written (a read-only disk, no inode left, no permission) is not mistaken for a
    /// folder in use: in the window the game plays without saving (the store reads what is there and writes
    /// nothing, said once in the log and shown on screen for the whole session); headless, where nobody would see
    /// the notice, it refuses with the folder's path and the reason.
    /// </remarks>
    /// <param name="options">What the command line asked for.</param>
    /// <param name="platform">The window's platform, or the headless one.</param>
    /// <param name="replay">
    /// A record to play back: the session starts from its stored values and seed, in memory only (nothing stored
    /// on disk is read or written, no analytics are sent), with its scene unless --scene names one.
    /// </param>
    /// <exception cref="SessionException">The data folder or the scene cannot be used; the message says why.</exception>
    public static GameSession Start(CommandLineOptions options, IPlatform platform, RecordHeader? replay = null)
    {
        DataPaths paths;
        try
        {
            paths = DataPaths.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            throw new SessionException($"cannot use the data folder: {e.Message}");
        }
        DataDirectoryLock? folderLock = null;
        string? unwritable = null;
        try
        {
            paths.EnsureCreated();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unwritable = DataDirectoryLock.CannotWrite(paths.DataDirectory, e);
        }
        // Held for the whole session: a second game on the same folder stops here, before it touches any file.
        if (unwritable == null)
        {
            if (!DataDirectoryLock.TryAcquire(paths.DataDirectory, out folderLock, out string lockError, out bool inUse))
            {
                if (inUse || !Directory.Exists(paths.DataDirectory)) throw new SessionException(lockError);
                unwritable = lockError;
            }
            else unwritable = DataDirectoryLock.WriteProblem(paths.DataDirectory);
        }
        // A replay writes nothing there, so it plays in a folder that cannot be written.
        if (unwritable != null && options.Headless && replay == null)
        {
            folderLock?.Dispose();
            throw new SessionException($"{unwritable}: nothing could be saved. Play in the window to play without saving, " +
                $"or choose a folder that can be written ({DataPaths.DataDirOption} DIR)");
        }
        try
        {
            return Start(options, platform, paths, folderLock, unwritable, replay);
        }
        catch
        {
            folderLock?.Dispose();
            throw;
        }
    }

    private static GameSession Start(CommandLineOptions options, IPlatform platform, DataPaths paths, DataDirectoryLock? folderLock, string? unwritable, RecordHeader? replay)
    {
        var log = new Log();
        log.AddSink(new StderrLogSink());
        FileLogSink? fileLog = null;
        if (unwritable != null) log.Error($"{unwritable}; nothing can be saved this session: progress made now is lost when the game closes");
        else
        {
            try
            {
                fileLog = new FileLogSink(paths.LogFile);
                log.AddSink(fileLog);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"cannot write {paths.LogFile}: {e.Message}; logging to stderr only");
            }
        }

        var library = new SceneLibrary(CreateLoader());
        string scene = ChooseScene(options.ScenePath ?? replay?.Scene, library.ContentRoot);
        string file = library.PathOf(scene);
        if (!File.Exists(file))
        {
            fileLog?.Dispose();
            throw new SessionException($"scene file not found: {file}");
        }

        Uri? endpoint = null;
        if (options.AnalyticsUrl != null && !AnalyticsClient.TryParseEndpoint(options.AnalyticsUrl, out endpoint, out string why))
        {
            fileLog?.Dispose();
            throw new SessionException($"--analytics-url: {why}");
        }
        SettingsStore settings = replay != null ? StoreOf(replay) : SettingsStore.Open(paths.SettingsFile, log, saving: unwritable == null);
        AnalyticsClient? analytics = replay != null ? null : new AnalyticsClient(paths.AnalyticsFile, new AnalyticsOptions { Endpoint = endpoint, Log = log });
        var world = new World(new WorldOptions
        {
            Settings = settings, Analytics = analytics ?? (IAnalytics)new MemoryAnalytics(), Log = log, Platform = platform, Seed = replay?.Seed ?? options.Seed,
        });
        library.Attach(world);
        var session = new GameSession(world, paths, library, fileLog, analytics, folderLock)
        {
            SceneName = scene,
            NotSavingReason = unwritable ?? (settings.SaveStatus == SaveStatus.Off ? $"{paths.SettingsFile} cannot be read; it is left as it is" : null),
        };
        if (session.NotSavingReason != null && unwritable == null && options.Headless && replay == null)
        {
            // As for a folder that cannot be written: headless, nobody would see the notice.
            session.Close();
            throw new SessionException($"{session.NotSavingReason}: nothing could be saved over it. Play in the window to play " +
                "from the backup without saving, or make the file readable");
        }
        try
        {
            if (options.Reset) settings.DeleteAll();
            settings.CopyTo(session.StartInts, session.StartFloats);
            // Loaded from the source read here, so the session knows every file the scene came from.
            YamlSceneSource source = library.Resolve(scene) ?? throw new SessionException($"scene file not found: {file}");
            session.Scene = source.File;
            world.RegisterScene(source);
            if (options.Reset) ProgressReset.Start(world, scene);
            else
            {
                world.LoadScene(scene);
                // A record made with --reset starts from the cleared store it holds; its scene's resets run again.
                if (replay?.Reset == true) ProgressReset.ResetComponents(world);
            }
        }
        catch (SessionException)
        {
            session.Close();
            throw;
        }
        catch (SceneLoadException e)
        {
            session.Close();
            throw new SessionException(e.Message);
        }
        catch (InvalidOperationException e)
        {
            session.Close();
            throw new SessionException(e.Message);
        }
        return session;
    }

    private static SettingsStore StoreOf(RecordHeader replay)
    {
        var store = new SettingsStore();
        foreach (KeyValuePair<string, int> pair in replay.StartInts) store.SetInt(pair.Key, pair.Value);
        foreach (KeyValuePair<string, float> pair in replay.StartFloats) store.SetFloat(pair.Key, pair.Value);
        return store;
    }

    /// <summary>Saves what is pending (settings, analytics) and closes the files. Safe to call twice.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        // Components store their last state (the player's position) before the final flush.
        World.Quit();
        try { World.Settings.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { World.Log.Error($"settings not saved: {e.Message}"); }
        World.Settings.Dispose();
        // Disposing writes what is left (it starts the writer itself) and waits a bounded time for it.
        _analytics?.Dispose();
        _fileLog?.Dispose();
        // Last: the folder is free only once everything in it is written.
        _folderLock?.Dispose();
    }

    public void Dispose() => Close();
}
