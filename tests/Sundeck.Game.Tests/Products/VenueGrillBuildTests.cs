using System.Numerics;
using Sundeck.Engine.Storage;
using Sundeck.Game.Money;

namespace Sundeck.Game.Tests.Products;

/// <summary>
/// The real grill, bought while the player stands on different parts of its pad: served at once where the finished
/// point takes in the player, left alone elsewhere (the player walks over when it wants hot dogs).
/// </summary>
public sealed class VenueGrillBuildTests
{
    [Theory]
    [InlineData(-1.6f, -1.0f, true)]   // the pad's corner by the grill: inside the finished grill point
    [InlineData(-1.5f, -0.6f, true)]
    [InlineData(-0.8f, -1.9f, false)]  // the pad's middle: outside the finished point
    [InlineData(-0.2f, -2.8f, false)]  // the pad's near edge
    public void The_grill_serves_a_player_standing_on_its_pad_only_inside_the_finished_point(float x, float z, bool served)
    {
        var settings = new SettingsStore();
        settings.SetInt("money", 500);
        var venue = new RealVenue(settings);
        venue.Host.Step(5);
        venue.WalkTo(new Vector3(x, 0f, z));
        PurchaseArea pad = venue.Pad("GrillPad");
        for (int frame = 0; frame < 60 * 10 && !pad.purchased; frame++) venue.Host.Step();
        Assert.True(pad.purchased);
        Vector3 standing = venue.Player.Position;

        venue.Host.Step(60 * 3);

        Assert.Equal(served, venue.Carry.productList.Count > 0);
        if (!served) Assert.True(Vector3.Distance(standing, venue.Player.Position) < 1e-3f, $"pulled from {standing} to {venue.Player.Position}");
    }
}
