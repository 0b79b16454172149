/*
 * Loads the real venue and reads the badge's two labels on a fresh start and after one purchase,
 * then loads a second venue whose settings already hold a later stage.
 */
using Sundeck.Engine.Interface;
using Sundeck.Engine.Storage;
using Sundeck.Game.Flow;

namespace Sundeck.Game.Tests.Flow;

public sealed class StageBadgeTests
{
    // During play nothing said which stage this was or how much of it was left to build.
    [Fact]
    public void The_badge_shows_the_stage_and_counts_down_its_builds()
    {
        RealVenue v = RealVenue.Load();
        TextLabel stage = v.Find("UI/StageBadge/Stage").GetComponent<TextLabel>()!;
        TextLabel builds = v.Find("UI/StageBadge/Builds").GetComponent<TextLabel>()!;
        int needed = GameManager.Instance!.stagePurchaseAmount[0];
        Assert.Equal("Stage 1", stage.Text);
        Assert.Equal($"{needed} to build", builds.Text);

        v.Pad("GrillPad").Purchase(false);
        v.Host.Step(2);
        Assert.Equal($"{needed - 1} to build", builds.Text);

        var settings = new SettingsStore();
        // The stored stage counts from 0 and the badge from 1, so 2 is shown as Stage 3.
        settings.SetInt("stage", 2);
        RealVenue later = RealVenue.Load(settings);
        Assert.Equal("Stage 3", later.Find("UI/StageBadge/Stage").GetComponent<TextLabel>()!.Text);
    }
}
