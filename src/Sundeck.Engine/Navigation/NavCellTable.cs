using System.Numerics;

namespace Sundeck.Engine.Navigation;

/// <summary>
/// Characters by the square cell they stood in when the table was built, hashed into a fixed table of buckets: who
/// is near a point is read off the few cells round it instead of by looking at everyone. Entries keep the order of
/// the list they were built from within a cell, and cells are read in a fixed order, so the answers come in the
/// same order every run. A cell that is not a positive finite size means "everyone near everyone".
/// </summary>
internal sealed class NavCellTable<T> where T : Component
{
    // A power of two. Cells that share a bucket are told apart by their coordinates, so a collision only costs a look.
    private const int Buckets = 1024;

    private readonly int[] _first = new int[Buckets + 1];
    private readonly int[] _cursor = new int[Buckets];
    private T[] _items = new T[64];
    private int[] _cellX = new int[64];
    private int[] _cellZ = new int[64];
    private Vector2[] _where = new Vector2[64];
    // Per entry of the source while building: its cell and bucket.
    private int[] _srcX = new int[64];
    private int[] _srcZ = new int[64];
    private int[] _at = new int[64];
    // The squared distance of each entry of the last gathering, and room to sort them (see KeepNearest).
    private float[] _found = new float[64];
    private float[] _sorted = new float[64];
    private List<T>? _source;
    private float _cell;
    private bool _everyone = true;
    private int _built;

    /// <summary>Sorts <paramref name="source"/> into cells of <paramref name="cell"/> by where each one stands now.</summary>
    public void Build(List<T> source, float cell)
    {
        _source = source;
        _everyone = !(cell > 0f) || !float.IsFinite(cell);
        if (_everyone) return;
        _cell = cell;
        int n = source.Count;
        if (_items.Length < n)
        {
            int room = Math.Max(n, 2 * _items.Length);
            _items = new T[room];
            _cellX = new int[room];
            _cellZ = new int[room];
            _where = new Vector2[room];
            _srcX = new int[room];
            _srcZ = new int[room];
            _at = new int[room];
        }
        Array.Clear(_first);
        for (int i = 0; i < n; i++)
        {
            Vector3 p = source[i].Transform.Position;
            int x = Cell(p.X), z = Cell(p.Z);
            _srcX[i] = x;
            _srcZ[i] = z;
            int b = Bucket(x, z);
            _at[i] = b;
            _first[b + 1]++;
        }
        for (int b = 1; b <= Buckets; b++) _first[b] += _first[b - 1];
        Array.Copy(_first, _cursor, Buckets);
        // Placed in a second pass, in the source's order, so that each bucket keeps it.
        for (int i = 0; i < n; i++)
        {
            int slot = _cursor[_at[i]]++;
            _items[slot] = source[i];
            _cellX[slot] = _srcX[i];
            _cellZ[slot] = _srcZ[i];
            Vector3 p = source[i].Transform.Position;
            _where[slot] = new Vector2(p.X, p.Z);
        }
        // Entries of an earlier, longer build are not held on to.
        if (_built > n) Array.Clear(_items, n, _built - n);
        _built = n;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with everyone who stood within <paramref name="reach"/>
    /// (horizontally) of <paramref name="at"/> when the table was built; the reach is at most the cell size, so the
    /// 2×2 or 3×3 cells round the point hold them all. When more than <paramref name="most"/> are within reach only
    /// the <paramref name="most"/> nearest stay (ties by the order found), still in the order found: what the caller
    /// does with each then stays bounded however packed the crowd.
    /// </summary>
    public void Gather(Vector3 at, float reach, List<T> into, int most = int.MaxValue)
    {
        into.Clear();
        if (_everyone)
        {
            if (_source == null) return;
            into.AddRange(_source);
            if (into.Count <= most) return;
            EnsureDistances(into.Count);
            for (int i = 0; i < into.Count; i++)
            {
                Vector3 p = into[i].Transform.Position;
                _found[i] = (p.X - at.X) * (p.X - at.X) + (p.Z - at.Z) * (p.Z - at.Z);
            }
            KeepNearest(into, most);
            return;
        }
        reach = MathF.Min(reach, _cell);
        float reach2 = reach * reach;
        int x0 = Cell(at.X - reach), x1 = Cell(at.X + reach);
        int z0 = Cell(at.Z - reach), z1 = Cell(at.Z + reach);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int b = Bucket(x, z);
                for (int k = _first[b]; k < _first[b + 1]; k++)
                {
                    if (_cellX[k] != x || _cellZ[k] != z) continue;
                    float dx = _where[k].X - at.X, dz = _where[k].Y - at.Z;
                    float d2 = dx * dx + dz * dz;
                    if (d2 > reach2) continue;
                    EnsureDistances(into.Count + 1);
                    _found[into.Count] = d2;
                    into.Add(_items[k]);
                }
            }
        }
        if (into.Count > most) KeepNearest(into, most);
    }

    // Keeps the `most` entries of `into` with the smallest distances in _found (ties: the first found), in order.
    private void KeepNearest(List<T> into, int most)
    {
        int n = into.Count;
        if (most <= 0)
        {
            into.Clear();
            return;
        }
        Span<float> sorted = _sorted.AsSpan(0, n);
        _found.AsSpan(0, n).CopyTo(sorted);
        // An insertion sort: a pile round one point is a few dozen at most, where it beats the general sort.
        for (int i = 1; i < n; i++)
        {
            float v = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j] > v)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = v;
        }
        float limit = sorted[most - 1];
        int below = 0;
        for (int i = 0; i < most; i++)
            if (sorted[i] < limit) below++;
        // Everyone nearer than the limit stays, then those exactly at it in the order found until `most` are kept.
        int tiesLeft = most - below, kept = 0;
        for (int i = 0; i < n; i++)
        {
            float d2 = _found[i];
            if (d2 > limit || (d2 == limit && tiesLeft-- <= 0)) continue;
            into[kept++] = into[i];
        }
        into.RemoveRange(kept, n - kept);
    }

    private void EnsureDistances(int n)
    {
        if (_found.Length >= n) return;
        int room = Math.Max(n, 2 * _found.Length);
        Array.Resize(ref _found, room);
        _sorted = new float[room];
    }

    /// <summary>Forgets the characters (a scene going away must not be held on to).</summary>
    public void Clear()
    {
        Array.Clear(_items);
        _built = 0;
        _source = null;
        _everyone = true;
    }

    private int Cell(float v) => (int)MathF.Floor(v / _cell);

    private static int Bucket(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & (Buckets - 1);
}
