using System.Globalization;
using System.Text;

namespace Sundeck.Bot;

/// <summary>
/// The report of a balance run over many seeds: per stage the fewest, the median and the most of its time, its income
/// per minute and its longest wait over the seeds that completed it; per purchase the same of its payback
/// (<see cref="BotReport.Paybacks"/>, the single run's own figure) and how many seeds never saw it pay.
/// </summary>
public static class BotSeedsReport
{
    public static string Table(IReadOnlyList<BotSeedRun> runs, string header)
    {
        var sb = new StringBuilder();
        sb.AppendLine(header);
        sb.AppendLine();
        StageTable(sb, runs);
        sb.AppendLine();
        PurchaseTable(sb, runs);
        return sb.ToString();
    }

    private static void StageTable(StringBuilder sb, IReadOnlyList<BotSeedRun> runs)
    {
        sb.AppendLine("| stage | seeds done | time to complete (min / median / max) | income per minute | longest wait |");
        sb.AppendLine("|---|---|---|---|---|");
        var stages = new SortedSet<int>();
        foreach (BotSeedRun run in runs)
            foreach (BotStageRecord s in run.Report.Stages)
                if (s.Stage < run.Report.FreePlayFrom) stages.Add(s.Stage);
        foreach (int stage in stages)
        {
            var times = new List<double>();
            var income = new List<double>();
            var waits = new List<double>();
            foreach (BotSeedRun run in runs)
                foreach (BotStageRecord s in run.Report.Stages)
                {
                    if (s.Stage != stage || s.CompleteTime == null) continue;
                    float duration = s.Duration(run.Report.Now);
                    times.Add(duration);
                    if (duration > 0f) income.Add(s.Earned * 60.0 / duration);
                    waits.Add(s.LongestWait);
                }
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {stage} | {times.Count}/{runs.Count} | {Spread(times, v => BotReport.Clock((float)v))} | {Spread(income, v => $"${v:F0}")} | {Spread(waits, v => $"{v:F0} s")} |"));
        }
    }

    private static void PurchaseTable(StringBuilder sb, IReadOnlyList<BotSeedRun> runs)
    {
        sb.AppendLine("| purchase | stage | price | seeds | pays back (min / median / max) | never paid back |");
        sb.AppendLine("|---|---|---|---|---|---|");
        // In the order first seen, so the table reads like a run.
        var order = new List<string>();
        var rows = new Dictionary<string, (int Stage, List<int> Prices, List<double> Paybacks, int Never, int Seeds)>(StringComparer.Ordinal);
        foreach (BotSeedRun run in runs)
        {
            List<float?> paybacks = run.Report.Paybacks();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < run.Report.Events.Count; i++)
            {
                (_, int stage, string what, int price, bool decoration) = run.Report.Events[i];
                string name = decoration ? what + " (decoration)" : what;
                if (!rows.TryGetValue(name, out var row))
                {
                    order.Add(name);
                    row = (stage, [], [], 0, 0);
                }
                row.Prices.Add(price);
                if (paybacks[i] is float m) row.Paybacks.Add(m);
                else row.Never++;
                if (seen.Add(name)) row.Seeds++;
                rows[name] = row;
            }
        }
        foreach (string name in order)
        {
            var (stage, prices, paybacks, never, seeds) = rows[name];
            int low = prices.Min(), high = prices.Max();
            string price = low == high ? $"${low}" : $"${low}–${high}";
            string payback = paybacks.Count > 0 ? Spread(paybacks, v => string.Create(CultureInfo.InvariantCulture, $"{v:F1}")) + " min" : "-";
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {stage} | {price} | {seeds} | {payback} | {never} |"));
        }
    }

    /// <summary>"4:05 / 4:13 / 4:30" (fewest, median, most); "-" without values.</summary>
    public static string Spread(List<double> values, Func<double, string> format)
    {
        if (values.Count == 0) return "-";
        values.Sort();
        return $"{format(values[0])} / {format(Median(values))} / {format(values[^1])}";
    }

    /// <summary>The middle value of sorted values (the mean of the two middle ones for an even count).</summary>
    public static double Median(List<double> sorted)
    {
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2.0;
    }
}
