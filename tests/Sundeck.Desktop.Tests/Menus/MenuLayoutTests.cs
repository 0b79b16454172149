/*
 * Checks the geometry of the gear, the menu cards and the volume bar, in layout units and with no
 * drawing. Card takes the screen size, a row count and the height of the body text, and returns
 * rectangles that serve both for placing rows and for finding the row under a point. VolumeBar and
 * VolumeAt do the same for the slider within a row.
 */
using System.Numerics;
using Sundeck.Desktop.Menus;

namespace Sundeck.Desktop.Tests.Menus;

public sealed class MenuLayoutTests
{
    /// <summary>
    /// These are layout sizes, not pixels: the reference screen, a taller one, a wide one, and one
    /// of 864 units that leaves less height for the cards.
    /// </summary>
    public static TheoryData<float, float> Screens() => new()
    {
        { 540f, 960f },
        { 540f, 1200f },
        { 1706f, 960f },
        { 540f, 960f * 0.9f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_gear_sits_in_the_top_right_corner_and_every_card_fits_the_screen_under_it(float width, float height)
    {
        var ui = new Vector2(width, height);
        MenuRect gear = MenuLayout.Gear(ui);
        Assert.Equal(width - MenuLayout.GearMargin, gear.Max.X, 3);
        Assert.Equal(MenuLayout.GearMargin, gear.Min.Y, 3);

        foreach (MenuCard card in new[] { MenuCard.Settings, MenuCard.ConfirmReset, MenuCard.Help })
        {
            int rows = GameMenus.Items(card).Count;
            // The last argument is the height of the body text; the help card gets a much taller
            // one to test the tightest fit.
            CardLayout layout = MenuLayout.Card(ui, rows, card == MenuCard.Help ? 380f : 60f);
            Assert.True(layout.Card.Min.X >= 0f && layout.Card.Max.X <= width, $"{card} is wider than the screen");
            Assert.True(layout.Card.Max.Y <= height, $"{card} runs off the bottom");
            Assert.Equal(width / 2, layout.Card.Centre.X, 3);
            // Rows do not overlap the text, each other, or the card's edge.
            Assert.True(layout.Row(0).Min.Y >= layout.Body.Max.Y);
            for (int i = 1; i < rows; i++) Assert.True(layout.Row(i).Min.Y > layout.Row(i - 1).Max.Y);
            // The small allowance absorbs float rounding from adding up the row heights.
            Assert.True(layout.Row(rows - 1).Max.Y <= layout.Card.Max.Y - MenuLayout.Padding + 0.01f);
            // The centre of each row must lead back to the same row, so that drawing and pressing
            // can't drift apart.
            for (int i = 0; i < rows; i++) Assert.Equal(i, layout.RowAt(layout.Row(i).Centre));
            Assert.Equal(-1, layout.RowAt(layout.Card.Min - Vector2.One));
        }
    }

    [Theory]
    [InlineData(-50f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(9f, 1f)]
    public void A_press_on_the_volume_bar_asks_for_the_share_of_the_bar_to_its_left(float share, float volume)
    {
        // Any row would serve here, because the bar is worked out from the rectangle it is given.
        MenuRect row = MenuLayout.Card(new Vector2(540f, 960f), 6, 0f).Row(2);
        MenuRect bar = MenuLayout.VolumeBar(row);
        Assert.True(bar.Min.X > row.Min.X && bar.Max.X < row.Max.X);
        // The share is measured from the bar's left end and clamped, so presses beyond either end
        // give exactly 0 or 1.
        Assert.Equal(volume, MenuLayout.VolumeAt(bar, bar.Min.X + bar.Size.X * share), 4);
    }
}
