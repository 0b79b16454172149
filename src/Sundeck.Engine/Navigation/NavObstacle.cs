using System.Numerics;
using Sundeck.Engine.Physics;

namespace Sundeck.Engine.Navigation;

/// <summary>
/// Marks the solid colliders of its object and its children as holes in the walkable grid (widened by the
/// agents' radius) while enabled and active. Moving, resizing, hiding or flipping the trigger flag of those
/// colliders rebuilds the grid after that frame's updates; agents then plan again.
/// </summary>
public sealed class NavObstacle : Component
{
    private readonly List<Collider> _colliders = [];
    private readonly List<(Vector3 min, Vector3 max, bool solid)> _seen = [];

    /// <summary>The colliders found when the grid was last built.</summary>
    internal List<Collider> Colliders => _colliders;

    private readonly List<Collider> _now = [];

    /// <summary>The colliders as they are now, in a list of their own (a grid built between frames; it walks the hierarchy).</summary>
    internal List<Collider> CollidersNow()
    {
        _now.Clear();
        GameObject.GetComponentsInChildren(_now, includeInactive: true);
        return _now;
    }

    /// <summary>Collects the colliders again and remembers their bounds (grid rebuild only: it walks the hierarchy).</summary>
    internal void Collect()
    {
        _colliders.Clear();
        _seen.Clear();
        GameObject.GetComponentsInChildren(_colliders, includeInactive: true);
        for (int i = 0; i < _colliders.Count; i++) _seen.Add(Sample(_colliders[i]));
    }

    /// <summary>True when one of the collected colliders moved, resized, or turned trigger, solid, on or off.</summary>
    internal bool Changed()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            (Vector3 min, Vector3 max, bool solid) now = Sample(_colliders[i]);
            (Vector3 min, Vector3 max, bool solid) was = _seen[i];
            if (now.solid != was.solid) return true;
            if (!now.solid) continue;
            if (Vector3.DistanceSquared(now.min, was.min) > 1e-6f || Vector3.DistanceSquared(now.max, was.max) > 1e-6f) return true;
        }
        return false;
    }

    /// <summary>
    /// Like <see cref="Changed"/>, but remembers the new bounds of every collider that changed and adds its old and
    /// new solid bounds to <paramref name="region"/>: only there can the grid differ from the last build.
    /// </summary>
    internal bool TakeChanges(ref NavRegion region)
    {
        bool any = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            (Vector3 min, Vector3 max, bool solid) now = Sample(_colliders[i]);
            (Vector3 min, Vector3 max, bool solid) was = _seen[i];
            if (now.solid == was.solid && (!now.solid
                || (Vector3.DistanceSquared(now.min, was.min) <= 1e-6f && Vector3.DistanceSquared(now.max, was.max) <= 1e-6f))) continue;
            if (was.solid) region.Add(was.min, was.max);
            if (now.solid) region.Add(now.min, now.max);
            _seen[i] = now;
            any = true;
        }
        return any;
    }

    private static (Vector3 min, Vector3 max, bool solid) Sample(Collider c)
    {
        bool solid = c.IsRegistered && !c.IsTrigger && !c.IsDestroyed;
        if (!solid) return (default, default, false);
        ColliderShape s = c.BuildShape();
        return s.IsEmpty ? (default, default, false) : (s.Min, s.Max, true);
    }

    internal override void EngineEnable() => World.Navigation.AddObstacle(this);

    internal override void EngineDisable() => World.Navigation.RemoveObstacle(this);
}
