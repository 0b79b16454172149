using System.Numerics;
using Sundeck.Desktop.Interface;

namespace Sundeck.Desktop.Tests.Interface;

public sealed class WorldLabelPlacementTests
{
    private static readonly Vector2 Screen = new(540, 960), Label = new(260, 40);

    [Theory]
    [InlineData(100f, 100f, 100f, 1f)]     // inside: untouched
    [InlineData(-60f, 100f, 0f, 1f)]       // cut on the left: slid in whole
    [InlineData(340f, 100f, 280f, 1f)]     // cut on the right ("Cash regis"): slid in whole
    [InlineData(-195f, 100f, -65f, 0.5f)]  // three quarters off: slid by half its width, half faded
    [InlineData(-400f, 100f, -270f, 0f)]   // far off: gone
    public void Labels_at_the_edge_slide_in_by_up_to_half_their_width_and_fade_beyond(float x, float y, float expectedX, float expectedAlpha)
    {
        (Vector2 min, float alpha) = WorldLabelPlacement.KeepOnScreen(new Vector2(x, y), Label, Screen);
        Assert.Equal(expectedX, min.X, 3);
        Assert.Equal(y, min.Y, 3);
        Assert.Equal(expectedAlpha, alpha, 3);
    }

    [Fact]
    public void A_label_past_the_bottom_edge_slides_up_by_half_its_height_and_fades_for_the_rest()
    {
        (Vector2 min, float alpha) = WorldLabelPlacement.KeepOnScreen(new Vector2(100, 950), Label, Screen);
        Assert.Equal(930f, min.Y, 3);
        Assert.Equal(0.5f, alpha, 3);
    }

    [Theory]
    [InlineData(250f, 530f, true)]   // on the head
    [InlineData(250f, 590f, true)]   // on the legs
    [InlineData(250f, 640f, false)]  // under the feet
    [InlineData(330f, 530f, false)]  // beside the figure
    public void A_label_over_the_figure_is_found(float x, float y, bool over)
    {
        (Vector2 figureMin, Vector2 figureSize) = WorldLabelPlacement.Figure(feet: new Vector2(270, 620), head: new Vector2(270, 520));
        Assert.Equal(over, WorldLabelPlacement.Overlaps(new Vector2(x, y), new Vector2(20, 20), figureMin, figureSize));
    }
}
