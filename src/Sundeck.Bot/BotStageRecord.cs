namespace Sundeck.Bot;

/// <summary>What the bot measured while playing one stage.</summary>
public sealed class BotStageRecord
{
    public int Stage { get; init; }

    /// <summary>Game time of the run at which the stage began and, once done, was completed.</summary>
    public float StartTime { get; init; }

    public float? CompleteTime { get; set; }

    /// <summary>Seconds from the start of the stage to its completion (so far, while it runs).</summary>
    public float Duration(float now) => (CompleteTime ?? now) - StartTime;

    public long Earned { get; set; }

    public long Spent { get; set; }

    public int Purchases { get; set; }

    public int ClientsServed { get; set; }

    public int StaffHired { get; set; }

    /// <summary>Upgrade steps bought.</summary>
    public int Upgrades { get; set; }

    /// <summary>The longest stretch, in seconds, with nothing on the deck the wallet could pay for.</summary>
    public float LongestWait { get; set; }
}
