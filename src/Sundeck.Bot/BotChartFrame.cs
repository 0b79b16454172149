using System.Globalization;

namespace Sundeck.Bot;

/// <summary>
/// The plot area of a chart over game time: money ($) up, minutes across, with its grid, labels and axes drawn.
/// <see cref="X"/> and <see cref="Y"/> place a sample in it.
/// </summary>
public sealed class BotChartFrame
{
    public const int Left = 90, Right = 30, Top = 50, Bottom = 60;
    private const uint Axis = 0x404040;
    private const uint Grid = 0xE4E4E4;

    private BotChartFrame(int width, int height, float tMax, long yMax)
    {
        PlotWidth = width - Left - Right;
        PlotHeight = height - Top - Bottom;
        TimeMax = tMax;
        MoneyMax = yMax;
    }

    public int PlotWidth { get; }

    public int PlotHeight { get; }

    public float TimeMax { get; }

    public long MoneyMax { get; }

    public static uint AxisColour => Axis;

    public int X(float t) => Left + (int)MathF.Round(t / TimeMax * PlotWidth);

    public int Y(long v) => Top + PlotHeight - (int)Math.Round((double)v / MoneyMax * PlotHeight);

    /// <summary>Draws the grid, the $ and minute labels and the axes for samples up to <paramref name="tMax"/> s and <paramref name="yMax"/> dollars.</summary>
    public static BotChartFrame Draw(PixelCanvas c, float tMax, long yMax)
    {
        var f = new BotChartFrame(c.Width, c.Height, MathF.Max(60f, tMax), BotChart.NiceCeiling(Math.Max(100, yMax)));
        float minutes = f.TimeMax / 60f;
        int minuteStep = minutes <= 10 ? 1 : minutes <= 30 ? 5 : 10;
        for (int i = 0; i <= 4; i++)
        {
            long v = f.MoneyMax * i / 4;
            int y = f.Y(v);
            c.Line(Left, y, Left + f.PlotWidth, y, Grid);
            string label = "$" + v.ToString(CultureInfo.InvariantCulture);
            c.Text(Left - 10 - PixelCanvas.TextWidth(label), y - 7, label, Axis);
        }
        for (int m = 0; m <= (int)minutes; m += minuteStep)
        {
            int x = f.X(m * 60f);
            c.Line(x, Top, x, Top + f.PlotHeight, Grid);
            string label = m.ToString(CultureInfo.InvariantCulture);
            c.Text(x - PixelCanvas.TextWidth(label) / 2, Top + f.PlotHeight + 10, label, Axis);
        }
        c.Text(Left + f.PlotWidth / 2 - PixelCanvas.TextWidth("game time (min)") / 2, Top + f.PlotHeight + 34, "game time (min)", Axis);
        c.Line(Left, Top, Left, Top + f.PlotHeight, Axis, 2);
        c.Line(Left, Top + f.PlotHeight, Left + f.PlotWidth, Top + f.PlotHeight, Axis, 2);
        return f;
    }
}
