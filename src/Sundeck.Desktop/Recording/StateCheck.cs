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

    /// <summary>
    /// A hash of the positions of the active objects under each root name ("Client" covers every client): in a
    /// replay's own check all of them; in a record only those that changed since the check before (0: gone).
    /// </summary>
    public IReadOnlyDictionary<string, ulong> Groups { get; init; } = new Dictionary<string, ulong>();

    /// <summary>What differs from <paramref name="replayed"/>, one phrase each ("the wallet: $420 recorded, $415 replayed"); empty when the two match.</summary>
    /// <param name="replayed">The replay's own check at the same frame.</param>
    /// <param name="recordedGroups">Every group's hash as the record stands at this check, to name where positions differ.</param>
    public List<string> Differences(StateCheck replayed, IReadOnlyDictionary<string, ulong>? recordedGroups = null)
    {
        var d = new List<string>();
        if (Wallet != replayed.Wallet) d.Add($"the wallet: {Money(Wallet)} recorded, {Money(replayed.Wallet)} replayed");
        if (Clients != replayed.Clients) d.Add($"clients on deck: {Clients} recorded, {replayed.Clients} replayed");
        if (Player != replayed.Player) d.Add($"the player: at {Place(Player)} recorded, {Place(replayed.Player)} replayed");
        if (ActiveObjects != replayed.ActiveObjects) d.Add($"active objects: {ActiveObjects} recorded, {replayed.ActiveObjects} replayed");
        else if (Positions != replayed.Positions) d.Add(PositionsDiffer(replayed, recordedGroups));
        return d;
    }

    private static string PositionsDiffer(StateCheck replayed, IReadOnlyDictionary<string, ulong>? recorded)
    {
        if (recorded == null) return "the positions of the scene's objects";
        var names = new List<string>();
        foreach (KeyValuePair<string, ulong> pair in recorded)
            if (!replayed.Groups.TryGetValue(pair.Key, out ulong now) || now != pair.Value) names.Add(pair.Key);
        foreach (string name in replayed.Groups.Keys)
            if (!recorded.ContainsKey(name)) names.Add(name);
        if (names.Count == 0) return "the positions of the scene's objects";
        names.Sort(StringComparer.Ordinal);
        string shown = string.Join(", ", names.Take(6).Select(n => $"'{n}'"));
        return $"the positions of the objects under {shown}{(names.Count > 6 ? $" and {names.Count - 6} more" : "")}";
    }

    private static string Money(int? wallet) => wallet is int w ? "$" + w.ToString(CultureInfo.InvariantCulture) : "no wallet";

    private static string Place(Vector3? p) => p is Vector3 v
        ? string.Create(CultureInfo.InvariantCulture, $"({v.X:F3}, {v.Y:F3}, {v.Z:F3})")
        : "nowhere (no player)";
}
