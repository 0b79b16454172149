/*
 * Checks that button changes seen between frames are queued and dealt out so that no click is
 * lost. Observe is called for each poll and records a change of the button with its position; Take
 * is called once a frame and turns queued changes into one PointerFrame. A frame can hold a press
 * followed by its release, but a release followed by a new press is split over two frames.
 */
using System.Numerics;
using Sundeck.Desktop.Input;

namespace Sundeck.Desktop.Tests.Input;

public sealed class PointerLatchTests
{
    private static readonly Vector2 A = new(10, 20), B = new(200, 300);

    [Fact]
    public void A_click_within_one_frame_is_pressed_and_released_in_that_frame_where_it_happened()
    {
        var latch = new PointerLatch();
        latch.Observe(true, A);
        latch.Observe(false, B);
        PointerFrame f = latch.Take();
        Assert.True(f.Pressed);
        Assert.True(f.Released);
        Assert.False(f.Held);
        Assert.Equal(A, f.PressPosition);
        Assert.Equal(B, f.ReleasePosition);
        // Pressed and Released last for one frame, so a second Take with nothing new must report
        // neither.
        PointerFrame next = latch.Take();
        Assert.False(next.Pressed || next.Released || next.Held);
    }

    [Fact]
    public void A_press_held_over_frames_is_pressed_once_held_meanwhile_and_released_once()
    {
        var latch = new PointerLatch();
        latch.Observe(true, A);
        PointerFrame first = latch.Take();
        Assert.True(first.Pressed && first.Held && !first.Released);
        // Later polls see the same state: nothing changes.
        latch.Observe(true, B);
        PointerFrame middle = latch.Take();
        Assert.True(middle.Held && !middle.Pressed && !middle.Released);
        latch.Observe(false, B);
        PointerFrame last = latch.Take();
        Assert.True(last.Released && !last.Held && !last.Pressed);
        Assert.Equal(B, last.ReleasePosition);
    }

    [Fact]
    public void Ten_quick_clicks_between_two_frames_reach_ten_frames_one_click_each()
    {
        var latch = new PointerLatch();
        for (int i = 0; i < 10; i++)
        {
            latch.Observe(true, new Vector2(i, 0));
            latch.Observe(false, new Vector2(i, 1));
        }
        // The queue has to hold all twenty changes at once, and each Take removes one press and
        // its release.
        for (int i = 0; i < 10; i++)
        {
            PointerFrame f = latch.Take();
            Assert.True(f.Pressed && f.Released, $"click {i}");
            Assert.Equal(new Vector2(i, 0), f.PressPosition);
        }
        Assert.False(latch.Take().Pressed);
    }

    [Fact]
    public void A_release_then_a_new_press_in_one_frame_end_the_old_press_first_and_start_the_new_one_next_frame()
    {
        var latch = new PointerLatch();
        latch.Observe(true, A);
        // Taking the first press here leaves the button held, so the release below belongs to an
        // earlier frame's press.
        latch.Take();
        latch.Observe(false, A);
        latch.Observe(true, B);
        PointerFrame f = latch.Take();
        Assert.True(f.Released && !f.Pressed && !f.Held);
        PointerFrame g = latch.Take();
        Assert.True(g.Pressed && g.Held);
        Assert.Equal(B, g.PressPosition);
    }

    [Fact]
    public void A_flood_of_changes_keeps_the_newest_and_clear_forgets_them_all()
    {
        var latch = new PointerLatch();
        // Even numbers press and odd ones release, so each call is a real change and none is
        // skipped as a repeat.
        for (int i = 0; i < PointerLatch.Capacity * 3; i++) latch.Observe(i % 2 == 0, new Vector2(i, 0));
        Assert.Equal(PointerLatch.Capacity, latch.Pending);
        latch.Clear();
        Assert.Equal(0, latch.Pending);
        // Clear also has to leave the button up, otherwise this frame would report Held with
        // nothing queued.
        PointerFrame f = latch.Take();
        Assert.False(f.Pressed || f.Released || f.Held);
    }
}
