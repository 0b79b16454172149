/*
 * Encodes a small canvas to PNG and takes the file apart again, renders the chart of an empty
 * report, and tries the axis rounding around its steps. The encoding test splits the file with
 * Chunks, inflates the single IDAT chunk and compares raw bytes with the pixels it set. The tests
 * share no state.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sundeck.Bot.Tests;

public sealed class PngWriterTests
{
    [Fact]
    public void A_picture_encodes_to_a_png_whose_pixels_read_back()
    {
        var canvas = new PixelCanvas(3, 2, 0x102030);
        canvas.Set(0, 0, 0xFF0000);
        canvas.Set(2, 1, 0x00FF7F);

        byte[] png = PngWriter.Encode(canvas);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        byte[] header = chunks[0].Data;
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // Every chunk carries the CRC of its type and data; the empty end chunk's is a known constant.
        Assert.Equal(0xAE426082u, chunks[2].Crc);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] rows = raw.ToArray();
        Assert.Equal(2 * (1 + 3 * 3), rows.Length);
        // Each row opens with a filter byte, 0 for unfiltered, then three bytes per pixel in R, G,
        // B order: the red pixel, then two of the 0x102030 background.
        Assert.Equal(new byte[] { 0, 0xFF, 0, 0, 0x10, 0x20, 0x30, 0x10, 0x20, 0x30 }, rows[..10]);
        Assert.Equal(new byte[] { 0x00, 0xFF, 0x7F }, rows[^3..]);
    }

    [Fact]
    public void The_chart_of_an_empty_report_still_draws_its_axes()
    {
        PixelCanvas chart = BotChart.Render(new BotReport(), 400, 240);
        int ink = 0;
        for (int y = 0; y < chart.Height; y++)
            for (int x = 0; x < chart.Width; x++)
                if (chart.Get(x, y) != BotChart.Background) ink++;
        // Of 96,000 pixels, 500 to 48,000 must differ from the background, so a blank chart and a
        // mostly filled one both fail.
        Assert.InRange(ink, 500, 400 * 240 / 2);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(100, 100)]
    [InlineData(101, 200)]
    [InlineData(480, 500)]
    [InlineData(501, 1000)]
    [InlineData(12000, 20000)]
    public void Chart_scales_end_on_round_figures(long value, long expected) => Assert.Equal(expected, BotChart.NiceCeiling(value));

    private static List<(string Type, byte[] Data, uint Crc)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[], uint)>();
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            byte[] data = png.AsSpan(at + 8, length).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            list.Add((type, data, crc));
            // Length, type and CRC take 4 bytes each around the data, so the empty IEND chunk
            // advances by 12, onto the end of the array.
            at += 12 + length;
        }
        return list;
    }
}
