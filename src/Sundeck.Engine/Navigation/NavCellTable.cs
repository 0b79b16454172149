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
    /// 2×2 or 3×3 cells round the point hold them all.
    /// </summary>
    public void Gather(Vector3 at, float reach, List<T> into)
    {
        into.Clear();
        if (_everyone)
        {
            if (_source != null) into.AddRange(_source);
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
                    if (dx * dx + dz * dz <= reach2) into.Add(_items[k]);
                }
            }
        }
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
