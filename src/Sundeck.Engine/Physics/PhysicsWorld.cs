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
    // The sweep: each volume's bounds side by side, sorted along x. Laid out in the last step's order, which the
    // colliders barely change from step to step, so the sort has next to nothing to do; the pairs' loop reads this
    // array alone until a pair's bounds meet.
    private SweepEntry[] _sweep = new SweepEntry[64];
    private int[] _order = new int[64];
    private int _orderCount;
    // Per slot: _stamp when its volume was built this step, _stamp + 1 once it is in the sweep.
    private int[] _seen = new int[64];
    private int _stamp;
    // Per slot: whether it was a trigger in this step's sweep and in the last one's (a flip counts as a move).
    private bool[] _trigger = new bool[64];
    private bool[] _wasTrigger = new bool[64];
    // The pairs with a moving volume found in this step, sorted and merged with those carried over.
    private List<long> _found = [];
    private List<long> _merged = [];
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
                Array.Resize(ref _seen, _seen.Length * 2);
                Array.Resize(ref _trigger, _trigger.Length * 2);
                Array.Resize(ref _wasTrigger, _wasTrigger.Length * 2);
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
        if (_sweep.Length < n) _sweep = new SweepEntry[Math.Max(n, _sweep.Length * 2)];
        _stamp += 2;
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
            _seen[c.Id] = _stamp;
        }
        // The last step's order first, then what is new to the sweep.
        int m = 0;
        for (int k = 0; k < _orderCount; k++)
        {
            int id = _order[k];
            if (id < _seen.Length && _seen[id] == _stamp) m = Place(id, m);
        }
        int kept = m;
        for (int i = 0; i < n; i++)
        {
            int id = _active[i].Id;
            if (id >= 0 && _seen[id] == _stamp) m = Place(id, m);
        }
        Span<SweepEntry> sweep = _sweep.AsSpan(0, m);
        // Sweep along x: only pairs whose x ranges meet go on to the exact test. Nearly sorted already, unless many
        // came in at once (a scene loading).
        if (m - kept > 32) sweep.Sort(static (a, b) => a.MinX.CompareTo(b.MinX));
        else InsertionSort(sweep);
        if (_order.Length < m) _order = new int[Math.Max(m, 2 * _order.Length)];
        for (int k = 0; k < m; k++)
        {
            int id = sweep[k].Id;
            _order[k] = id;
            // A volume that turned trigger or solid is tested afresh, as one that moved.
            if (_trigger[id] != _wasTrigger[id]) _moved[id] = true;
        }
        _orderCount = m;
        // Two volumes that are exactly as they were at the last step overlap as they did then: the last step's
        // pairs of two such volumes go on as they are (still in order), and the sweep tests only pairs with a mover.
        for (int p = 0; p < _previous.Count; p++)
        {
            long key = _previous[p];
            int ia = (int)(key >> 32), ib = (int)(key & 0xffffffff);
            if (_seen[ia] == _stamp + 1 && _seen[ib] == _stamp + 1 && !_moved[ia] && !_moved[ib]) _current.Add(key);
        }
        _found.Clear();
        for (int i = 0; i < m; i++)
        {
            ref readonly SweepEntry a = ref sweep[i];
            for (int j = i + 1; j < m && sweep[j].MinX <= a.MaxX; j++)
            {
                ref readonly SweepEntry b = ref sweep[j];
                if (!a.Trigger && !b.Trigger) continue;
                int ia = a.Id, ib = b.Id;
                if (!_moved[ia] && !_moved[ib]) continue;
                if (a.MinY > b.MaxY || a.MaxY < b.MinY || a.MinZ > b.MaxZ || a.MaxZ < b.MinZ) continue;
                if (_slots[ia]!.GameObject == _slots[ib]!.GameObject) continue;
                if (Collision.Overlaps(_shapes[ia], _shapes[ib])) _found.Add(Key(ia, ib));
            }
        }
        for (int k = 0; k < m; k++) _wasTrigger[sweep[k].Id] = sweep[k].Trigger;
        if (_found.Count == 0) return;
        // Each pair is met once in the sweep; sorted and merged with those carried over, the list can be merged with
        // the next step's.
        _found.Sort();
        _merged.Clear();
        int carried = 0, found = 0;
        while (carried < _current.Count || found < _found.Count)
        {
            if (found == _found.Count || (carried < _current.Count && _current[carried] < _found[found])) _merged.Add(_current[carried++]);
            else _merged.Add(_found[found++]);
        }
        (_current, _merged) = (_merged, _current);
    }

    private int Place(int id, int at)
    {
        _seen[id] = _stamp + 1;
        ref readonly ColliderShape s = ref _shapes[id];
        _sweep[at] = new SweepEntry
        {
            MinX = s.Min.X, MaxX = s.Max.X, MinY = s.Min.Y, MaxY = s.Max.Y, MinZ = s.Min.Z, MaxZ = s.Max.Z,
            Id = id, Trigger = _trigger[id] = _slots[id]!.IsTrigger,
        };
        return at + 1;
    }

    private static void InsertionSort(Span<SweepEntry> sweep)
    {
        for (int i = 1; i < sweep.Length; i++)
        {
            SweepEntry e = sweep[i];
            int j = i - 1;
            while (j >= 0 && sweep[j].MinX > e.MinX)
            {
                sweep[j + 1] = sweep[j];
                j--;
            }
            sweep[j + 1] = e;
        }
    }

    /// <summary>One volume in the sweep: its bounds, its slot, and whether it is a trigger.</summary>
    private struct SweepEntry
    {
        public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
        public int Id;
        public bool Trigger;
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
