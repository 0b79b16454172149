using System.Globalization;

namespace Sundeck.Bot;

/// <summary>The wallet of every seed of a balance run over game time, one colour per seed, on one chart.</summary>
public static class BotSeedsChart
{
    /// <summary>Distinct colours, taken in turn (more seeds than colours repeat them).</summary>
    public static readonly uint[] Colours =
    [
        0x2F6FD0, 0xE07020, 0x2FA04A, 0xC03040, 0x8050C0, 0x8C564B, 0xD060B0, 0x707070, 0xA0A020, 0x20A0B0,
    ];

    public static PixelCanvas Render(IReadOnlyList<BotSeedRun> runs, int width = 960, int height = 520)
    {
        var c = new PixelCanvas(width, height, BotChart.Background);
        float tMax = 60f;
        long yMax = 100;
        foreach (BotSeedRun run in runs)
            foreach ((float t, int w, _) in run.Report.Samples)
            {
                tMax = MathF.Max(tMax, t);
                yMax = Math.Max(yMax, w);
            }
        BotChartFrame f = BotChartFrame.Draw(c, tMax, yMax);
        for (int r = 0; r < runs.Count; r++)
        {
            uint colour = Colours[r % Colours.Length];
            List<(float Time, int Wallet, long Earned)> samples = runs[r].Report.Samples;
            for (int i = 1; i < samples.Count; i++)
                c.Line(f.X(samples[i - 1].Time), f.Y(samples[i - 1].Wallet), f.X(samples[i].Time), f.Y(samples[i].Wallet), colour, 2);
        }
        // The legend: "wallet, seed" and a swatch per seed, in rows across the top.
        int x = BotChartFrame.Left, y = 10;
        c.Text(x, y, "wallet, seed", BotChartFrame.AxisColour);
        x += PixelCanvas.TextWidth("wallet, seed") + 16;
        for (int r = 0; r < runs.Count; r++)
        {
            string label = runs[r].Seed.ToString(CultureInfo.InvariantCulture);
            int w = 20 + 6 + PixelCanvas.TextWidth(label) + 14;
            if (x + w > width - BotChartFrame.Right)
            {
                x = BotChartFrame.Left;
                y += 18;
                if (y > BotChartFrame.Top - 14) break;
            }
            c.Fill(x, y + 4, 20, 6, Colours[r % Colours.Length]);
            c.Text(x + 26, y, label, BotChartFrame.AxisColour);
            x += w;
        }
        return c;
    }
}
