/*
 * Produces the layout that RecordReader reads, so a change of field order or width here needs the
 * same change there and a new RecordFormat.Version. The constructor writes the header, the two
 * Write methods append entries and count them, and Finish stores those counts in the end mark.
 * Call Finish after the last entry and before Dispose, which does not write the mark itself.
 */
using System.IO.Compression;
using System.Text;

namespace Sundeck.Desktop.Recording;

/// <summary>Writes a session record (<see cref="RecordFormat"/>) as the session plays: the header at once, then each frame and check.</summary>
public sealed class RecordWriter : IDisposable
{
    private readonly FileStream _file;
    private readonly GZipStream _zip;
    private readonly BinaryWriter _out;
    private bool _finished;

    /// <exception cref="IOException">The file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be made.</exception>
    public RecordWriter(string path, RecordHeader header)
    {
        // Replaces a file already at this path; others may open it for reading meanwhile.
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        // Magic and version go straight to the file, before the gzip stream is made, so a reader
        // can refuse a wrong file without unpacking it.
        _file.Write(RecordFormat.Magic);
        _file.Write(BitConverter.GetBytes(RecordFormat.Version));
        _zip = new GZipStream(_file, CompressionLevel.Fastest);
        _out = new BinaryWriter(_zip, Encoding.UTF8);
        Text(header.BuildId);
        Text(header.SceneHash);
        Text(header.Scene);
        _out.Write(header.Seed);
        _out.Write(header.Reset);
        // The count goes first because the pairs have no terminator.
        _out.Write(header.StartInts.Count);
        foreach (KeyValuePair<string, int> pair in header.StartInts)
        {
            Text(pair.Key);
            _out.Write(pair.Value);
        }
        _out.Write(header.StartFloats.Count);
        foreach (KeyValuePair<string, float> pair in header.StartFloats)
        {
            Text(pair.Key);
            _out.Write(pair.Value);
        }
    }

    public long Frames { get; private set; }

    public int Checks { get; private set; }

    public void Write(in RecordedFrame f)
    {
        _out.Write(RecordFormat.FrameTag);
        _out.Write(f.Dt);
        _out.Write(f.Horizontal);
        _out.Write(f.Vertical);
        _out.Write(f.PointerX);
        _out.Write(f.PointerY);
        // The reset shares the byte with the pointer flags, in the top bit: flags 0x05 with a
        // reset become 0x85.
        _out.Write((byte)(f.PointerFlags | (f.ProgressReset ? RecordFormat.ProgressResetFlag : 0)));
        _out.Write(f.KeysDown);
        _out.Write(f.KeysHeld);
        RecordedClick[]? clicks = f.Clicks;
        // The count has one byte, so of 300 clicks the first 255 are written; null is written as
        // 0.
        int count = clicks == null ? 0 : Math.Min(clicks.Length, byte.MaxValue);
        _out.Write((byte)count);
        for (int i = 0; i < count; i++)
        {
            _out.Write(clicks![i].Index);
            Text(clicks[i].Path);
        }
        Frames++;
    }

    public void Write(StateCheck c)
    {
        _out.Write(RecordFormat.CheckTag);
        _out.Write(c.Frame);
        _out.Write(c.Time);
        _out.Write(c.Positions);
        _out.Write(c.ActiveObjects);
        _out.Write(c.Player.HasValue);
        if (c.Player is System.Numerics.Vector3 p)
        {
            _out.Write(p.X);
            _out.Write(p.Y);
            _out.Write(p.Z);
        }
        _out.Write(c.Wallet.HasValue);
        // A missing wallet still writes a 0, which the flag before it tells apart from a real 0.
        _out.Write(c.Wallet ?? 0);
        _out.Write(c.Clients);
        _out.Write(c.Stored);
        _out.Write(c.StoredCount);
        _out.Write(c.StoredChanges.Count);
        foreach (StoredChange change in c.StoredChanges)
        {
            Text(change.Key);
            _out.Write((byte)change.Kind);
            _out.Write(change.Bits);
        }
        _out.Write(c.Groups.Count);
        foreach (KeyValuePair<string, ulong> group in c.Groups)
        {
            Text(group.Key);
            _out.Write(group.Value);
        }
        Checks++;
    }

    /// <summary>Writes the end mark; a record without one is refused as cut short.</summary>
    public void Finish()
    {
        if (_finished) return;
        // Set before writing, so a second call adds no second end mark, which the reader would
        // refuse as data after the end.
        _finished = true;
        _out.Write(RecordFormat.EndTag);
        _out.Write(Frames);
        _out.Write(Checks);
        _out.Flush();
    }

    private void Text(string text)
    {
        // Encoded first, because the prefix is the byte count: "é" is one character but has length
        // 2.
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        _out.Write(bytes.Length);
        _out.Write(bytes);
    }

    public void Dispose()
    {
        // Outermost first: closing the writer flushes what it holds into the gzip stream, which
        // completes its data while the file is still open.
        _out.Dispose();
        _zip.Dispose();
        _file.Dispose();
    }
}
