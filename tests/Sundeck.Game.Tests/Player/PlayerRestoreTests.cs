/*
 * Loads the real level once without stored values to learn the normal start, then again with a
 * stored position. A position on the deck must be restored; any other must leave the player at the
 * start and log one line about it.
 */
using System.Numerics;
using Sundeck.Engine.Storage;

namespace Sundeck.Game.Tests.Player;

/// <summary>Where the player stands after a restart of the real level, whatever the store says.</summary>
public sealed class PlayerRestoreTests
{
    /// <summary>
    /// The 3.4e38 rows lie near float's upper limit, where squaring overflows to infinity. NaN
    /// makes ordinary range comparisons false, so a check written as "reject if outside" would let
    /// it through.
    /// </summary>
    public static TheoryData<float, float, float, bool> StoredPositions => new()
    {
        { 3f, 0.1f, 2f, true },
        { -18f, 0.1f, 0.5f, true },
        { 500f, 0.1f, 0f, false },
        { 0f, 0.1f, -500f, false },
        { 3.4e38f, 0.1f, 0f, false },
        { -3.4e38f, 0.1f, -3.4e38f, false },
        { 3f, 400f, 2f, false },
        { 3f, -500f, 2f, false },
        { float.NaN, 0.1f, 2f, false },
    };

    [Theory]
    [MemberData(nameof(StoredPositions))]
    public void A_stored_position_is_put_back_only_when_it_is_on_the_deck(float x, float y, float z, bool putBack)
    {
        Vector3 start = RealVenue.Load(frames: 1).Player.Position;
        var settings = new SettingsStore();
        settings.SetFloat(StoredKeys.PositionX, x);
        settings.SetFloat(StoredKeys.PositionY, y);
        settings.SetFloat(StoredKeys.PositionZ, z);

        RealVenue venue = RealVenue.Load(settings, frames: 1);

        Vector3 expected = putBack ? new Vector3(x, 0.1f, z) : start;
        Assert.True(Vector3.Distance(expected, venue.Player.Position) < 0.01f, $"at {venue.Player.Position}, expected {expected}");
        Assert.Equal(putBack ? 0 : 1, venue.World.Log.Recent.Count(l => l.Contains("off the deck")));
        // The next save stores the healed place, so the store mends itself too.
        venue.Host.Step(70);
        // Seventy frames must include a save. Only the stored X and Z are tested against the floor
        // here, not the stored height.
        Assert.True(venue.World.Navigation.IsOnFloor(new Vector3(settings.GetFloat(StoredKeys.PositionX), 0f, settings.GetFloat(StoredKeys.PositionZ))));
    }
}
