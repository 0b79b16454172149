/*
 * Checks that touch drags, direction keys and a gamepad stick all end up as the same kind of
 * value: a vector no longer than 1, with up as positive Y. The joystick tests press to set the
 * origin, drag to move the knob, then read Value. The keyboard and gamepad tests call static
 * functions that hold no state between calls.
 */
using System.Numerics;
using Sundeck.Desktop.Input;

namespace Sundeck.Desktop.Tests.Input;

public sealed class FloatingJoystickTests
{
    private const float Radius = 90f;

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]        // dead centre
    [InlineData(5f, 5f, 0f, 0f)]        // inside the dead zone
    [InlineData(90f, 0f, 1f, 0f)]       // full push right
    [InlineData(-300f, 0f, -1f, 0f)]    // far past the rim: still 1
    [InlineData(0f, -90f, 0f, 1f)]      // screen up is +vertical
    [InlineData(0f, 90f, 0f, -1f)]
    public void Maps_a_drag_to_values_in_minus_one_to_one(float dx, float dy, float h, float v)
    {
        var js = new FloatingJoystick { Radius = Radius };
        js.Press(new Vector2(200, 300));
        // The offset is divided by the radius times the scale and Y is flipped, because window Y
        // grows downwards. A drag of (5, 5) is 7.07 px long, about 0.08 of the radius, and counts
        // as no push.
        js.Drag(new Vector2(200 + dx, 300 + dy), uiScale: 1f);
        Assert.Equal(h, js.Value.X, 4);
        Assert.Equal(v, js.Value.Y, 4);
    }

    [Fact]
    public void A_diagonal_is_clamped_to_the_unit_circle()
    {
        var js = new FloatingJoystick { Radius = Radius };
        js.Press(Vector2.Zero);
        // The drag is about 283 px long against a radius of 90, so its length is cut to 1 while
        // its direction stays: each axis gets 0.7071, not 1.
        js.Drag(new Vector2(200, -200), 1f);
        Assert.Equal(1f, js.Value.Length(), 4);
        Assert.Equal(MathF.Sqrt(0.5f), js.Value.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), js.Value.Y, 4);
    }

    [Fact]
    public void The_value_grows_from_zero_at_the_dead_zone_edge_and_with_the_interface_scale()
    {
        var js = new FloatingJoystick { Radius = Radius, DeadZone = 0.1f };
        js.Press(Vector2.Zero);
        // On a window twice the reference size the full push is 180 px; 99 px is half way past the dead zone.
        js.Drag(new Vector2(Radius * 2f * 0.55f, 0), uiScale: 2f);
        // The push is 0.55 of the full radius, and the range past the dead zone is stretched back
        // to 0..1: (0.55 - 0.1) / (1 - 0.1) = 0.5.
        Assert.Equal(0.5f, js.Value.X, 4);
        // The knob follows the value and not the finger: 0.5 of the 180 px radius is 90, although
        // the finger is at 99.
        Assert.Equal(Radius, js.KnobPosition(2f).X, 3);
        Assert.Equal(0f, js.KnobPosition(2f).Y, 3);
    }

    [Fact]
    public void Release_gives_zero_and_hides_it()
    {
        var js = new FloatingJoystick { Radius = Radius };
        js.Press(new Vector2(10, 10));
        js.Drag(new Vector2(100, 10), 1f);
        Assert.True(js.Active);
        js.Release();
        Assert.False(js.Active);
        Assert.Equal(Vector2.Zero, js.Value);
        // A drag with no press before it must be ignored, or a late move event would set the stick
        // going again.
        js.Drag(new Vector2(300, 10), 1f);
        Assert.Equal(Vector2.Zero, js.Value);
    }

    [Theory]
    [InlineData(false, false, false, false, 0f, 0f)]
    [InlineData(false, true, false, false, 1f, 0f)]
    [InlineData(true, false, true, false, -0.70710677f, 0.70710677f)]
    [InlineData(true, true, false, true, 0f, -1f)] // left and right cancel
    public void Direction_keys_give_the_same_values(bool left, bool right, bool up, bool down, float h, float v)
    {
        Vector2 value = KeyboardStick.FromKeys(left, right, up, down);
        Assert.Equal(h, value.X, 4);
        Assert.Equal(v, value.Y, 4);
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0f, 0f)]       // resting stick drift is ignored
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)]          // the device reports up as negative
    [InlineData(1f, 1f, 0.70710677f, -0.70710677f)]
    public void A_gamepad_stick_gives_the_same_values(float x, float y, float h, float v)
    {
        // The device's Y is negated, and a full diagonal (1, 1) is shortened to length 1 just as a
        // drag is.
        Vector2 value = KeyboardStick.FromStick(x, y);
        Assert.Equal(h, value.X, 4);
        Assert.Equal(v, value.Y, 4);
    }
}
