/*
 * Checks that the pause card's layout, hit testing, clicks and keyboard focus agree on which
 * button is which. The first test takes each button's rectangle, feeds its centre back through
 * HitTest and passes the result to Click, so all three must share one index. The second works the
 * same kind of list through MoveFocus and Activate. Buttons are numbered in the order they were
 * added, and both tests rely on that.
 */
using System.Numerics;
using Sundeck.Desktop.Menus;

namespace Sundeck.Desktop.Tests.Menus;

public sealed class PauseCardTests
{
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 2f)]
    [InlineData(1280, 720, 0.75f)]
    public void Buttons_stack_inside_the_card_in_order_and_each_pixel_hits_the_right_one(int width, int height, float scale)
    {
        var card = new PauseCard();
        int clicked = -1;
        card.Add("Resume", () => clicked = 0);
        card.Add("Quit", () => clicked = 1);
        card.Add("Settings", () => clicked = 2);
        Raylib_cs.Rectangle c = card.Card(width, height, scale);
        Assert.Equal(width / 2f, c.X + c.Width / 2f, 3);
        Assert.Equal(height / 2f, c.Y + c.Height / 2f, 3);
        // Starting from the card's top edge makes the first button prove that it does not stick
        // out above the card.
        float previousBottom = c.Y;
        for (int i = 0; i < card.Count; i++)
        {
            Raylib_cs.Rectangle b = card.Button(i, width, height, scale);
            Assert.True(b.Y >= previousBottom, "buttons go down in order without overlapping");
            Assert.True(b.X >= c.X && b.X + b.Width <= c.X + c.Width && b.Y + b.Height <= c.Y + c.Height, "inside the card");
            previousBottom = b.Y + b.Height;
            var centre = new Vector2(b.X + b.Width / 2f, b.Y + b.Height / 2f);
            int hit = card.HitTest(centre, width, height, scale);
            Assert.Equal(i, hit);
            card.Click(hit);
            Assert.Equal(i, clicked);
        }
        // A point five pixels outside the top left corner is a miss, which HitTest reports as -1.
        Assert.Equal(-1, card.HitTest(new Vector2(c.X - 5f, c.Y - 5f), width, height, scale));
        Assert.Equal("Settings", card.LabelAt(2));
    }

    // The keys walk the buttons round in both directions and Enter presses the focused one, not always Resume.
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 1, 1, 1 }, 0)]
    [InlineData(new[] { -1 }, 2)]
    [InlineData(new[] { 1, 1, -1 }, 1)]
    public void Moving_the_focus_wraps_and_activating_presses_the_focused_button(int[] moves, int expected)
    {
        var card = new PauseCard();
        int clicked = -1;
        card.Add("Resume", () => clicked = 0);
        card.Add("Settings", () => clicked = 1);
        card.Add("Quit", () => clicked = 2);
        // With three buttons, one step of -1 from focus 0 wraps to 2, and three steps of 1 come
        // back to 0.
        foreach (int m in moves) card.MoveFocus(m);
        Assert.Equal(expected, card.Focus);
        card.Activate();
        Assert.Equal(expected, clicked);
        // -1 is also HitTest's answer for a miss, and it must leave the focus where it was.
        card.FocusOn(-1);
        Assert.Equal(expected, card.Focus);
        card.Reset();
        Assert.Equal(0, card.Focus);
    }
}
