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

    /// <summary>The wallet when the stage's record began and the last one seen in it (null before the first reading).</summary>
    public int? StartWallet { get; set; }

    public int? EndWallet { get; set; }

    /// <summary>
    /// Money that came into the wallet and went out of it while this record ran, each counted on its own (a frame
    /// that collects a bill and pays into a pad counts both): <see cref="StartWallet"/> + earned − spent is
    /// <see cref="EndWallet"/>. The record runs until the next stage's begins, so the cash collected after the
    /// stage's last purchase, before the venue sails into the next stage, is the stage's.
    /// </summary>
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
