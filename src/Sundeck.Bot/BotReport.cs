using System.Globalization;
using System.Text;

namespace Sundeck.Bot;

/// <summary>
/// The bot's account of a run: per stage the game time it took, the wallet at its start and end with the money
/// earned and spent between (they add up), purchases, clients served,
/// staff hired and the longest wait with nothing affordable; and a sample of the wallet and of the cumulative
/// earnings every second for the chart.
/// </summary>
public sealed class BotReport
{
    private const float SampleSeconds = 1f;

    private int? _lastWallet;
    private long _lastEarned;
    private long _lastSpent;
    private long _earnedTotal;
    private float _nextSample;
    private float _waitStart = -1f;

    public List<BotStageRecord> Stages { get; } = [];

    /// <summary>(game time, wallet, cumulative earnings) once a second.</summary>
    public List<(float Time, int Wallet, long Earned)> Samples { get; } = [];

    /// <summary>What was bought and hired, in order: game time, stage, name, price and whether it was a decoration.</summary>
    public List<(float Time, int Stage, string What, int Price, bool Decoration)> Events { get; } = [];

    /// <summary>Game times at which a stage was completed.</summary>
    public List<(float Time, int Stage)> StageMarks { get; } = [];

    public float Now { get; private set; }

    public BotStageRecord? Current => Stages.Count > 0 ? Stages[^1] : null;

    /// <summary>Starts the record of <paramref name="stage"/> unless it is the one already running.</summary>
    public void BeginStage(int stage, float now)
    {
        if (Current is { } c && c.Stage == stage) return;
        Stages.Add(new BotStageRecord { Stage = stage, StartTime = now, StartWallet = _lastWallet, EndWallet = _lastWallet });
        _waitStart = -1f;
    }

    /// <summary>The stored stage moved on: the running stage is complete.</summary>
    public void CompleteStage(int stage, float now)
    {
        BotStageRecord? c = Current;
        if (c == null || c.Stage != stage || c.CompleteTime != null) return;
        CloseWait(now);
        c.CompleteTime = now;
        StageMarks.Add((now, stage));
    }

    /// <summary>
    /// Once a frame: the wallet's balance and its running totals of money in and out (<paramref name="earned"/>,
    /// <paramref name="spent"/>, counted by the wallet since its scene began), and whether anything could be bought.
    /// </summary>
    public void Observe(float now, int? wallet, long earned, long spent, bool somethingAffordable)
    {
        Now = now;
        BotStageRecord? c = Current;
        if (wallet is int w)
        {
            if (_lastWallet != null && c != null)
            {
                c.Earned += earned - _lastEarned;
                c.Spent += spent - _lastSpent;
                _earnedTotal += earned - _lastEarned;
            }
            if (c != null)
            {
                c.StartWallet ??= w;
                c.EndWallet = w;
            }
            _lastWallet = w;
            _lastEarned = earned;
            _lastSpent = spent;
        }
        if (c != null && c.CompleteTime == null)
        {
            if (somethingAffordable) CloseWait(now);
            else if (_waitStart < 0f) _waitStart = now;
            else c.LongestWait = MathF.Max(c.LongestWait, now - _waitStart);
        }
        if (now >= _nextSample)
        {
            Samples.Add((now, _lastWallet ?? 0, _earnedTotal));
            _nextSample = now + SampleSeconds;
        }
    }

    /// <summary>Notes a pad bought or staff hired in the running stage.</summary>
    public void Bought(float now, string what, int price, bool decoration = false)
    {
        if (Current is { } c) Events.Add((now, c.Stage, what, price, decoration));
    }

    /// <summary>
    /// Cumulative earnings at game time <paramref name="time"/>, from the once-a-second samples (the last sample at or
    /// before it; 0 before the first).
    /// </summary>
    public long EarnedAt(float time)
    {
        long earned = 0;
        foreach ((float t, _, long e) in Samples)
        {
            if (t > time) break;
            earned = e;
        }
        return earned;
    }

    /// <summary>
    /// The purchases, hires and upgrades in order, each with the earnings per minute over the minute before it and the
    /// minute after it (or up to the end of its stage, when that comes sooner), and the minutes its extra earnings
    /// took to pay its price (<see cref="BotPayback"/>; "never" within the run). Decorations say so.
    /// </summary>
    public string EventTable()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| time | stage | bought | price | earned/min before | earned/min after | pays back |");
        sb.AppendLine("|---|---|---|---|---|---|---|");
        List<float?> paybacks = Paybacks();
        for (int i = 0; i < Events.Count; i++)
        {
            (float t, int stage, string what, int price, bool decoration) = Events[i];
            float stageEnd = Now;
            foreach (BotStageRecord s in Stages)
                if (s.Stage == stage && s.CompleteTime is float end) stageEnd = end;
            float before = MathF.Min(60f, t);
            float after = MathF.Min(60f, stageEnd - t);
            string rateBefore = before >= 5f ? Rate(EarnedAt(t) - EarnedAt(t - before), before) : "-";
            string rateAfter = after >= 5f ? Rate(EarnedAt(t + after) - EarnedAt(t), after) : "-";
            string payback = paybacks[i] is float m
                ? string.Create(CultureInfo.InvariantCulture, $"{m:F1} min")
                : "never";
            string name = decoration ? what + " (decoration)" : what;
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {Clock(t)} | {stage} | {name} | ${price} | {rateBefore} | {rateAfter} | {payback} |"));
        }
        return sb.ToString();
    }

    /// <summary>For each of <see cref="Events"/>, the minutes its extra earnings took to pay its price (<see cref="BotPayback"/>); null: not within the run.</summary>
    public List<float?> Paybacks()
    {
        var earnings = new List<(float Time, long Earned)>(Samples.Count);
        foreach ((float st, _, long se) in Samples) earnings.Add((st, se));
        var paybacks = new List<float?>(Events.Count);
        foreach ((float t, _, _, int price, _) in Events) paybacks.Add(BotPayback.Minutes(earnings, t, price));
        return paybacks;
    }

    private static string Rate(long earned, float seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"${earned * 60f / seconds:F0}");

    /// <summary>
    /// A scene reload: the new scene's wallet starts its totals afresh and reads the stored balance, which is no
    /// income. Observe the old wallet one last time before this, so its last frame's changes are counted.
    /// </summary>
    public void SceneChanged() => _lastWallet = null;

    private void CloseWait(float now)
    {
        if (_waitStart >= 0f && Current is { } c) c.LongestWait = MathF.Max(c.LongestWait, now - _waitStart);
        _waitStart = -1f;
    }

    /// <summary>
    /// The first stage number past the venue's last stage: a record from there on is the free play after the last
    /// stage, shown as "free play" with the time played rather than a completion. Unset: every record is a stage.
    /// </summary>
    public int FreePlayFrom { get; set; } = int.MaxValue;

    /// <summary>The table printed at the end of a run.</summary>
    public string Table()
    {
        var sb = new StringBuilder();
        sb.AppendLine("| stage | time to complete | wallet at start | earned | spent | wallet at end | purchases | clients served | staff hired | upgrades | longest wait |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (BotStageRecord s in Stages)
        {
            bool free = s.Stage >= FreePlayFrom;
            string time = s.CompleteTime != null || free ? Clock(s.Duration(Now)) : Clock(s.Duration(Now)) + " (not done)";
            string stage = free ? "free play" : s.Stage.ToString(CultureInfo.InvariantCulture);
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"| {stage} | {time} | ${s.StartWallet ?? 0} | ${s.Earned} | ${s.Spent} | ${s.EndWallet ?? 0} | {s.Purchases} | {s.ClientsServed} | {s.StaffHired} | {s.Upgrades} | {s.LongestWait:F0} s |"));
        }
        return sb.ToString();
    }

    /// <summary>Minutes and seconds, "5:07".</summary>
    public static string Clock(float seconds)
    {
        int s = (int)MathF.Round(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
