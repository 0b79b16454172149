using Sundeck.Desktop.Input;

namespace Sundeck.Desktop.Tests.Input;

public sealed class ServerClickMatcherTests
{
    [Fact]
    public void A_click_no_poll_saw_is_handed_on_once()
    {
        var m = new ServerClickMatcher();
        Assert.Equal(1, m.Match(1, 1, pollPressed: false, pollReleased: false, down: false));
        Assert.Equal(0, m.Match(0, 0, false, false, false));
    }

    [Fact]
    public void A_click_the_polls_saw_is_not_handed_on_again_in_whatever_order_the_reports_come()
    {
        var m = new ServerClickMatcher();
        // The server's press comes one poll before the window shows it, the release in the same poll.
        Assert.Equal(0, m.Match(1, 0, false, false, false));
        Assert.Equal(0, m.Match(0, 0, true, false, true));
        Assert.Equal(0, m.Match(0, 1, false, true, false));
        // The window shows the press first and the server reports both later.
        Assert.Equal(0, m.Match(0, 0, true, false, true));
        Assert.Equal(0, m.Match(1, 1, false, true, false));
        Assert.Equal(0, m.Match(0, 0, false, false, false));
    }

    [Fact]
    public void Ten_clicks_between_two_polls_are_ten_and_a_held_button_waits_for_its_release()
    {
        var m = new ServerClickMatcher();
        Assert.Equal(10, m.Match(10, 10, false, false, false));
        // A new press the window already shows as held: nothing yet, and no stray click later.
        Assert.Equal(0, m.Match(1, 0, true, false, true));
        Assert.Equal(0, m.Match(0, 1, false, true, false));
        Assert.Equal(0, m.Match(0, 0, false, false, false));
    }
}
