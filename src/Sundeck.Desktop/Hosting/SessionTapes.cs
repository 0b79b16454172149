using Sundeck.Desktop.Cli;
using Sundeck.Desktop.Recording;

namespace Sundeck.Desktop.Hosting;

/// <summary>Opens the record a command line asks for (--record, --replay) and refuses one that cannot be played here.</summary>
public static class SessionTapes
{
    /// <summary>
    /// Opens the record of --replay after reading it through once: a damaged or cut file, a record of another build,
    /// or one made with another seed than --seed names is refused before anything starts.
    /// </summary>
    /// <exception cref="RecordException">The record cannot be replayed; the message says why.</exception>
    public static RecordReader OpenReplay(CommandLineOptions options)
    {
        string path = options.ReplayPath!;
        (RecordHeader header, long frames, _) = RecordReader.Verify(path);
        if (header.BuildId != BuildId.Current)
            throw new RecordException($"{path} was recorded by another build of the game (build {header.BuildId}, this one is {BuildId.Current}): replay it with the build that made it");
        if (options.SeedGiven && options.Seed != header.Seed)
            throw new RecordException($"{path} was recorded with seed {header.Seed}, not {options.Seed}: leave --seed out to replay it with its own");
        if (frames == 0) throw new RecordException($"{path} holds no frames");
        return RecordReader.Open(path);
    }

    /// <summary>
    /// The tape for a started session: the replayer of <paramref name="replay"/> once the session's scene is the
    /// recorded one, or the recorder of --record; none otherwise.
    /// </summary>
    /// <exception cref="RecordException">The scene is another than the record's, or the record cannot be written.</exception>
    public static SessionTape? Start(GameSession session, CommandLineOptions options, RecordReader? replay)
    {
        IReadOnlyList<string> files = session.Scene?.Files ?? [];
        if (replay != null)
        {
            string hash = Hash(files);
            if (hash != replay.Header.SceneHash)
                throw new RecordException($"{options.ReplayPath} was recorded on another scene ({replay.Header.Scene}, content {replay.Header.SceneHash}); " +
                    $"{session.SceneName} as it is now has content {hash}: a level changed since the record was made cannot replay it");
            return new SessionReplayer(replay);
        }
        if (options.RecordPath == null) return null;
        var header = new RecordHeader(BuildId.Current, Hash(files), session.SceneName, session.World.Random.Seed, options.Reset, session.StartInts, session.StartFloats);
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(options.RecordPath));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return new SessionRecorder(options.RecordPath, header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordException($"cannot write the record {options.RecordPath}: {e.Message}");
        }
    }

    private static string Hash(IReadOnlyList<string> files)
    {
        try { return SceneHash.Of(files); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordException($"the scene's files cannot be read again for the record: {e.Message}");
        }
    }
}
