using System.Numerics;

namespace Sundeck.Engine.Navigation;

/// <summary>
/// Characters (by number: a slot of the navigation's <see cref="NavCrowd"/>) by the square cell they stood in when
/// the table was built, hashed into a fixed table of buckets: who is near a point is read off the few cells round it
/// instead of by looking at everyone. Entries keep the order they were added in within a cell, and cells are read in
/// a fixed order, so the answers come in the same order every run. A cell that is not a positive finite size means
/// "everyone near everyone". One added after the table was built (<see cref="Join"/>) is answered too, after the
/// cells. The table holds numbers and places only, side by side, so a question never reads a character's objects.
/// </summary>
internal sealed class NavCellTable
{
    // Buckets: a power of two about twice the entries (a few walkers cost the frame a few, not a thousand, to clear
    // and sum), at most MaxBuckets. Cells that share a bucket are told apart by their coordinates, so a collision
    // only costs a look.
    private const int MinBuckets = 16;
    private const int MaxBuckets = 1024;

    // The most cells of the rectangle the entries stand in for which the cells themselves are the buckets, row by row:
    // a deck's crowd then reads each row of the cells round a point as one run of entries, with no bucket to sort out.
    private const int MostDenseCells = 1 << 14;

    private int[] _first = new int[MaxBuckets + 1];
    private int[] _cursor = new int[MaxBuckets];
    private int _mask = MinBuckets - 1;
    private bool _dense;
    private int _minX, _minZ, _maxX, _maxZ, _width;
    // The entries in bucket order, each with its cell and where it stood.
    private Entry[] _entries = new Entry[64];
    // The entries as added (in the caller's order), before they are placed by bucket.
    private Entry[] _added = new Entry[64];
    private int[] _bucketOf = new int[64];
    private int _count;
    // Joined after the build: read by every question, in the order they joined.
    private readonly List<Entry> _joined = new(64);
    // The squared distance of each entry of the last gathering, and room to sort them (see KeepNearest).
    private float[] _found = new float[64];
    private float[] _sorted = new float[64];
    private float _cell;
    private bool _everyone = true;

    private struct Entry
    {
        public int Id;
        public int CellX;
        public int CellZ;
        public float X;
        public float Z;
    }

    /// <summary>Forgets the entries and starts a table of cells of <paramref name="cell"/>; then <see cref="Add"/> each and <see cref="End"/>.</summary>
    public void Begin(float cell)
    {
        _everyone = !(cell > 0f) || !float.IsFinite(cell);
        _cell = _everyone ? 1f : cell;
        _count = 0;
        _joined.Clear();
    }

    /// <summary>Adds character <paramref name="id"/> standing at (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public void Add(int id, float x, float z)
    {
        if (_count == _added.Length)
        {
            int room = 2 * _added.Length;
            Array.Resize(ref _added, room);
            _entries = new Entry[room];
            _bucketOf = new int[room];
        }
        _added[_count++] = new Entry { Id = id, CellX = Cell(x), CellZ = Cell(z), X = x, Z = z };
    }

    /// <summary>Sorts what was added into the cells.</summary>
    public void End()
    {
        int n = _count;
        if (_everyone)
        {
            Array.Copy(_added, _entries, n);
            return;
        }
        int buckets = DenseCells(n);
        _dense = buckets > 0;
        if (!_dense)
        {
            buckets = Math.Clamp((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, 2 * n)), MinBuckets, MaxBuckets);
            _mask = buckets - 1;
        }
        else if (_first.Length < buckets + 1)
        {
            // Doubled, so that a crowd spreading a little farther than ever before rarely costs a frame an allocation.
            int room = Math.Min(Math.Max(buckets, 2 * (_first.Length - 1)), MostDenseCells);
            _first = new int[room + 1];
            _cursor = new int[room];
        }
        Array.Clear(_first, 0, buckets + 1);
        for (int i = 0; i < n; i++)
        {
            int b = _dense ? DenseCell(_added[i].CellX, _added[i].CellZ) : Bucket(_added[i].CellX, _added[i].CellZ);
            _bucketOf[i] = b;
            _first[b + 1]++;
        }
        for (int b = 1; b <= buckets; b++) _first[b] += _first[b - 1];
        Array.Copy(_first, _cursor, buckets);
        // Placed in a second pass, in the order added, so that each bucket keeps it.
        for (int i = 0; i < n; i++) _entries[_cursor[_bucketOf[i]]++] = _added[i];
    }

    // The cells of the rectangle the n entries stand in, when few enough to be buckets of their own; else 0.
    private int DenseCells(int n)
    {
        if (n == 0) return 0;
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        for (int i = 0; i < n; i++)
        {
            ref Entry e = ref _added[i];
            minX = Math.Min(minX, e.CellX);
            maxX = Math.Max(maxX, e.CellX);
            minZ = Math.Min(minZ, e.CellZ);
            maxZ = Math.Max(maxZ, e.CellZ);
        }
        long cells = ((long)maxX - minX + 1) * ((long)maxZ - minZ + 1);
        if (cells > MostDenseCells) return 0;
        (_minX, _minZ, _maxX, _maxZ, _width) = (minX, minZ, maxX, maxZ, maxX - minX + 1);
        return (int)cells;
    }

    private int DenseCell(int x, int z) => (z - _minZ) * _width + (x - _minX);

    /// <summary>Adds one after the build (a body that began to take room in the middle of the frame): answered after the cells.</summary>
    public void Join(int id, float x, float z) => _joined.Add(new Entry { Id = id, X = x, Z = z });

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with everyone who stood within <paramref name="reach"/>
    /// (horizontally) of <paramref name="at"/> when the table was built; the reach is at most the cell size, so the
    /// 2×2 or 3×3 cells round the point hold them all. When more than <paramref name="most"/> are within reach only
    /// the <paramref name="most"/> nearest stay (ties by the order found), still in the order found: what the caller
    /// does with each then stays bounded however packed the crowd.
    /// </summary>
    public void Gather(Vector3 at, float reach, List<int> into, int most = int.MaxValue)
    {
        into.Clear();
        if (_everyone)
        {
            for (int k = 0; k < _count; k++) Found(into, _entries[k], at);
            for (int k = 0; k < _joined.Count; k++) Found(into, _joined[k], at);
            if (into.Count > most) KeepNearest(into, most);
            return;
        }
        reach = MathF.Min(reach, _cell);
        float reach2 = reach * reach;
        int x0 = Cell(at.X - reach), x1 = Cell(at.X + reach);
        int z0 = Cell(at.Z - reach), z1 = Cell(at.Z + reach);
        if (_dense) GatherRows(at, reach2, x0, x1, z0, z1, into);
        else GatherBuckets(at, reach2, x0, x1, z0, z1, into);
        for (int k = 0; k < _joined.Count; k++)
        {
            Entry e = _joined[k];
            float dx = e.X - at.X, dz = e.Z - at.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 <= reach2) Keep(into, e.Id, d2);
        }
        if (into.Count > most) KeepNearest(into, most);
    }

    // The cells x0..x1 of each row z0..z1 lie side by side: one run of entries a row, in the order of the buckets' reading.
    private void GatherRows(Vector3 at, float reach2, int x0, int x1, int z0, int z1, List<int> into)
    {
        x0 = Math.Max(x0, _minX);
        x1 = Math.Min(x1, _maxX);
        z0 = Math.Max(z0, _minZ);
        z1 = Math.Min(z1, _maxZ);
        if (x0 > x1) return;
        for (int z = z0; z <= z1; z++)
        {
            int end = _first[DenseCell(x1, z) + 1];
            for (int k = _first[DenseCell(x0, z)]; k < end; k++)
            {
                ref Entry e = ref _entries[k];
                float dx = e.X - at.X, dz = e.Z - at.Z;
                float d2 = dx * dx + dz * dz;
                if (d2 <= reach2) Keep(into, e.Id, d2);
            }
        }
    }

    private void GatherBuckets(Vector3 at, float reach2, int x0, int x1, int z0, int z1, List<int> into)
    {
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int b = Bucket(x, z);
                for (int k = _first[b]; k < _first[b + 1]; k++)
                {
                    ref Entry e = ref _entries[k];
                    if (e.CellX != x || e.CellZ != z) continue;
                    float dx = e.X - at.X, dz = e.Z - at.Z;
                    float d2 = dx * dx + dz * dz;
                    if (d2 > reach2) continue;
                    Keep(into, e.Id, d2);
                }
            }
        }
    }

    private void Found(List<int> into, in Entry e, Vector3 at)
    {
        float dx = e.X - at.X, dz = e.Z - at.Z;
        Keep(into, e.Id, dx * dx + dz * dz);
    }

    private void Keep(List<int> into, int id, float d2)
    {
        EnsureDistances(into.Count + 1);
        _found[into.Count] = d2;
        into.Add(id);
    }

    // Keeps the `most` entries of `into` with the smallest distances in _found (ties: the first found), in order.
    private void KeepNearest(List<int> into, int most)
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

    /// <summary>Forgets the characters.</summary>
    public void Clear()
    {
        _count = 0;
        _joined.Clear();
        _everyone = true;
    }

    private int Cell(float v) => (int)MathF.Floor(v / _cell);

    private int Bucket(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & _mask;
}
