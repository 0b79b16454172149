/*
 * Checks the path from reference units to window pixels and back to the element under the pointer.
 * Viewport picks one scale for the window, UiLayout places rectangles in reference units and
 * builds the matrices that carry them to pixels, and DesktopInput tests a press against the
 * resulting targets.
 */
using System.Numerics;
using Sundeck.Desktop.Input;
using Sundeck.Desktop.Interface;
using Sundeck.Engine;

namespace Sundeck.Desktop.Tests.Interface;

public sealed class UiLayoutTests
{
    [Theory]
    [InlineData(540, 960, 1f, 540f, 960f)]      // the reference window
    [InlineData(1080, 1920, 2f, 540f, 960f)]    // twice as big: everything doubles
    [InlineData(1920, 1080, 1.125f, 1706.6666f, 960f)] // landscape: the short side matches, the long one grows
    [InlineData(540, 1200, 1f, 540f, 1200f)]    // a taller phone: more room below
    public void The_layout_scales_uniformly_to_fit_the_window(int width, int height, float scale, float uiWidth, float uiHeight)
    {
        // The scale is the smaller of width / 540 and height / 960. For 1920×1080 that is
        // min(3.56, 1.125) = 1.125, and the layout width becomes 1920 / 1.125 = 1706.67.
        var screen = new Viewport();
        screen.Resize(width, height);
        Assert.Equal(scale, screen.UiScale, 4);
        Assert.Equal(uiWidth, screen.UiWidth, 2);
        Assert.Equal(uiHeight, screen.UiHeight, 2);
    }

    [Theory]
    [InlineData(540, 960, 120f, 840f)]
    [InlineData(1080, 1920, 240f, 1680f)]
    [InlineData(1920, 1080, 791.25f, 945f)]
    public void An_element_anchored_bottom_centre_stays_there_on_any_window(int width, int height, float windowX, float windowY)
    {
        var screen = new Viewport();
        screen.Resize(width, height);
        // A 300×100 button hanging from the bottom centre, 20 reference pixels up.
        (Vector2 min, Vector2 size) = UiLayout.Rect(Vector2.Zero, new Vector2(screen.UiWidth, screen.UiHeight),
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(300, 100));
        // In the reference window the anchor is (270, 960), the offset lifts it to 940, and the
        // bottom-centre pivot takes off 150 and 100, which gives (120, 840). In landscape (853.33
        // - 150) × 1.125 = 791.25.
        Vector2 topLeft = Vector2.Transform(min, UiLayout.Screen(screen.UiScale));
        Assert.Equal(windowX, topLeft.X, 1);
        Assert.Equal(windowY, topLeft.Y, 1);
        Assert.Equal(new Vector2(300, 100), size);
    }

    [Fact]
    public void Scale_applies_about_the_pivot_and_passes_to_children()
    {
        // A parent scaled by a half about its centre (200, 200); a child rectangle at its top-left corner.
        Matrix3x2 parent = UiLayout.About(new Vector2(200, 200), new Vector2(0.5f, 0.5f), 0f) * UiLayout.Screen(2f);
        // With System.Numerics the left matrix applies first, so points are scaled about the pivot
        // and then turned into pixels. The corner goes from (100, 100) to (150, 150) and then to
        // (300, 300).
        Vector2 centre = Vector2.Transform(new Vector2(200, 200), parent);
        Vector2 corner = Vector2.Transform(new Vector2(100, 100), parent);
        Assert.Equal(new Vector2(400, 400), centre);
        Assert.Equal(new Vector2(300, 300), corner);
        // The rectangle spans 100 to 300, which becomes 150 to 250 after the half scale and 300 to
        // 500 in pixels; 450 is inside and 510 is not.
        Assert.True(UiLayout.Contains(parent, new Vector2(100, 100), new Vector2(200, 200), new Vector2(450, 450)));
        Assert.False(UiLayout.Contains(parent, new Vector2(100, 100), new Vector2(200, 200), new Vector2(450, 510)));
        // A scale of zero gives a matrix that can't be inverted, and an element shrunk to nothing
        // must not take a press.
        Assert.False(UiLayout.Contains(UiLayout.About(Vector2.Zero, Vector2.Zero, 0f), Vector2.Zero, Vector2.One, Vector2.Zero));
    }

    [Fact]
    public void A_press_goes_to_the_top_most_target()
    {
        Matrix3x2 screen = UiLayout.Screen(1f);
        var below = new HitTarget(screen, new Vector2(0, 0), new Vector2(200, 200), null);
        var above = new HitTarget(screen, new Vector2(50, 50), new Vector2(100, 100), null);
        // Targets are listed from bottom to top, so where two overlap the later one wins; (60, 60)
        // lies in both.
        HitTarget[] targets = [below, above];
        Assert.Equal(above, DesktopInput.HitTest(targets, new Vector2(60, 60)));
        Assert.Equal(below, DesktopInput.HitTest(targets, new Vector2(10, 10)));
        Assert.Null(DesktopInput.HitTest(targets, new Vector2(300, 10)));
    }
}
