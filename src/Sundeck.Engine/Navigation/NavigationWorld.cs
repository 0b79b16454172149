using System.Numerics;

namespace Sundeck.Engine.Navigation;

/// <summary>
/// The walkable grid: the scene's nav floors minus its nav obstacles' solid colliders, rebuilt when an
/// obstacle appears, moves or goes. Paths are A* over the grid, smoothed by line of sight.
/// </summary>
public sealed class NavigationWorld
{
    internal NavigationWorld(World world) => _ = world;

    /// <summary>Grid cell size in world units.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Finds a smoothed path; false when the destination cannot be reached (the path then ends at the nearest reachable cell).</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path) => throw new NotImplementedException();

    public bool IsWalkable(Vector3 position) => throw new NotImplementedException();

    /// <summary>Frame hook after updates: re-plan after obstacle changes.</summary>
    internal void Step() { }

    internal void Clear() { }
}
