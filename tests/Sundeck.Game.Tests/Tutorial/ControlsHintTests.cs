using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Storage;

namespace Sundeck.Game.Tests.Tutorial;

public sealed class ControlsHintTests
{
    private static bool Shown(RealVenue v) => !VectorMath.IsHidden(v.Find("TutorialUI/Controls").Transform.LocalScale);

    [Fact]
    public void A_fresh_game_shows_the_controls_while_the_player_stands()
    {
        RealVenue v = RealVenue.Load();
        Assert.True(Shown(v));
        v.Host.RunSeconds(5f);
        Assert.True(Shown(v)); // standing, even through the first step's show, keeps it
    }

    // The first pad lies a step from the start: a player who walks there and stands to pay has walked, and the
    // hint must not stay over the next pad while the grill is built. Frame steps from 5 to 100 ms.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.005f)]
    [InlineData(0.1f)]
    public void The_hint_goes_within_a_second_of_the_first_walk_even_when_it_ends_near_the_start(float dt)
    {
        RealVenue v = RealVenue.Load();
        Vector3 start = v.Player.Position;
        v.World.Input.SetJoystick(1f, 0f);
        float walked = 0f;
        while (walked < 0.4f)
        {
            v.World.Tick(dt);
            v.World.Input.EndFrame();
            walked += dt;
        }
        v.World.Input.SetJoystick(-1f, 0f);
        while (walked < 0.8f)
        {
            v.World.Tick(dt);
            v.World.Input.EndFrame();
            walked += dt;
        }
        v.World.Input.SetJoystick(0f, 0f);
        v.Host.RunSeconds(0.3f);
        Assert.True(Vector3.Distance(start, v.Player.Position) < 1.5f);
        Assert.False(Shown(v));
    }

    [Fact]
    public void A_player_who_has_walked_before_never_sees_it()
    {
        // The position has to be in the store before the load, since the hint is checked right
        // after it without any walking.
        var settings = new SettingsStore();
        settings.SetFloat("position_x", 1f);
        settings.SetFloat("position_y", 0.1f);
        settings.SetFloat("position_z", -1f);
        RealVenue v = RealVenue.Load(settings);
        Assert.False(Shown(v));
    }
}
