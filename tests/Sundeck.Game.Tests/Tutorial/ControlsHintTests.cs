/*
 * Checks on a loaded venue that the controls hint greets a player with no stored position, goes
 * after a short walk and stays away when they walk back.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Storage;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Tutorial;

public sealed class ControlsHintTests
{
    private static bool Shown(RealVenue v) => !VectorMath.IsHidden(v.Find("TutorialUI/Controls").Transform.LocalScale);

    [Fact]
    public void A_fresh_game_shows_the_controls_until_the_player_has_walked_a_little()
    {
        RealVenue v = RealVenue.Load();
        Assert.True(Shown(v));
        Vector3 start = v.Player.Position;
        v.Host.RunSeconds(5f);
        Assert.True(Shown(v)); // standing, even through the first step's show, keeps it
        v.WalkTo(start + new Vector3(1f, 0f, 0f));
        Assert.True(Shown(v));
        // The hint goes somewhere between 1 and 1.8 units from the start; the 0.3 seconds leave it
        // time to hide.
        v.WalkTo(start + new Vector3(1.8f, 0f, 0f));
        v.Host.RunSeconds(0.3f);
        Assert.False(Shown(v));
        v.WalkTo(start);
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
