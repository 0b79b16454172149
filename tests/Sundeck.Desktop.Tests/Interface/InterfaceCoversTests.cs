/*
 * Builds small interface scenes and checks the pixel rectangles that InterfaceCovers reports for
 * them. Window makes the scene, Covers collects from its root and returns the rectangles, and the
 * tests compare these with positions worked out by hand. The last test keeps the collector itself,
 * because Drawn changes what LargestToCome answers.
 */
using System.Numerics;
using Sundeck.Desktop.Interface;
using Sundeck.Desktop.Rendering;
using Sundeck.Engine;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Scenes.Building;
using Image = Sundeck.Engine.Interface.Image;

namespace Sundeck.Desktop.Tests.Interface;

/// <summary>
/// The 3D view skips its pixels under the covers, so a cover must never reach past what the interface paints whole:
/// a see-through shade, a picture, a turned panel, a panel's rounded corners or a pressed button's shrink would
/// otherwise leave holes in the view.
/// </summary>
public sealed class InterfaceCoversTests
{
    private static UiElement Root(World world, string name) => world.ActiveScene!.Find(name)!.GetComponent<UiElement>()!;

    /// <summary>
    /// The shade comes before the panel, so the panel is drawn over it. It reaches far beyond the
    /// window but is only 65% opaque, so any test that counts covers also shows that the shade adds
    /// none.
    /// </summary>
    private static World Window(Action<ObjectBuilder> panel)
    {
        var world = new World();
        world.LoadScene(new SceneBuilder("ui").Object("Window", o => o
            .With<UiElement>(e => e.Size = new Vector2(540, 960))
            .Child("Shade", c => c.With<UiElement>(e => e.Size = new Vector2(4000, 4000)).With<Image>(i => { i.Shape = ImageShape.Rectangle; i.Color = new Color(0f, 0f, 0f, 0.65f); }))
            .Child("Panel", panel)));
        return world;
    }

    /// <summary>
    /// The screen has the size of the Window element, so at scale 1 interface units and pixels are
    /// the same.
    /// </summary>
    private static IReadOnlyList<PixelRect> Covers(World world, float uiScale = 1f, Button? pressed = null)
    {
        var covers = new InterfaceCovers();
        covers.Collect([Root(world, "Window")], new Vector2(540, 960), uiScale, pressed);
        return covers.Rects;
    }

    [Fact]
    public void An_opaque_rounded_panel_covers_its_rectangle_less_its_corners_and_the_shade_covers_nothing()
    {
        World world = Window(p => p.With<UiElement>(e => e.Size = new Vector2(500, 790)).With<Image>(i => { i.Color = new Color(1f, 0.98f, 0.94f); i.CornerRadius = 36f; }));
        PixelRect cover = Assert.Single(Covers(world));
        // The panel spans 20..520 by 85..875; 36 × 0.3 and a pixel come off each side.
        Assert.Equal(new Vector2(32, 97), cover.Min);
        // 36 × 0.3 + 1 is 11.8, so the edges fall at 31.8 and 508.2 across. They are rounded
        // inwards, to 32 and 508, because rounding outwards would claim pixels the panel does not
        // fill.
        Assert.Equal(new Vector2(508, 863), cover.Max);
        // The corner allowance doubles with the scale but the one pixel does not: 40 + 21.6 + 1 is
        // 62.6, rounded up to 63.
        PixelRect doubled = Assert.Single(Covers(world, uiScale: 2f));
        Assert.Equal(new Vector2(63, 193), doubled.Min);
        Assert.Equal(new Vector2(1017, 1727), doubled.Max);
    }

    [Theory]
    [InlineData("see-through")]
    [InlineData("picture")]
    [InlineData("turned")]
    [InlineData("small")]
    [InlineData("half filled")]
    [InlineData("disabled")]
    public void Panels_the_interface_does_not_paint_whole_cover_nothing(string kind)
    {
        World world = Window(p =>
        {
            // One short side is enough to rule a panel out: the small one is 300 high but only 40
            // wide.
            p.With<UiElement>(e => e.Size = kind == "small" ? new Vector2(40, 300) : new Vector2(400, 400));
            if (kind == "turned") p.Rotated(0f, 0f, 10f);
            p.With<Image>(i =>
            {
                // Every case starts from a plain opaque rectangle, which would give a cover, and
                // spoils it in a single way.
                i.Shape = ImageShape.Rectangle;
                if (kind == "see-through") i.Color = new Color(1f, 1f, 1f, 0.9f);
                if (kind == "picture") i.Sprite = "bill";
                if (kind == "half filled") { i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0.5f; }
                if (kind == "disabled") i.Enabled = false;
            });
        });
        Assert.Empty(Covers(world));
    }

    [Fact]
    public void A_scaled_panel_and_a_pressed_button_cover_what_they_are_drawn_at()
    {
        World world = Window(p => p.Scaled(0.5f, 0.5f, 1f).With<UiElement>(e => e.Size = new Vector2(400, 400)).With<Image>(i => i.Shape = ImageShape.Rectangle)
            .Child("Buy", b => b.With<UiElement>(e => e.Size = new Vector2(200, 200)).With<Image>(i => i.Shape = ImageShape.Rectangle).With<Button>()));
        Button buy = world.ActiveScene!.Find("Window/Panel/Buy")!.GetComponent<Button>()!;
        IReadOnlyList<PixelRect> covers = Covers(world);
        // Scaled by half about its centre (270, 480): 170..370 by 380..580, a pixel in; its button half of 200.
        Assert.Equal([new PixelRect(new Vector2(171, 381), new Vector2(369, 579)), new PixelRect(new Vector2(221, 431), new Vector2(319, 529))], covers);
        // The panel is collected before its child, so index 1 is the button. Pressed, it is drawn
        // smaller about its centre, and its cover starts at 224 instead of 221.
        PixelRect pressed = Covers(world, pressed: buy)[1];
        Assert.Equal(new PixelRect(new Vector2(224, 434), new Vector2(316, 526)), pressed);
    }

    [Fact]
    public void A_shade_is_cut_round_the_largest_cover_still_to_be_drawn_over_it()
    {
        World world = Window(p => p.With<UiElement>(e => e.Size = new Vector2(400, 400)).With<Image>(i => i.Shape = ImageShape.Rectangle)
            .Child("Buy", b => b.With<UiElement>(e => e.Size = new Vector2(200, 200)).With<Image>(i => i.Shape = ImageShape.Rectangle)));
        var covers = new InterfaceCovers();
        covers.Collect([Root(world, "Window")], new Vector2(540, 960), 1f, null);
        // The panel's cover is 398 pixels square and the button's 198, so the panel's comes first.
        Assert.True(covers.LargestToCome(out PixelRect first));
        Assert.Equal(covers.Rects[0], first);
        // Once the panel is drawn, what is drawn next lies over it: only its button is still to come.
        covers.Drawn(world.ActiveScene!.Find("Window/Panel")!.GetComponent<UiElement>()!);
        Assert.True(covers.LargestToCome(out PixelRect next));
        Assert.Equal(covers.Rects[1], next);
        // With the button drawn too, nothing is left to come, and LargestToCome reports that by
        // returning false.
        covers.Drawn(world.ActiveScene!.Find("Window/Panel/Buy")!.GetComponent<UiElement>()!);
        Assert.False(covers.LargestToCome(out _));
    }
}
