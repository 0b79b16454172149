using System.Numerics;

namespace Sundeck.Engine.Physics;

/// <summary>
/// Every enabled collider of active objects. <see cref="Step"/> (frame step 3) compares overlaps with the
/// previous step and sends OnTriggerExit, then OnTriggerEnter, to the components of both objects.
/// </summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world) => _ = world;

    /// <summary>Colliders taking part now.</summary>
    public int Count => throw new NotImplementedException();

    internal void Register(Collider collider) => _ = collider;

    internal void Unregister(Collider collider) => _ = collider;

    /// <summary>Appends every collider whose volume overlaps the sphere.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true) => throw new NotImplementedException();

    /// <summary>Frame step 3.</summary>
    internal void Step() { }

    internal void Clear() { }
}
