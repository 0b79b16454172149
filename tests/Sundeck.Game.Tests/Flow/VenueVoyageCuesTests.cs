/*
 * Loads the real venue and checks that its VoyageCues has a hidden banner and three wake emitters
 * assigned, then starts the voyage through GameManager and reads banner scale and emitters 0.6 s
 * later.
 */
using System.Numerics;
using Sundeck.Game.Flow;

namespace Sundeck.Game.Tests.Flow;

public sealed class VenueVoyageCuesTests
{
    [Fact]
    public void In_the_venue_starting_the_voyage_pops_the_banner_and_foams_the_wake()
    {
        RealVenue v = RealVenue.Load();
        VoyageCues cues = v.Scene.FindObjectOfType<VoyageCues>()!;
        Assert.NotNull(cues.banner);
        Assert.Equal(3, cues.wake.Length);
        Assert.Equal(Vector3.Zero, cues.banner!.Transform.LocalScale);
        v.Scene.FindObjectOfType<GameManager>()!.GameInteract();
        v.Host.RunSeconds(0.6f);
        Assert.Equal(Vector3.One, cues.banner.Transform.LocalScale);
        Assert.All(cues.wake, w => Assert.True(w.IsPlaying));
    }
}
