/*
 * Turns a canvas into the bytes of a complete PNG in memory. Encode writes the signature, then
 * sends the header, the compressed rows and an empty end marker through Chunk, in the order PNG
 * requires. Chunk frames each with its length, name and table-driven checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sundeck.Bot;

/// <summary>Encodes an RGB picture as a PNG file (8-bit colour, no filter, zlib-compressed).</summary>
public static class PngWriter
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(PixelCanvas canvas)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, canvas.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], canvas.Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // truecolour
        Chunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // Disposing the compressor flushes its last bytes and zlib's trailer, so raw is complete
        // only after this block; leaveOpen keeps raw itself open.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            byte[] row = new byte[1 + canvas.Width * 3];
            for (int y = 0; y < canvas.Height; y++)
            {
                // Filter type 0 precedes the pixels: a canvas 2 wide gives rows of 1 + 2 * 3 = 7
                // bytes.
                row[0] = 0;
                canvas.CopyRow(y, row.AsSpan(1));
                z.Write(row);
            }
        }
        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        output.Write(four);
        Span<byte> name = stackalloc byte[4];
        for (int i = 0; i < 4; i++) name[i] = (byte)type[i];
        output.Write(name);
        output.Write(data);
        // The CRC covers name and data but not the length; inverting only before and after the
        // chained calls makes them equal one pass over both.
        uint crc = Crc(Crc(0xFFFFFFFFu, name), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        output.Write(four);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Bits are consumed lowest first, matching the right shift in Crc.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
