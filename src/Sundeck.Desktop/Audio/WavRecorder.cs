using System.Buffers.Binary;

namespace Sundeck.Desktop.Audio;

/// <summary>
/// Writes mixed samples to a 16-bit mono PCM WAV file as they come (a recording of what the game plays, to listen
/// to or measure). The header's sizes are filled in when the recorder is disposed.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream _stream;
    private readonly byte[] _chunk = new byte[8192];
    private long _samples;
    private bool _closed;

    public WavRecorder(Stream stream)
    {
        _stream = stream;
        _stream.Write(Header(0));
    }

    /// <summary>Samples written so far.</summary>
    public long Samples => _samples;

    /// <summary>Opens (or replaces) a WAV file at <paramref name="path"/>, creating its folder.</summary>
    public static WavRecorder Create(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new WavRecorder(new FileStream(path, FileMode.Create, FileAccess.Write));
    }

    public void Append(ReadOnlySpan<short> samples)
    {
        while (samples.Length > 0)
        {
            int n = Math.Min(samples.Length, _chunk.Length / 2);
            for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(_chunk.AsSpan(i * 2), samples[i]);
            _stream.Write(_chunk, 0, n * 2);
            _samples += n;
            samples = samples[n..];
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (_stream.CanSeek)
        {
            _stream.Position = 0;
            _stream.Write(Header(_samples));
        }
        _stream.Dispose();
    }

    private static byte[] Header(long samples)
    {
        uint data = (uint)Math.Min(samples * 2, uint.MaxValue - HeaderBytes);
        var h = new byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), data + HeaderBytes - 8);
        "WAVEfmt "u8.CopyTo(h.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(22), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(24), Synth.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(28), Synth.SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), data);
        return h;
    }
}
