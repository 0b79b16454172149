using System.Numerics;
using Sundeck.Engine.Physics;

namespace Sundeck.Engine.Navigation;

/// <summary>
/// The walkable cells of the floors on the ground plane (x, z), and an A* search over them. Two layers:
/// <c>free</c> cells lie on a floor outside every obstacle; <c>walkable</c> cells are free and at least the
/// agent radius away from every obstacle, so an agent's centre can go anywhere walkable.
/// All buffers are kept between searches; nothing is allocated once they have grown to the grid's size.
/// </summary>
internal sealed class NavGrid
{
    private const float Sqrt2 = 1.41421356f;

    private bool[] _floor = [];
    private bool[] _free = [];
    private bool[] _walkable = [];
    private float[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private byte[] _before = new byte[256];
    private readonly BlockedCellSums _walkableSums = new();
    private readonly BlockedCellSums _freeSums = new();
    private int[] _heapCells = new int[256];
    private float[] _heapKeys = new float[256];
    private int _heapCount;
    private int _search;

    public float Cell { get; private set; } = 0.25f;
    public float OriginX { get; private set; }
    public float OriginZ { get; private set; }
    public int Width { get; private set; }
    public int Depth { get; private set; }
    public bool IsEmpty => Width == 0 || Depth == 0;
    public float FloorY { get; private set; }

    public int WalkableCount { get; private set; }

    /// <summary>
    /// A grid built for a query between frames: it gathers each obstacle's colliders as they are now, leaving the
    /// ones collected for the frame's own grid (and the changes tracked against them) alone.
    /// </summary>
    public bool LooksAhead { get; init; }

    /// <summary>Lays the grid over the floors and carves the obstacles' solid colliders, inflated by <paramref name="radius"/>.</summary>
    public void Build(List<NavFloor> floors, List<NavObstacle> obstacles, float cell, float radius)
    {
        Cell = cell;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue, minY = float.MaxValue;
        for (int i = 0; i < floors.Count; i++)
        {
            if (!floors[i].GetRect(out Vector3 c, out Vector3 u, out Vector3 v, out float hu, out float hv)) continue;
            Vector3 e = Vector3.Abs(u) * hu + Vector3.Abs(v) * hv;
            minX = MathF.Min(minX, c.X - e.X);
            maxX = MathF.Max(maxX, c.X + e.X);
            minZ = MathF.Min(minZ, c.Z - e.Z);
            maxZ = MathF.Max(maxZ, c.Z + e.Z);
            minY = MathF.Min(minY, c.Y);
        }
        if (minX > maxX)
        {
            Width = Depth = 0;
            WalkableCount = 0;
            return;
        }
        OriginX = minX;
        OriginZ = minZ;
        FloorY = minY;
        Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        Depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
        int n = Width * Depth;
        if (_free.Length < n)
        {
            _floor = new bool[n];
            _free = new bool[n];
            _walkable = new bool[n];
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _search = 0;
        }
        else
        {
            Array.Clear(_free, 0, n);
        }
        for (int i = 0; i < floors.Count; i++)
        {
            if (!floors[i].GetRect(out Vector3 c, out Vector3 u, out Vector3 v, out float hu, out float hv)) continue;
            Vector3 e = Vector3.Abs(u) * hu + Vector3.Abs(v) * hv;
            ForCells(c.X - e.X, c.Z - e.Z, c.X + e.X, c.Z + e.Z, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    Vector3 d = CenterOf(x, z) - c;
                    d.Y = 0f;
                    if (MathF.Abs(Vector3.Dot(d, u)) <= hu + 1e-4f && MathF.Abs(Vector3.Dot(d, v)) <= hv + 1e-4f)
                        _free[x + z * Width] = true;
                }
        }
        // The floors alone, kept so that a change of obstacles redoes only the cells around it.
        Array.Copy(_free, _floor, n);
        Array.Copy(_free, _walkable, n);
        CarveAll(obstacles, radius, 0, 0, Width - 1, Depth - 1);
        _walkableSums.Reset(Width, Depth);
        _freeSums.Reset(Width, Depth);
        int count = 0;
        for (int i = 0; i < n; i++)
            if (_walkable[i]) count++;
        WalkableCount = count;
    }

    /// <summary>
    /// Works the cells around <paramref name="changed"/> (widened by the radius and a cell) out again from the
    /// floors and every obstacle, as <see cref="Build"/> would; the floors and the grid's extent must be unchanged
    /// since the last build. False when every cell came out as it was (an obstacle that squashed or shifted by
    /// less than a cell), so that paths planned on the old grid are still the ones the new grid gives.
    /// </summary>
    public bool Rebuild(in NavRegion changed, List<NavObstacle> obstacles, float radius)
    {
        if (IsEmpty) return false;
        float margin = radius + Cell;
        ForCells(changed.MinX - margin, changed.MinZ - margin, changed.MaxX + margin, changed.MaxZ + margin, out int x0, out int z0, out int x1, out int z1);
        if (x0 > x1 || z0 > z1) return false;
        int columns = x1 - x0 + 1, size = columns * (z1 - z0 + 1);
        if (_before.Length < size) _before = new byte[Math.Max(size, _before.Length * 2)];
        int delta = 0;
        for (int z = z0, k = 0; z <= z1; z++)
        {
            int row = z * Width;
            for (int x = x0; x <= x1; x++, k++)
            {
                int i = row + x;
                if (_walkable[i]) delta--;
                _before[k] = (byte)((_free[i] ? 1 : 0) | (_walkable[i] ? 2 : 0));
                _free[i] = _floor[i];
                _walkable[i] = _floor[i];
            }
        }
        CarveAll(obstacles, radius, x0, z0, x1, z1);
        bool differs = false;
        for (int z = z0, k = 0; z <= z1; z++)
        {
            int row = z * Width;
            for (int x = x0; x <= x1; x++, k++)
            {
                int i = row + x;
                if (_walkable[i]) delta++;
                differs |= _before[k] != (byte)((_free[i] ? 1 : 0) | (_walkable[i] ? 2 : 0));
            }
        }
        WalkableCount += delta;
        if (differs)
        {
            _walkableSums.Invalidate(z0);
            _freeSums.Invalidate(z0);
        }
        return differs;
    }

    private void CarveAll(List<NavObstacle> obstacles, float radius, int cx0, int cz0, int cx1, int cz1)
    {
        for (int i = 0; i < obstacles.Count; i++)
        {
            List<Collider> colliders = LooksAhead ? obstacles[i].CollidersNow() : obstacles[i].Colliders;
            for (int j = 0; j < colliders.Count; j++)
            {
                Collider col = colliders[j];
                if (!col.IsRegistered || col.IsTrigger) continue;
                ColliderShape s = col.BuildShape();
                // Nothing to walk around when it is hidden or lies flat under the floor's surface.
                if (s.IsEmpty || s.Max.Y < FloorY + 0.05f) continue;
                Carve(s, 0f, _free, cx0, cz0, cx1, cz1);
                Carve(s, radius, _walkable, cx0, cz0, cx1, cz1);
            }
        }
    }

    /// <summary>Clears the cells within the shape (widened by <paramref name="inflate"/>), only inside the given cell rectangle.</summary>
    private void Carve(in ColliderShape s, float inflate, bool[] cells, int cx0, int cz0, int cx1, int cz1)
    {
        ForCells(s.Min.X - inflate, s.Min.Z - inflate, s.Max.X + inflate, s.Max.Z + inflate, out int x0, out int z0, out int x1, out int z1);
        x0 = Math.Max(x0, cx0);
        z0 = Math.Max(z0, cz0);
        x1 = Math.Min(x1, cx1);
        z1 = Math.Min(z1, cz1);
        float limit = inflate * inflate;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int index = x + z * Width;
                if (!cells[index]) continue;
                Vector3 p = CenterOf(x, z);
                float d2;
                if (s.Kind == ShapeKind.Box)
                {
                    p.Y = s.Center.Y;
                    Vector3 q = Collision.ClosestPointOnBox(s, p);
                    d2 = (p.X - q.X) * (p.X - q.X) + (p.Z - q.Z) * (p.Z - q.Z);
                    if (d2 < limit || (inflate == 0f && d2 < 1e-12f)) cells[index] = false;
                    continue;
                }
                var a = new Vector2(s.P0.X, s.P0.Z);
                var b = new Vector2(s.P1.X, s.P1.Z);
                var pp = new Vector2(p.X, p.Z);
                Vector2 ab = b - a;
                float len = ab.LengthSquared();
                float t = len < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(pp - a, ab) / len, 0f, 1f);
                d2 = Vector2.DistanceSquared(pp, a + ab * t);
                float r = s.Radius + inflate;
                if (d2 < r * r) cells[index] = false;
            }
    }

    private void ForCells(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((minX - OriginX) / Cell));
        z0 = Math.Max(0, (int)MathF.Floor((minZ - OriginZ) / Cell));
        x1 = Math.Min(Width - 1, (int)MathF.Floor((maxX - OriginX) / Cell));
        z1 = Math.Min(Depth - 1, (int)MathF.Floor((maxZ - OriginZ) / Cell));
    }

    public Vector3 CenterOf(int x, int z) => new(OriginX + (x + 0.5f) * Cell, 0f, OriginZ + (z + 0.5f) * Cell);

    public Vector3 CenterOf(int index) => CenterOf(index % Width, index / Width);

    /// <summary>The cell under a point, or -1 outside the grid.</summary>
    public int CellOf(Vector3 p)
    {
        if (IsEmpty || !float.IsFinite(p.X) || !float.IsFinite(p.Z)) return -1;
        int x = (int)MathF.Floor((p.X - OriginX) / Cell);
        int z = (int)MathF.Floor((p.Z - OriginZ) / Cell);
        if (x < 0 || z < 0 || x >= Width || z >= Depth) return -1;
        return x + z * Width;
    }

    public bool IsWalkable(Vector3 p)
    {
        int c = CellOf(p);
        return c >= 0 && _walkable[c];
    }

    public bool IsFree(Vector3 p)
    {
        int c = CellOf(p);
        return c >= 0 && _free[c];
    }

    public bool IsWalkableCell(int cell) => cell >= 0 && _walkable[cell];

    /// <summary>The walkable cell nearest to a point (searching outward ring by ring), or -1 when none is.</summary>
    public int NearestWalkable(Vector3 p)
    {
        if (IsEmpty || WalkableCount == 0) return -1;
        float fx = (p.X - OriginX) / Cell, fz = (p.Z - OriginZ) / Cell;
        if (!float.IsFinite(fx) || !float.IsFinite(fz)) return -1;
        int cx = Math.Clamp((int)MathF.Floor(fx), 0, Width - 1);
        int cz = Math.Clamp((int)MathF.Floor(fz), 0, Depth - 1);
        int best = -1;
        float bestD = float.MaxValue;
        int maxRing = Math.Max(Width, Depth);
        int foundAt = -1;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // A cell on a later ring can still be nearer than one found on this ring: look one ring further.
            if (foundAt >= 0 && ring > foundAt + 1) break;
            int xa = cx - ring, xb = cx + ring, za = cz - ring, zb = cz + ring;
            for (int x = xa; x <= xb; x++)
            {
                Consider(x, za, p, ref best, ref bestD);
                if (zb != za) Consider(x, zb, p, ref best, ref bestD);
            }
            for (int z = za + 1; z < zb; z++)
            {
                Consider(xa, z, p, ref best, ref bestD);
                if (xb != xa) Consider(xb, z, p, ref best, ref bestD);
            }
            if (best >= 0 && foundAt < 0) foundAt = ring;
        }
        return best;
    }

    private void Consider(int x, int z, Vector3 p, ref int best, ref float bestD)
    {
        if (x < 0 || z < 0 || x >= Width || z >= Depth) return;
        int i = x + z * Width;
        if (!_walkable[i]) return;
        Vector3 c = CenterOf(x, z);
        float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
        if (d < bestD)
        {
            bestD = d;
            best = i;
        }
    }

    /// <summary>
    /// A* from <paramref name="start"/> to <paramref name="goal"/> over walkable cells (8 neighbours, no corner
    /// cutting, octile heuristic). When the goal is not reached, the path leads to the explored cell nearest to
    /// <paramref name="target"/>. <paramref name="cells"/> receives the cells from start to end. True when the goal was reached.
    /// </summary>
    public bool Search(int start, int goal, Vector3 target, List<int> cells)
    {
        cells.Clear();
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        int stamp = _search;
        int gx = goal >= 0 ? goal % Width : 0, gz = goal >= 0 ? goal / Width : 0;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = stamp;
        Push(start, Heuristic(start, goal, gx, gz, target));
        int best = start;
        float bestDistance = DistanceTo(start, target);
        int reached = -1;
        while (_heapCount > 0)
        {
            int current = Pop();
            if (_closed[current] == stamp) continue;
            _closed[current] = stamp;
            if (current == goal)
            {
                reached = current;
                break;
            }
            float d = DistanceTo(current, target);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = current;
            }
            int x = current % Width, z = current / Width;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = x + dx, nz = z + dz;
                    if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                    int next = nx + nz * Width;
                    if (!_walkable[next] || _closed[next] == stamp) continue;
                    bool diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!_walkable[x + dx + z * Width] || !_walkable[x + (z + dz) * Width])) continue;
                    float g = _g[current] + (diagonal ? Sqrt2 : 1f);
                    if (_seen[next] == stamp && g >= _g[next]) continue;
                    _seen[next] = stamp;
                    _g[next] = g;
                    _parent[next] = current;
                    Push(next, g + Heuristic(next, goal, gx, gz, target));
                }
        }
        int end = reached >= 0 ? reached : best;
        for (int c = end; c >= 0; c = _parent[c]) cells.Add(c);
        cells.Reverse();
        return reached >= 0;
    }

    private float DistanceTo(int cell, Vector3 target)
    {
        Vector3 c = CenterOf(cell);
        return (c.X - target.X) * (c.X - target.X) + (c.Z - target.Z) * (c.Z - target.Z);
    }

    private float Heuristic(int cell, int goal, int gx, int gz, Vector3 target)
    {
        if (goal < 0)
        {
            // No goal cell: lean towards the target point (the search then explores the start's island).
            return MathF.Sqrt(DistanceTo(cell, target)) / Cell;
        }
        int dx = Math.Abs(cell % Width - gx), dz = Math.Abs(cell / Width - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi + (Sqrt2 - 1f) * lo;
    }

    /// <summary>True when every point of the segment a–b lies on walkable cells (sampled at a quarter cell).</summary>
    public bool LineOfSight(Vector3 a, Vector3 b) => SegmentWithin(_walkable, _walkableSums, a, b);

    /// <summary>True when every point of the segment lies on free cells (on a floor, outside obstacles).</summary>
    public bool FreeLine(Vector3 a, Vector3 b) => SegmentWithin(_free, _freeSums, a, b);

    /// <summary>
    /// True when every sample of the segment a–b, a quarter cell apart, falls on a cell marked in <paramref name="cells"/>.
    /// The samples' cell columns and rows only ever grow (or only shrink) along the segment, so the samples between
    /// two of them lie in the rectangle of cells those two span: when <paramref name="sums"/> finds that rectangle
    /// wholly in the layer, none of them needs looking at. Otherwise the stretch is halved at a sample, which is
    /// looked at, until the stretches are clear or a sample falls outside. The answer is the one sampling every
    /// point gives; in the open it costs a few lookups instead of four per cell crossed.
    /// </summary>
    private bool SegmentWithin(bool[] cells, BlockedCellSums sums, Vector3 a, Vector3 b)
    {
        if (IsEmpty) return false;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        // A sample off the finite plane lies on no cell (the first one already, for any of these).
        if (!float.IsFinite(a.X) || !float.IsFinite(a.Z) || !float.IsFinite(dx) || !float.IsFinite(dz)) return false;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        int steps = Math.Max(1, (int)MathF.Ceiling(len / (Cell * 0.25f)));
        var walk = new SegmentSamples(a, dx, dz, steps, OriginX, OriginZ, Cell);
        walk.At(0, out int x0, out int z0);
        walk.At(steps, out int x1, out int z1);
        if (!Inside(x0, z0) || !Inside(x1, z1) || !cells[x0 + z0 * Width] || !cells[x1 + z1 * Width]) return false;
        return StretchWithin(cells, sums, walk, 0, x0, z0, steps, x1, z1);
    }

    private bool StretchWithin(bool[] cells, BlockedCellSums sums, in SegmentSamples walk, int i, int xi, int zi, int j, int xj, int zj)
    {
        if (j - i <= 1) return true;
        if (sums.AllIn(cells, Math.Min(xi, xj), Math.Min(zi, zj), Math.Max(xi, xj), Math.Max(zi, zj))) return true;
        int m = i + (j - i) / 2;
        walk.At(m, out int xm, out int zm);
        if (!cells[xm + zm * Width]) return false;
        return StretchWithin(cells, sums, walk, i, xi, zi, m, xm, zm) && StretchWithin(cells, sums, walk, m, xm, zm, j, xj, zj);
    }

    private bool Inside(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;

    /// <summary>The cells of a segment's samples, worked out as <see cref="CellOf"/> does for each sample point.</summary>
    private readonly struct SegmentSamples(Vector3 a, float dx, float dz, int steps, float originX, float originZ, float cell)
    {
        public void At(int i, out int x, out int z)
        {
            float t = (float)i / steps;
            x = (int)MathF.Floor((a.X + dx * t - originX) / cell);
            z = (int)MathF.Floor((a.Z + dz * t - originZ) / cell);
        }
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heapCells.Length)
        {
            Array.Resize(ref _heapCells, _heapCount * 2);
            Array.Resize(ref _heapKeys, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKeys[parent] <= key) break;
            _heapCells[i] = _heapCells[parent];
            _heapKeys[i] = _heapKeys[parent];
            i = parent;
        }
        _heapCells[i] = cell;
        _heapKeys[i] = key;
    }

    private int Pop()
    {
        int top = _heapCells[0];
        int last = --_heapCount;
        if (last > 0)
        {
            int cell = _heapCells[last];
            float key = _heapKeys[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && _heapKeys[child + 1] < _heapKeys[child]) child++;
                if (_heapKeys[child] >= key) break;
                _heapCells[i] = _heapCells[child];
                _heapKeys[i] = _heapKeys[child];
                i = child;
            }
            _heapCells[i] = cell;
            _heapKeys[i] = key;
        }
        return top;
    }
}
