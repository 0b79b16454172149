using Sundeck.Bot.Tests.Support;
using Sundeck.Engine.Hosting;
using Sundeck.Game.Flow;

namespace Sundeck.Bot.Tests;

/// <summary>
/// The bot plays the real venue through stage 0 and into stage 1, with even frames and with uneven ones (5 to 100 ms,
/// as a busy machine gives): helpers never stand with their load, served clients leave, the deck never holds more
/// clients than the cars seat, and every stop on a place that can serve is served at once.
/// </summary>
public sealed class BotHealthTests
{
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(0.005f, 0.1f, 0)]
    [InlineData(0.005f, 0.1f, 2)]
    [InlineData(0.03f, 0.1f, 3)]
    public void The_venue_stays_healthy_whatever_the_frame_times(float min, float max, int seed)
    {
        var venue = new BotVenue(seed: seed) { FrameTimes = max > 0f ? new UnevenFrameTimes(min, max, seed) : null };

        bool second = venue.PlayUntil(() => StageManager.In(venue.World)?.currentStage == 1, 15f * 60f);
        venue.PlayUntil(() => false, 180f);

        BotHealth health = venue.Bot.Health;
        string table = health.Table();
        Assert.True(second, "stage 0 not done\n" + table);
        Assert.Empty(venue.World.Exceptions);
        Assert.True(health.WorkerStillWithProducts <= 30f, table);
        Assert.True(health.ServedClientLeaving <= 60f, table);
        Assert.True(health.ClientsOnDeck > 3, table);
        Assert.True(health.ClientsOverSeats <= 0, table);
        Assert.True(health.ServableStops > 3, table);
        Assert.True(health.StopToService <= 2f, table);
    }

    [Fact]
    public void The_health_table_has_one_row_per_figure_named_as_the_report_reads_it()
    {
        string table = new BotHealth().Table();
        Assert.StartsWith("## Health", table);
        foreach (string name in new[] { "worker still with products", "served client leaving", "clients on deck", "stop to service" })
            Assert.Contains($"| {name} | ", table);
    }
}
