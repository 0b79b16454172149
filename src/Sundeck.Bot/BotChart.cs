using System.Globalization;

namespace Sundeck.Bot;

/// <summary>
/// The run's chart: the wallet's balance and the cumulative earnings over game time, with a line where each stage
/// was completed.
/// </summary>
public static class BotChart
{
    public const uint Background = 0xFFFFFF;
    public const uint WalletColour = 0x2F6FD0;
    public const uint EarnedColour = 0x2FA04A;
    public const uint StageColour = 0xE07020;
    private static uint Axis => BotChartFrame.AxisColour;

    public static PixelCanvas Render(BotReport report, int width = 960, int height = 480)
    {
        var c = new PixelCanvas(width, height, Background);
        float tMax = 60f;
        long yMax = 100;
        foreach ((float t, int w, long e) in report.Samples)
        {
            tMax = MathF.Max(tMax, t);
            yMax = Math.Max(yMax, Math.Max(w, e));
        }
        BotChartFrame f = BotChartFrame.Draw(c, tMax, yMax);
        const int left = BotChartFrame.Left, top = BotChartFrame.Top;
        int plotW = f.PlotWidth, plotH = f.PlotHeight;
        int X(float t) => f.X(t);
        int Y(long v) => f.Y(v);

        for (int i = 0; i < report.StageMarks.Count; i++)
        {
            (float t, int stage) = report.StageMarks[i];
            int x = X(t);
            for (int y = top; y < top + plotH; y += 8) c.Line(x, y, x, Math.Min(y + 4, top + plotH), StageColour, 2);
            // Labels step down so that stages completed close together stay readable; the last one sits left of its line.
            string label = "STAGE " + stage.ToString(CultureInfo.InvariantCulture);
            int lx = x + 4 + PixelCanvas.TextWidth(label) > left + plotW ? x - 4 - PixelCanvas.TextWidth(label) : x + 4;
            c.Text(lx, top + 4 + (i % 3) * 18, label, StageColour);
        }

        for (int i = 1; i < report.Samples.Count; i++)
        {
            (float t0, int w0, long e0) = report.Samples[i - 1];
            (float t1, int w1, long e1) = report.Samples[i];
            c.Line(X(t0), Y(e0), X(t1), Y(e1), EarnedColour, 3);
            c.Line(X(t0), Y(w0), X(t1), Y(w1), WalletColour, 3);
        }

        c.Fill(left, 16, 24, 6, WalletColour);
        c.Text(left + 32, 12, "wallet", Axis);
        c.Fill(left + 160, 16, 24, 6, EarnedColour);
        c.Text(left + 192, 12, "earned in all", Axis);
        c.Fill(left + 400, 16, 24, 6, StageColour);
        c.Text(left + 432, 12, "stage complete", Axis);
        return c;
    }

    /// <summary>The next round figure at or above <paramref name="v"/> (1, 2 or 5 times a power of ten).</summary>
    public static long NiceCeiling(long v)
    {
        // Ends as the largest power of ten not above v, or 1 when v is below 10. For 1340, p is
        // 1000; 1000 is too small, so 2000 is returned.
        long p = 1;
        while (p * 10 <= v) p *= 10;
        foreach (long m in (ReadOnlySpan<long>)[1, 2, 5, 10])
            if (m * p >= v) return m * p;
        return 10 * p;
    }
}
