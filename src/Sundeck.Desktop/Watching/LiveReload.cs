using System.Diagnostics;
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Scenes;
using Sundeck.Engine.Scenes.Building;
using Sundeck.Game.Player;

namespace Sundeck.Desktop.Watching;

/// <summary>
/// <c>--watch</c>: when a file of the running level is saved, the level is read and checked again once the files
/// have been quiet for <see cref="QuietTime"/> (a burst of saves reloads once), and if it passes it replaces the
/// running scene between two frames: the stored progress carries over as at any load, and the player stands where
/// it stood. A level that fails keeps the last good scene running; its errors stay in <see cref="Errors"/> (the
/// window shows them) until a save fixes them. Nothing stored is written by a reload that fails.
/// </summary>
public sealed class LiveReload : IDisposable
{
    public static readonly TimeSpan QuietTime = TimeSpan.FromMilliseconds(120);

    private readonly World _world;
    private readonly SceneLoader _loader;
    private readonly string _sceneName;
    private readonly string _rootFile;
    private readonly SceneWatcher _watcher;
    private long _handled;
    private long _handledFolders;
    private DateTime? _savedAt;

    /// <param name="world">The world playing the level.</param>
    /// <param name="loader">Reads and checks the level's files.</param>
    /// <param name="sceneName">The name the level was loaded by (reloads of the game go on using it).</param>
    /// <param name="rootFile">The level's root file.</param>
    /// <param name="files">Every file the running level was read from.</param>
    /// <param name="poll">Watch on a thread of its own; false: only when <see cref="Poll"/> is called (tests).</param>
    public LiveReload(World world, SceneLoader loader, string sceneName, string rootFile, IReadOnlyList<string> files, bool poll = true)
    {
        _world = world;
        _loader = loader;
        _sceneName = sceneName;
        _rootFile = rootFile;
        _watcher = new SceneWatcher(files.Count > 0 ? files : [rootFile], poll);
    }

    /// <summary>The faults of the last save that did not pass; empty while the running level is the saved one.</summary>
    public IReadOnlyList<SceneError> Errors { get; private set; } = [];

    /// <summary>How many times the level was reloaded.</summary>
    public int Reloads { get; private set; }

    /// <summary>Milliseconds from the last reload's save to its first frame on screen; null before that frame.</summary>
    public double? LastLatencyMs { get; private set; }

    /// <summary>The files watched now.</summary>
    public List<string> WatchedFiles => _watcher.Files();

    /// <summary>Looks at the files at once (tests; the watcher's thread does it otherwise).</summary>
    public bool Poll() => _watcher.Poll();

    /// <summary>
    /// Between frames, before the next one: reloads or records the errors when a change has been quiet long enough.
    /// True when the scene was replaced.
    /// </summary>
    public bool Update() => Update(Stopwatch.GetTimestamp());

    /// <summary><see cref="Update()"/> at a given <see cref="Stopwatch"/> time (tests).</summary>
    public bool Update(long now)
    {
        long changes = _watcher.Changes, folders = _watcher.FolderChanges;
        // A folder's change alone (an editor's temporary file) reloads nothing; while the level fails it is worth a
        // look, since the file it lacks may just have been made.
        bool due = changes != _handled || (Errors.Count > 0 && folders != _handledFolders);
        if (!due || Stopwatch.GetElapsedTime(_watcher.LastChange, now) < QuietTime) return false;
        _handled = changes;
        _handledFolders = folders;
        return Attempt();
    }

    /// <summary>The host drew the first frame after a reload: the time from the save to that frame is measured.</summary>
    public void FrameShown(TextWriter? report = null)
    {
        if (_savedAt is not DateTime saved) return;
        _savedAt = null;
        LastLatencyMs = Math.Max(0, (DateTime.UtcNow - saved).TotalMilliseconds);
        string line = $"level reloaded ({Reloads}): {LastLatencyMs:F0} ms from the save to the new frame";
        _world.Log.Info(line);
        report?.WriteLine(line);
    }

    private bool Attempt()
    {
        DateTime saved = _watcher.LastWriteUtc;
        if (!_loader.TryLoad(_rootFile, out SceneFile? file, out IReadOnlyList<SceneError> errors) || file == null)
        {
            Fail(errors.Count > 0 ? errors : [new SceneError(_rootFile, 0, 0, "", "the level could not be read")]);
            return false;
        }
        Transform? player = PlayerInstance.In(_world)?.Transform;
        (Vector3, Quaternion)? place = player != null ? (player.Position, player.Rotation) : null;
        try
        {
            _world.LoadScene(new YamlSceneSource(file, _sceneName));
        }
        catch (Exception e) when (e is SceneLoadException or InvalidOperationException)
        {
            Fail([new SceneError(_rootFile, 0, 0, "", e.Message)]);
            return false;
        }
        if (place is var (position, rotation)) PlayerInstance.In(_world)?.KeepPlace(position, rotation);
        _watcher.Watch(file.Files);
        Errors = [];
        Reloads++;
        _savedAt = saved;
        return true;
    }

    private void Fail(IReadOnlyList<SceneError> errors)
    {
        bool fresh = Errors.Count == 0;
        Errors = errors;
        // A new include that does not exist yet is watched too: creating it is the fix.
        var named = new List<string>();
        foreach (SceneError e in errors)
            if (e.Line > 0 && e.File.Length > 0) named.Add(e.File);
        _watcher.Add(named);
        _world.Log.Warn($"the saved level does not load ({SceneError.CountIn(errors)} error(s)); the last good one plays on{(fresh ? "" : " (still)")}");
        foreach (SceneError e in errors) _world.Log.Warn("  " + e);
    }

    public void Dispose() => _watcher.Dispose();
}
