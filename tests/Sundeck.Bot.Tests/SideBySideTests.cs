using System.Globalization;
using System.Numerics;
using Sundeck.Bot.Tests.Support;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;
using Sundeck.Game;

namespace Sundeck.Bot.Tests;

/// <summary>
/// Venues in one process own their managers, clocks and random: played side by side, on one thread in turns or on
/// two threads at once, each plays exactly as it plays alone with its seed.
/// </summary>
public sealed class SideBySideTests
{
    private const float Seconds = 150f;
    private const int FirstSeed = 3;
    private const int SecondSeed = 11;

    [Fact]
    public void Two_venues_played_side_by_side_each_play_as_they_do_alone()
    {
        string firstAlone = Play(new BotVenue(seed: FirstSeed));
        string secondAlone = Play(new BotVenue(seed: SecondSeed));
        Assert.NotEqual(firstAlone, secondAlone);

        // In turns on one thread: every frame of one world between two frames of the other.
        var first = new BotVenue(seed: FirstSeed);
        var second = new BotVenue(seed: SecondSeed);
        for (int frame = 0; frame < Frames; frame++)
        {
            PlayFrame(first);
            PlayFrame(second);
        }
        Assert.Equal(firstAlone, Summary(first));
        Assert.Equal(secondAlone, Summary(second));

        // At once on two threads.
        string? firstThreaded = null, secondThreaded = null;
        var threads = new[]
        {
            new Thread(() => firstThreaded = Play(new BotVenue(seed: FirstSeed))),
            new Thread(() => secondThreaded = Play(new BotVenue(seed: SecondSeed))),
        };
        foreach (Thread t in threads) t.Start();
        foreach (Thread t in threads) t.Join();
        Assert.Equal(firstAlone, firstThreaded);
        Assert.Equal(secondAlone, secondThreaded);
    }

    private static int Frames => Engine.Hosting.HeadlessHost.FramesFor(Seconds);

    private static string Play(BotVenue venue)
    {
        for (int frame = 0; frame < Frames; frame++) PlayFrame(venue);
        return Summary(venue);
    }

    private static void PlayFrame(BotVenue venue)
    {
        venue.Bot.BeforeFrame();
        venue.Host.Step();
    }

    /// <summary>What a run leaves behind: wallet, stage, the player's place, every purchase, and the next random draw.</summary>
    private static string Summary(BotVenue venue)
    {
        Assert.Empty(venue.World.Exceptions);
        Vector3 player = venue.World.ActiveScene!.FindWithTag(Tags.Player)!.Transform.Position;
        string bought = string.Join("; ", venue.Bot.Report.Events.Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.Time:F2} {e.What} {e.Price}")));
        return string.Create(CultureInfo.InvariantCulture,
            $"wallet {MoneyInstance.In(venue.World)?.moneyAmount} stage {StageManager.In(venue.World)?.currentStage} " +
            $"player {player.X:F4},{player.Z:F4} random {venue.World.Random.Range(0, 1_000_000)} bought [{bought}]");
    }
}
