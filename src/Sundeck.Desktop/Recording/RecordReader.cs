/*
 * Reads back the byte layout that RecordWriter produces. Open checks the plain magic and version,
 * then unpacks and reads the header; after that the caller repeats Next until it answers End,
 * taking Frame or Check according to the answer. The running counts Frames and Checks also serve
 * as a test of the file: state checks and the end mark have to agree with them. Nothing in the
 * stream names a field, so the read methods must take fields in the same order and width as the
 * writer puts them.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Sundeck.Desktop.Recording;

/// <summary>
/// Reads a session record entry by entry, holding one at a time (a record of a day's play stays out of memory).
/// Every fault of the file — not a record, another format, damage, a file cut short — is a
/// <see cref="RecordException"/> naming the file and what was found, never another exception.
/// </summary>
public sealed class RecordReader : IDisposable
{
    private readonly string _path;
    private readonly Stream _file;
    private readonly BinaryReader _in;
    /// <summary>
    /// Set once the end mark has been verified; from then on Next answers without touching the
    /// stream.
    /// </summary>
    private bool _ended;

    private RecordReader(string path, Stream file, BinaryReader reader, RecordHeader header)
    {
        _path = path;
        _file = file;
        _in = reader;
        Header = header;
    }

    public RecordHeader Header { get; }

    /// <summary>The frame just read (after <see cref="Next"/> answered <see cref="RecordEntry.Frame"/>).</summary>
    public RecordedFrame Frame { get; private set; }

    /// <summary>The check just read (after <see cref="Next"/> answered <see cref="RecordEntry.Check"/>).</summary>
    public StateCheck? Check { get; private set; }

    /// <summary>Frames read so far.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Checks read so far; the end mark must give the same number.
    /// </summary>
    public int Checks { get; private set; }

    /// <exception cref="RecordException">The file is missing, unreadable, not a record or damaged in its header.</exception>
    public static RecordReader Open(string path)
    {
        Stream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordException($"cannot read the record {path}: {e.Message}");
        }
        try
        {
            // The magic is 15 bytes and the version 4, so 19 bytes are read uncompressed. A
            // shorter file fills less of the span and is reported as not being a record, instead
            // of as an end-of-stream error.
            Span<byte> start = stackalloc byte[RecordFormat.Magic.Length + 4];
            if (file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < start.Length || !start[..RecordFormat.Magic.Length].SequenceEqual(RecordFormat.Magic))
                throw new RecordException($"{path} is not a Sundeck session record");
            int version = BitConverter.ToInt32(start[RecordFormat.Magic.Length..]);
            if (version != RecordFormat.Version)
                throw new RecordException($"{path} is a record of format {version}; this build reads format {RecordFormat.Version}");
            // The file now stands just past the version, where the gzip data begins.
            var reader = new BinaryReader(new GZipStream(file, CompressionMode.Decompress), Encoding.UTF8);
            RecordHeader header = ReadHeader(reader, path);
            return new RecordReader(path, file, reader, header);
        }
        catch (Exception e) when (e is not RecordException)
        {
            // No reader exists yet to own the file, so both catches close it. This one rewords a
            // foreign exception; the bare one below lets a RecordException, which already has its
            // message, through unchanged.
            file.Dispose();
            throw Damaged(path, "its header", e);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Reads the whole file through and checks it ends with a matching end mark: the frames and checks it holds.</summary>
    /// <exception cref="RecordException">The file is damaged or cut short.</exception>
    public static (RecordHeader Header, long Frames, int Checks) Verify(string path)
    {
        using RecordReader reader = Open(path);
        // Stops at a verified end mark or by the exception Next throws, since a file that runs out
        // raises one too.
        while (reader.Next() != RecordEntry.End) { }
        return (reader.Header, reader.Frames, reader.Checks);
    }

    /// <summary>Reads the next entry. After <see cref="RecordEntry.End"/> it answers End again.</summary>
    /// <exception cref="RecordException">The file is damaged or cut short.</exception>
    public RecordEntry Next()
    {
        if (_ended) return RecordEntry.End;
        try
        {
            // Read from the stream itself because it answers -1 at the end, where
            // BinaryReader.ReadByte would throw; that gives the missing end mark its own case
            // below.
            int tag = _in.BaseStream.ReadByte();
            switch (tag)
            {
                case RecordFormat.FrameTag:
                    Frame = ReadFrame();
                    // Counted after the entry is complete, so messages from inside ReadFrame name
                    // the frame being read as Frames + 1.
                    Frames++;
                    return RecordEntry.Frame;
                case RecordFormat.CheckTag:
                    Check = ReadCheck();
                    Checks++;
                    return RecordEntry.Check;
                case RecordFormat.EndTag:
                    long frames = _in.ReadInt64();
                    int checks = _in.ReadInt32();
                    // Catches entries lost or added: an end mark saying 600 frames after 599 were
                    // read is refused.
                    if (frames != Frames || checks != Checks)
                        throw new RecordException($"{_path} is damaged: its end mark counts {frames} frames and {checks} checks, the file holds {Frames} and {Checks}");
                    if (_in.BaseStream.ReadByte() >= 0) throw new RecordException($"{_path} is damaged: there is data after its end mark");
                    _ended = true;
                    return RecordEntry.End;
                case -1:
                    throw CutShort();
                default:
                    throw new RecordException($"{_path} is damaged after frame {Frames}: an entry of unknown kind (0x{tag:X2})");
            }
        }
        catch (EndOfStreamException)
        {
            // EndOfStreamException is an IOException, so this clause must come before the general
            // one to keep the cut-short message.
            throw CutShort();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or DecoderFallbackException)
        {
            throw Damaged(_path, $"after frame {Frames}", e);
        }
    }

    private RecordException CutShort() =>
        new($"{_path} is cut short: it ends after frame {Frames} without its end mark (was the recording session killed?)");

    private static RecordException Damaged(string path, string where, Exception e) => e is EndOfStreamException
        ? new RecordException($"{path} is cut short in {where}")
        : new RecordException($"{path} is damaged in {where}: {e.Message}");

    private RecordedFrame ReadFrame()
    {
        float dt = _in.ReadSingle();
        // NaN and infinity are refused first; what remains must lie in 0..1 s, both ends included.
        if (!float.IsFinite(dt) || dt < 0f || dt > RecordFormat.MaxFrameTime)
            throw new RecordException($"{_path} is damaged at frame {Frames + 1}: a frame time of {dt} s");
        float h = Finite(_in.ReadSingle()), v = Finite(_in.ReadSingle());
        float x = Finite(_in.ReadSingle()), y = Finite(_in.ReadSingle());
        byte flags = _in.ReadByte();
        ulong down = _in.ReadUInt64(), held = _in.ReadUInt64();
        // A single byte, so a frame holds at most 255 clicks; with none, the array stays null.
        int count = _in.ReadByte();
        RecordedClick[]? clicks = null;
        if (count > 0)
        {
            clicks = new RecordedClick[count];
            for (int i = 0; i < count; i++)
            {
                int index = _in.ReadInt32();
                if (index < 0) throw new RecordException($"{_path} is damaged at frame {Frames + 1}: a click on button {index}");
                clicks[i] = new RecordedClick(index, Text(_in, _path));
            }
        }
        // The top bit is split off from the pointer flags: a stored 0x85 gives flags 0x05 and a
        // progress reset.
        return new RecordedFrame(dt, h, v, x, y, (byte)(flags & ~RecordFormat.ProgressResetFlag), down, held, clicks,
            (flags & RecordFormat.ProgressResetFlag) != 0);
    }

    private StateCheck ReadCheck()
    {
        long frame = _in.ReadInt64();
        // A check belongs to the frames before it: after 120 frames have been read it must say
        // 120.
        if (frame != Frames) throw new RecordException($"{_path} is damaged after frame {Frames}: a state check for frame {frame}");
        double time = _in.ReadDouble();
        ulong positions = _in.ReadUInt64();
        int active = _in.ReadInt32();
        // The three coordinates are in the stream only when the leading flag is true. Arguments
        // are evaluated left to right, which keeps X, Y, Z in file order.
        Vector3? player = _in.ReadBoolean() ? new Vector3(_in.ReadSingle(), _in.ReadSingle(), _in.ReadSingle()) : null;
        bool hasWallet = _in.ReadBoolean();
        // Unlike the player's position, this number is present even without a wallet; it must be
        // read to stay in step and is dropped below.
        int wallet = _in.ReadInt32();
        int clients = _in.ReadInt32();
        ulong stored = _in.ReadUInt64();
        int storedCount = _in.ReadInt32();
        // The count is checked before it sizes the array, so a damaged number cannot ask for a
        // huge allocation.
        int changes = Count(_in.ReadInt32());
        var list = new StoredChange[changes];
        for (int i = 0; i < changes; i++)
        {
            string key = Text(_in, _path);
            byte kind = _in.ReadByte();
            if (kind > (byte)StoredChangeKind.Float) throw new RecordException($"{_path} is damaged after frame {Frames}: a stored change of kind {kind}");
            // Both kinds carry their value as the same 32 bits, read here as an integer and left
            // uninterpreted.
            list[i] = new StoredChange(key, (StoredChangeKind)kind, _in.ReadInt32());
        }
        int groupCount = Count(_in.ReadInt32());
        var groups = new Dictionary<string, ulong>(groupCount, StringComparer.Ordinal);
        // C# evaluates the index before the right-hand side, so the key is read before its value,
        // as written. A repeated key keeps the last value.
        for (int i = 0; i < groupCount; i++) groups[Text(_in, _path)] = _in.ReadUInt64();
        return new StateCheck(frame, time, positions, active, player, hasWallet ? wallet : null, clients, stored, storedCount) { StoredChanges = list, Groups = groups };
    }

    private static RecordHeader ReadHeader(BinaryReader r, string path)
    {
        string build = Text(r, path), scene = Text(r, path), name = Text(r, path);
        int seed = r.ReadInt32();
        bool reset = r.ReadBoolean();
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        int n = Count(r.ReadInt32(), path);
        for (int i = 0; i < n; i++) ints[Text(r, path)] = r.ReadInt32();
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        n = Count(r.ReadInt32(), path);
        for (int i = 0; i < n; i++) floats[Text(r, path)] = r.ReadSingle();
        return new RecordHeader(build, scene, name, seed, reset, ints, floats);
    }

    private int Count(int n) => Count(n, _path);

    /// <summary>
    /// Accepts 0 to 100,000 inclusive; also used for the group list of a check, though the message
    /// speaks of stored values.
    /// </summary>
    private static int Count(int n, string path) =>
        n is < 0 or > RecordFormat.MaxStored ? throw new RecordException($"{path} is damaged: a list of {n} stored values") : n;

    private float Finite(float value) =>
        float.IsFinite(value) ? value : throw new RecordException($"{_path} is damaged at frame {Frames + 1}: an input value that is not a number");

    /// <summary>
    /// The length counts bytes, not characters. ReadBytes returns a shorter array at the end of the
    /// stream, which is turned into an EndOfStreamException and so into a cut-short message. The
    /// strict decoder throws on invalid UTF-8 where the default one would put in replacement
    /// characters, and the callers report that as damage.
    /// </summary>
    private static string Text(BinaryReader r, string path)
    {
        int length = r.ReadInt32();
        if (length is < 0 or > RecordFormat.MaxText) throw new RecordException($"{path} is damaged: a text of {length} bytes");
        byte[] bytes = r.ReadBytes(length);
        if (bytes.Length < length) throw new EndOfStreamException();
        return new UTF8Encoding(false, true).GetString(bytes);
    }

    /// <summary>
    /// Disposing the reader closes the gzip stream and, through it, the file; the second call then
    /// has nothing left to do.
    /// </summary>
    public void Dispose()
    {
        _in.Dispose();
        _file.Dispose();
    }
}
