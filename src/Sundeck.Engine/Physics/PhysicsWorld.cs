using System.Numerics;

namespace Sundeck.Engine.Physics;

/// <summary>
/// Every enabled collider of active objects. <see cref="Step"/> (frame step 3, before the frame's updates)
/// compares overlaps with the previous step and sends OnTriggerExit, then OnTriggerEnter, to the components of
/// both objects, each side getting the other side's collider. A pair counts when at least one of the two is a
/// trigger, both have a volume (not hidden at scale zero) and they belong to different objects. Changes made
/// during a frame (moves, flags, sizes, enabling, destroying) are seen at the next step.
/// Enter goes to the enabled components of the pair's objects; exit also reaches the enabled components of an
/// object that was just deactivated, so that lists kept by trigger call-backs stay in step with the overlaps.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _active = [];
    private readonly List<int> _free = [];
    private readonly List<int> _pendingFree = [];
    private readonly List<int> _releasing = [];
    private readonly List<long> _exits = [];
    private readonly List<long> _enters = [];
    private readonly List<Component> _scratch = [];
    // The overlapping pairs of the last step and of this one, each sorted: the changes between them come out of one
    // merge, and a pair is looked up by halving, with no hashing.
    private List<long> _previous = [];
    private List<long> _current = [];
    private Collider?[] _slots = new Collider?[64];
    private ColliderShape[] _shapes = new ColliderShape[64];
    private bool[] _moved = new bool[64];
    private float[] _sortKeys = new float[64];
    private int[] _sortIds = new int[64];
    private int _slotCount;
    private bool _stepping;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Colliders taking part now.</summary>
    public int Count => _active.Count;

    /// <summary>Trigger pairs overlapping as of the last step.</summary>
    public int OverlapCount => _current.Count;

    internal void Register(Collider collider)
    {
        if (collider.Id >= 0 || collider.GameObject.IsTemplate) return;
        int id;
        if (_free.Count > 0)
        {
            id = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            id = _slotCount++;
            if (id >= _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
                Array.Resize(ref _shapes, _shapes.Length * 2);
                Array.Resize(ref _moved, _moved.Length * 2);
            }
        }
        _slots[id] = collider;
        // New in its slot: its pairs are tested afresh, whatever the slot's last collider overlapped.
        collider.ShapeMoved = true;
        collider.Id = id;
        collider.ActiveIndex = _active.Count;
        _active.Add(collider);
        _world.Navigation.ColliderChanged(collider);
    }

    internal void Unregister(Collider collider)
    {
        int id = collider.Id;
        if (id < 0) return;
        int index = collider.ActiveIndex;
        int last = _active.Count - 1;
        if (index != last)
        {
            Collider moved = _active[last];
            _active[index] = moved;
            moved.ActiveIndex = index;
        }
        _active.RemoveAt(last);
        collider.Id = -1;
        collider.ActiveIndex = -1;
        // The slot keeps pointing at the collider until its exits have been sent at the next step.
        _pendingFree.Add(id);
        _world.Navigation.ColliderChanged(collider);
    }

    /// <summary>
    /// Appends every collider taking part whose volume overlaps the sphere (order: registration, not distance).
    /// Sees the transforms as they are at the call.
    /// </summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius > 0f)) return;
        ColliderShape probe = ColliderShape.Sphere(center, radius);
        for (int i = 0; i < _active.Count; i++)
        {
            Collider c = _active[i];
            if (!includeTriggers && c.IsTrigger) continue;
            if (Collision.Overlaps(c.BuildShape(), probe)) results.Add(c);
        }
    }

    /// <summary>
    /// Fills <paramref name="buffer"/> with the current shapes of solid colliders whose bounds meet the box,
    /// skipping <paramref name="self"/>, its object, its children and its parents. Returns how many.
    /// </summary>
    internal int CollectSolids(Collider self, Vector3 min, Vector3 max, ref ColliderShape[] buffer)
    {
        int n = 0;
        Transform own = self.Transform;
        for (int i = 0; i < _active.Count; i++)
        {
            Collider c = _active[i];
            if (c == self || c.IsTrigger || c.GameObject == self.GameObject) continue;
            ColliderShape s = c.BuildShape();
            if (s.IsEmpty) continue;
            if (s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y || s.Min.Z > max.Z || s.Max.Z < min.Z) continue;
            if (c.Transform.IsChildOf(own) || own.IsChildOf(c.Transform)) continue;
            if (n == buffer.Length) Array.Resize(ref buffer, n * 2);
            buffer[n++] = s;
        }
        return n;
    }

    /// <summary>Frame step 3: finds the overlapping pairs and sends exits, then enters.</summary>
    internal void Step()
    {
        if (_stepping) return;
        _stepping = true;
        try
        {
            _releasing.AddRange(_pendingFree);
            _pendingFree.Clear();
            FindPairs();
            _exits.Clear();
            _enters.Clear();
            // Both lists are sorted by slot, so the call-backs come in a stable order.
            int p = 0, c = 0;
            while (p < _previous.Count || c < _current.Count)
            {
                if (c == _current.Count || (p < _previous.Count && _previous[p] < _current[c])) _exits.Add(_previous[p++]);
                else if (p == _previous.Count || _current[c] < _previous[p]) _enters.Add(_current[c++]);
                else
                {
                    p++;
                    c++;
                }
            }
            for (int i = 0; i < _exits.Count; i++)
            {
                long key = _exits[i];
                Collider a = _slots[(int)(key >> 32)]!, b = _slots[(int)(key & 0xffffffff)]!;
                Send(a, b, false);
                Send(b, a, false);
            }
            for (int i = 0; i < _enters.Count; i++)
            {
                long key = _enters[i];
                int ia = (int)(key >> 32), ib = (int)(key & 0xffffffff);
                Collider a = _slots[ia]!, b = _slots[ib]!;
                // A call-back of this step switched one of them off: the pair never began.
                if (a.Id != ia || b.Id != ib)
                {
                    _current.Remove(key);
                    continue;
                }
                Send(a, b, true);
                Send(b, a, true);
            }
            for (int i = 0; i < _releasing.Count; i++)
            {
                int id = _releasing[i];
                _slots[id] = null;
                _free.Add(id);
            }
            _releasing.Clear();
        }
        finally { _stepping = false; }
    }

    private void FindPairs()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        int n = _active.Count;
        if (_sortKeys.Length < n)
        {
            int size = Math.Max(n, _sortKeys.Length * 2);
            _sortKeys = new float[size];
            _sortIds = new int[size];
        }
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            Collider c = _active[i];
            ColliderShape s;
            try { s = c.BuildShape(); }
            catch (Exception e)
            {
                _world.ReportException(c, e);
                continue;
            }
            _moved[c.Id] = c.ShapeMoved;
            c.ShapeMoved = false;
            if (s.IsEmpty || !float.IsFinite(s.Min.X) || !float.IsFinite(s.Max.X)) continue;
            _shapes[c.Id] = s;
            _sortKeys[m] = s.Min.X;
            _sortIds[m] = c.Id;
            m++;
        }
        // Sweep along x: only pairs whose x ranges meet go on to the exact test.
        MemoryExtensions.Sort(_sortKeys.AsSpan(0, m), _sortIds.AsSpan(0, m));
        for (int i = 0; i < m; i++)
        {
            int ia = _sortIds[i];
            ref readonly ColliderShape sa = ref _shapes[ia];
            Collider ca = _slots[ia]!;
            float maxX = sa.Max.X;
            for (int j = i + 1; j < m && _sortKeys[j] <= maxX; j++)
            {
                int ib = _sortIds[j];
                ref readonly ColliderShape sb = ref _shapes[ib];
                if (sa.Min.Y > sb.Max.Y || sa.Max.Y < sb.Min.Y || sa.Min.Z > sb.Max.Z || sa.Max.Z < sb.Min.Z) continue;
                Collider cb = _slots[ib]!;
                if (!ca.IsTrigger && !cb.IsTrigger) continue;
                if (ca.GameObject == cb.GameObject) continue;
                long key = Key(ia, ib);
                // Two volumes that are exactly as they were at the last step still overlap if they did then.
                if ((!_moved[ia] && !_moved[ib] && _previous.BinarySearch(key) >= 0) || Collision.Overlaps(sa, sb)) _current.Add(key);
            }
        }
        // Each pair is met once in the sweep; sorted, the list can be merged with the last step's and searched.
        _current.Sort();
    }

    private void Send(Collider self, Collider other, bool enter)
    {
        GameObject obj = self.GameObject;
        _scratch.Clear();
        _scratch.AddRange(obj.ComponentList);
        for (int i = 0; i < _scratch.Count; i++)
        {
            Component c = _scratch[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (enter && !obj.ActiveInHierarchy) break;
            try
            {
                if (enter) c.CallTriggerEnter(other);
                else c.CallTriggerExit(other);
            }
            catch (Exception e) { _world.ReportException(c, e); }
        }
        _scratch.Clear();
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Forgets everything without call-backs (scene unload).</summary>
    internal void Clear()
    {
        for (int i = 0; i < _active.Count; i++)
        {
            _active[i].Id = -1;
            _active[i].ActiveIndex = -1;
        }
        _active.Clear();
        _free.Clear();
        _pendingFree.Clear();
        _releasing.Clear();
        _previous.Clear();
        _current.Clear();
        _exits.Clear();
        _enters.Clear();
        Array.Clear(_slots);
        _slotCount = 0;
    }
}
