using System.Numerics;
using Sundeck.Desktop.Interface;

namespace Sundeck.Desktop.Tests.Interface;

public sealed class WorldLabelPlacementTests
{
    private static readonly Vector2 Screen = new(540, 960), Label = new(260, 40);

    private static readonly List<ScreenRect> NoPanels = [];

    // The old rule slid a label in by half its width only, so "Parking ba" and "$35" stood cut at the edge.
    [Theory]
    [InlineData(100f, 100f, 100f, 1f)]     // inside: untouched
    [InlineData(-60f, 100f, 4f, 1f)]       // cut on the left: slid in whole
    [InlineData(340f, 100f, 276f, 1f)]     // cut on the right ("Cash regis"): slid in whole
    [InlineData(-195f, 100f, 4f, 0.5f)]    // three quarters off: slid in whole, half faded
    [InlineData(-400f, 100f, 4f, 0f)]      // far off: gone
    public void Labels_at_the_edge_slide_in_whole_and_fade_once_more_than_half_was_off(float x, float y, float expectedX, float expectedAlpha)
    {
        (Vector2 move, float alpha) = WorldLabelPlacement.Place(new ScreenRect(new Vector2(x, y), Label), Screen, NoPanels);
        var placed = new ScreenRect(new Vector2(x, y) + move, Label);
        Assert.Equal(expectedX, placed.Min.X, 2);
        Assert.Equal(y, placed.Min.Y, 3);
        Assert.Equal(expectedAlpha, alpha, 2);
        Assert.True(placed.Inside(Screen), "never cut by the edge");
    }

    [Fact]
    public void A_label_past_the_bottom_edge_slides_up_whole()
    {
        (Vector2 move, float alpha) = WorldLabelPlacement.Place(new ScreenRect(new Vector2(100, 950), Label), Screen, NoPanels);
        Assert.Equal(956f - Label.Y, 950f + move.Y, 2);
        Assert.Equal(0.5f, alpha, 2);
    }

    // The wallet, the step's panel and the car counter at the top; a pad's title under the counter must not show.
    private static readonly List<ScreenRect> TopPanels =
    [
        new(new Vector2(145, 22), new Vector2(250, 76)),
        new(new Vector2(20, 112), new Vector2(500, 96)),
        new(new Vector2(170, 222), new Vector2(200, 56)),
    ];

    [Theory]
    [InlineData(200f, 240f, 0f)]     // under the car counter ("Cars 1/1" over "Cash register")
    [InlineData(200f, 281f, 0.17f)]  // just below it: nearly gone
    [InlineData(200f, 300f, 1f)]     // clear of it
    [InlineData(10f, 240f, 1f)]      // beside the counter, below the step's panel: clear
    public void Labels_fade_out_before_they_reach_a_panel(float x, float y, float expectedAlpha)
    {
        var rect = new ScreenRect(new Vector2(x, y), new Vector2(120, 40));
        (Vector2 move, float alpha) = WorldLabelPlacement.Place(rect, Screen, TopPanels);
        Assert.Equal(Vector2.Zero, move);
        Assert.Equal(expectedAlpha, alpha, 2);
    }

    [Fact]
    public void A_marker_under_a_panel_is_drawn_lower_clear_of_every_panel_it_meets()
    {
        // The arrow over the helm, under the step's panel; lowered past the panel it lands on the car counter and
        // goes on below that.
        var arrow = new ScreenRect(new Vector2(240, 150), new Vector2(60, 70));
        (Vector2 move, float alpha) = WorldLabelPlacement.Place(arrow, Screen, TopPanels, maxDrop: 200f);
        ScreenRect placed = arrow.Offset(move);
        Assert.Equal(0f, move.X);
        foreach (ScreenRect panel in TopPanels) Assert.False(placed.Overlaps(panel));
        Assert.Equal(1f, alpha, 3); // drawn whole below them, not faded by their nearness

        // Not allowed that far: it stays and fades out instead of being drawn under the panel.
        (Vector2 still, float gone) = WorldLabelPlacement.Place(arrow, Screen, TopPanels, maxDrop: 40f);
        Assert.Equal(0f, gone);
        Assert.True(still.Y <= 40f);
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

    [Fact]
    public void A_marker_whose_target_is_off_screen_waits_whole_at_the_edge()
    {
        var arrow = new ScreenRect(new Vector2(573, 400), new Vector2(68, 84));
        (Vector2 move, float alpha) = WorldLabelPlacement.Place(arrow, Screen, NoPanels, maxDrop: 120f);
        Assert.Equal(1f, alpha);
        Assert.True(arrow.Offset(move).Inside(Screen));
        Assert.Equal(Screen.X - WorldLabelPlacement.Margin, arrow.Offset(move).Max.X, 2);
    }
}
