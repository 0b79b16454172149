/*
 * Boils a world down to a StateCheck that recorder and replayer compute the same way, so equal
 * worlds give equal checks. Take walks the scene's objects once, feeding each position to a total
 * hash and to one per root name, then adds the player, the wallet and the stored values. Position
 * hashes depend on object order; the stored hash does not.
 */
using Sundeck.Engine;
using Sundeck.Game.Clients;
using Sundeck.Game.Money;
using Sundeck.Game.Player;

namespace Sundeck.Desktop.Recording;

/// <summary>Takes a <see cref="StateCheck"/> of a world; keeps its lists, so a check allocates only the check itself.</summary>
public sealed class StateProbe
{
    private readonly List<ClientBehaviour> _clients = [];
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StateHash> _groups = new(StringComparer.Ordinal);

    /// <summary>The stored values as of the last <see cref="Take"/>.</summary>
    public IReadOnlyDictionary<string, int> Ints => _ints;

    /// <summary>
    /// A live view, refilled by the next Take; the recorder copies the values to compare them
    /// later.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;

    public StateCheck Take(World world, long frame)
    {
        var positions = new StateHash();
        _groups.Clear();
        int active = 0, clients = 0;
        Scene? scene = world.ActiveScene;
        if (scene != null)
        {
            IReadOnlyList<GameObject> objects = scene.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                GameObject o = objects[i];
                if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
                active++;
                System.Numerics.Vector3 p = o.Transform.Position;
                // The floats' exact bits are hashed, so even the smallest drift changes the
                // result.
                positions.Add(p.X);
                positions.Add(p.Y);
                positions.Add(p.Z);
                // Also by the name of the object's root ("Client", "Player", "Ferry"), so a replay can say where it drifted.
                string group = o.Transform.Root.Name;
                // StateHash is a struct, so g is a copy and must be written back below or its
                // additions are lost.
                StateHash g = _groups.TryGetValue(group, out StateHash h) ? h : new StateHash();
                g.Add(p.X);
                g.Add(p.Y);
                g.Add(p.Z);
                _groups[group] = g;
            }
            scene.FindObjectsOfType(_clients);
            clients = _clients.Count;
        }
        PlayerInstance? player = PlayerInstance.In(world);
        // No wallet gives null, which a check tells apart from a wallet holding 0.
        MoneyInstance? wallet = MoneyInstance.In(world);
        world.Settings.CopyTo(_ints, _floats);
        ulong stored = StoredHash(_ints, _floats);
        // A fresh dictionary, because the check keeps it while _groups is cleared by the next
        // Take.
        var groups = new Dictionary<string, ulong>(_groups.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<string, StateHash> pair in _groups) groups[pair.Key] = pair.Value.Value;
        return new StateCheck(frame, world.Time.TimeAsDouble, positions.Value, active,
            player?.Transform.Position, wallet?.moneyAmount, clients, stored, _ints.Count + _floats.Count) { Groups = groups };
    }

    /// <summary>The order-free hash of a set of stored values.</summary>
    public static ulong StoredHash(IReadOnlyDictionary<string, int> ints, IReadOnlyDictionary<string, float> floats)
    {
        ulong sum = 0;
        foreach (KeyValuePair<string, int> pair in ints) sum += StateHash.OfStored(pair.Key, false, pair.Value);
        // The float flag separates equal bits: float 1 and int 1065353216 hash differently.
        foreach (KeyValuePair<string, float> pair in floats) sum += StateHash.OfStored(pair.Key, true, BitConverter.SingleToInt32Bits(pair.Value));
        return sum;
    }
}
