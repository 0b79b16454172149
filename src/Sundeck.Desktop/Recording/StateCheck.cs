using System.Globalization;
using System.Numerics;

namespace Sundeck.Desktop.Recording;

/// <summary>
/// The game's state after a frame, as a replay compares it: a hash of where every active object stands, how many
/// are active, the player's place, the wallet, the clients on deck and a hash of the stored values (the record
/// also keeps which stored values changed since the check before, so a replay can name the key that differs).
/// </summary>
public sealed record StateCheck(
    long Frame,
    double Time,
    ulong Positions,
    int ActiveObjects,
    Vector3? Player,
    int? Wallet,
    int Clients,
    ulong Stored,
    int StoredCount)
{
    /// <summary>The stored values changed since the previous check (in the record only; empty in a replay's own check).</summary>
    public IReadOnlyList<StoredChange> StoredChanges { get; init; } = [];

    /// <summary>What differs from <paramref name="replayed"/>, one phrase each ("the wallet: $420 recorded, $415 replayed"); empty when the two match.</summary>
    public List<string> Differences(StateCheck replayed)
    {
        var d = new List<string>();
        if (Wallet != replayed.Wallet) d.Add($"the wallet: {Money(Wallet)} recorded, {Money(replayed.Wallet)} replayed");
        if (Clients != replayed.Clients) d.Add($"clients on deck: {Clients} recorded, {replayed.Clients} replayed");
        if (Player != replayed.Player) d.Add($"the player: at {Place(Player)} recorded, {Place(replayed.Player)} replayed");
        if (ActiveObjects != replayed.ActiveObjects) d.Add($"active objects: {ActiveObjects} recorded, {replayed.ActiveObjects} replayed");
        else if (Positions != replayed.Positions) d.Add("the positions of the scene's objects");
        return d;
    }

    private static string Money(int? wallet) => wallet is int w ? "$" + w.ToString(CultureInfo.InvariantCulture) : "no wallet";

    private static string Place(Vector3? p) => p is Vector3 v
        ? string.Create(CultureInfo.InvariantCulture, $"({v.X:F3}, {v.Y:F3}, {v.Z:F3})")
        : "nowhere (no player)";
}
