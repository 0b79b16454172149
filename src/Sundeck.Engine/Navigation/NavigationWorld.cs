using System.Numerics;
using Sundeck.Engine.Physics;

namespace Sundeck.Engine.Navigation;

/// <summary>
/// The walkable grid: the scene's nav floors minus its nav obstacles' solid colliders (widened by
/// <see cref="AgentRadius"/>), in cells of <see cref="CellSize"/>. It is rebuilt lazily: after the frame's
/// updates when a floor or obstacle appeared, moved, changed or went, or at the next query after such a change.
/// Every rebuild that changes a cell raises <see cref="Version"/>; an obstacle that only squashes or shifts within
/// its cells (a grill bouncing as it cooks) leaves the grid, the version and every path as they were. After a
/// whole rebuild every walking agent plans again at its next update; after one around moved obstacles only those
/// whose way passes near the cells worked out again do: the others' paths are still open (a shorter way opened far
/// from one is taken with its next destination).
/// Paths are A* over the grid, smoothed by line of sight. Without any floor the whole plane is walkable and a
/// path is the straight line to its end.
/// </summary>
public sealed class NavigationWorld
{
    private readonly List<NavFloor> _floors = [];
    private readonly List<NavObstacle> _obstacles = [];
    private readonly List<NavAgent> _agents = [];
    private readonly List<NavBody> _bodies = [];
    private readonly List<int> _cells = [];
    private readonly List<Vector3> _points = [];
    private readonly NavGrid _grid = new();
    // Answers an observer's query while the grid is stale (the bot looking on between frames): building the frame's
    // own grid there would move its rebuild, and with it the version and what the walkers see, so a session would play
    // differently watched than not (and a record of the bot's run would not replay).
    private readonly NavGrid _lookGrid = new() { LooksAhead = true };
    // Where the last partial rebuilds changed cells, by version (slot = version % length): a walker planned on an
    // older version whose way passes none of them keeps its path.
    private readonly NavRegion[] _changes = new NavRegion[16];
    private int _changesFrom;
    private float _cellSize = 0.25f;
    private float _agentRadius = 0.3f;
    private bool _dirty = true;
    private readonly World _world;
    // Who is near whom: agents and bodies in cells, built once a frame at the first question (see AgentsNear).
    private readonly NavCellTable _nearAgents = new();
    private readonly NavCellTable _nearBodies = new();
    private readonly List<int> _agentsNear = [];
    private readonly List<int> _bodiesNear = [];
    private long _neighboursFrame = -1;
    private float _agentReach;
    private float _bodyReach;
    private bool _neighboursStale = true;

    internal NavigationWorld(World world) => _world = world;

    /// <summary>What the walkers read of each other, side by side by slot.</summary>
    internal NavCrowd Crowd { get; } = new();

    /// <summary>Grid cell size in world units (at least 0.01). Changing it rebuilds the grid.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value >= 0.01f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size must be a finite number of at least 0.01.");
            _cellSize = value;
            _dirty = true;
        }
    }

    /// <summary>How far agents' centres keep from obstacles. Changing it rebuilds the grid.</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The agent radius must be a finite number of at least 0.");
            _agentRadius = value;
            _dirty = true;
        }
    }

    /// <summary>Raised by one at every rebuild of the grid, except a partial one that left every cell as it was.</summary>
    public int Version { get; private set; }

    /// <summary>True when at least one floor takes part (otherwise everything is walkable).</summary>
    public bool HasFloor => _floors.Count > 0;

    /// <summary>Enabled agents of active objects.</summary>
    public int AgentCount => _agents.Count;

    internal List<NavAgent> Agents => _agents;

    /// <summary>Enabled bodies of active objects (those beside an enabled agent included: see <see cref="NavBody.Counts"/>).</summary>
    internal List<NavBody> Bodies => _bodies;

    /// <summary>
    /// Finds a smoothed path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>
    /// (cleared first; waypoints after the start, at <paramref name="from"/>'s height, ending at the destination).
    /// False when the destination cannot be reached: the path then ends at the nearest reachable cell (empty when
    /// nothing is walkable). A start off the walkable cells first goes to the nearest walkable one; a destination
    /// beside an obstacle (on the floor, outside the collider, but within the agent radius of it) is reached by a
    /// last straight step.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path)
    {
        EnsureGrid();
        return FindPath(_grid, from, to, path);
    }

    /// <summary>
    /// <see cref="FindPath(Vector3, Vector3, List{Vector3})"/> for an observer outside the game (the bot planning its
    /// walk between frames): the answer is the same, but a stale grid is not rebuilt for it. The frame rebuilds where
    /// it would have without the question, so the walkers plan as they would have; asking changes nothing.
    /// </summary>
    public bool FindPathLookingOn(Vector3 from, Vector3 to, List<Vector3> path)
    {
        if (!_dirty) return FindPath(_grid, from, to, path);
        _lookGrid.Build(_floors, _obstacles, _cellSize, _agentRadius);
        return FindPath(_lookGrid, from, to, path);
    }

    private bool FindPath(NavGrid grid, Vector3 from, Vector3 to, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        float y = from.Y;
        if (!HasFloor || grid.IsEmpty)
        {
            if (HasFloor) return false;
            path.Add(new Vector3(to.X, y, to.Z));
            return true;
        }
        float dx = to.X - from.X, dz = to.Z - from.Z;
        float distance = MathF.Sqrt(dx * dx + dz * dz);
        // In the open, or a short step beside an obstacle (within the clearance, outside the collider): straight there.
        if (distance < 1e-4f || grid.LineOfSight(from, to) || (distance <= ShortStep && grid.IsFree(from) && grid.FreeLine(from, to)))
        {
            path.Add(new Vector3(to.X, y, to.Z));
            return true;
        }
        int start = grid.CellOf(from);
        if (!grid.IsWalkableCell(start)) start = grid.NearestWalkable(from);
        if (start < 0) return false;
        int goalCell = grid.CellOf(to);
        bool goalWalkable = grid.IsWalkableCell(goalCell);
        int goal = goalWalkable ? goalCell : grid.NearestWalkable(to);
        bool reached = grid.Search(start, goal, to, _cells);
        bool exact = reached && goalWalkable;
        _points.Clear();
        for (int i = 0; i < _cells.Count; i++) _points.Add(grid.CenterOf(_cells[i]));
        var end = new Vector3(to.X, 0f, to.Z);
        if (exact) _points[^1] = end;
        else if (reached && grid.IsFree(end) && grid.FreeLine(_points[^1], end))
        {
            _points.Add(end);
            exact = true;
        }
        Smooth(grid, new Vector3(from.X, 0f, from.Z), y, path);
        return exact;
    }

    /// <summary>
    /// True when the grid changed since <paramref name="version"/> anywhere near the way from <paramref name="from"/>
    /// along <paramref name="path"/> (from <paramref name="index"/> on): near enough that a cell on it may have
    /// been closed or a shorter way round may have opened. A whole rebuild since then counts as a change everywhere.
    /// </summary>
    internal bool ChangedNear(int version, Vector3 from, List<Vector3> path, int index)
    {
        if (version == Version) return false;
        if (version < _changesFrom || version > Version) return true;
        for (int v = version + 1; v <= Version; v++)
        {
            NavRegion r = _changes[v % _changes.Length];
            Vector3 a = from;
            for (int i = index; i < path.Count; i++)
            {
                Vector3 b = path[i];
                if (MathF.Max(a.X, b.X) >= r.MinX && MathF.Min(a.X, b.X) <= r.MaxX && MathF.Max(a.Z, b.Z) >= r.MinZ && MathF.Min(a.Z, b.Z) <= r.MaxZ)
                    return true;
                a = b;
            }
        }
        return false;
    }

    /// <summary>
    /// True when the grid changed since <paramref name="version"/> only round moved obstacles (no whole rebuild) and
    /// every stretch of the way from <paramref name="from"/> along <paramref name="path"/> (from <paramref name="index"/>
    /// on) still has a clear line of sight: the way planned is still open. A stretch that needed the short step beside
    /// an obstacle counts as closed, so such a way is planned again, as before.
    /// </summary>
    internal bool StillOpen(int version, Vector3 from, List<Vector3> path, int index)
    {
        if (_dirty || version < _changesFrom || version > Version) return false;
        if (!HasFloor) return true;
        Vector3 a = from;
        for (int i = index; i < path.Count; i++)
        {
            if (!_grid.LineOfSight(a, path[i])) return false;
            a = path[i];
        }
        return true;
    }

    /// <summary>True on a walkable cell (always true without floors).</summary>
    public bool IsWalkable(Vector3 position)
    {
        EnsureGrid();
        if (!HasFloor) return true;
        return _grid.IsWalkable(position);
    }

    /// <summary>
    /// True when the straight walk from <paramref name="a"/> to <paramref name="b"/> stays on walkable cells (points
    /// a quarter cell apart are looked at, as when paths are smoothed); false without a grid. Always true without floors.
    /// </summary>
    internal bool LineOfSight(Vector3 a, Vector3 b)
    {
        EnsureGrid();
        return !HasFloor || _grid.LineOfSight(a, b);
    }

    /// <summary>
    /// True when <paramref name="position"/> lies on one of the floors (obstacles do not count), within
    /// <paramref name="margin"/> of its edge; always true without floors. Unlike <see cref="IsWalkable"/> it needs
    /// no grid, so it answers the same before and after the first rebuild.
    /// </summary>
    public bool IsOnFloor(Vector3 position, float margin = 0f)
    {
        if (_floors.Count == 0) return true;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z)) return false;
        for (int i = 0; i < _floors.Count; i++)
        {
            if (!_floors[i].GetRect(out Vector3 center, out Vector3 u, out Vector3 v, out float halfU, out float halfV)) continue;
            var d = new Vector3(position.X - center.X, 0f, position.Z - center.Z);
            if (MathF.Abs(Vector3.Dot(d, u)) <= halfU + margin && MathF.Abs(Vector3.Dot(d, v)) <= halfV + margin) return true;
        }
        return false;
    }

    /// <summary>The nearest walkable point to <paramref name="position"/> (a cell centre, at its height); false when there is none.</summary>
    public bool NearestWalkable(Vector3 position, out Vector3 result)
    {
        EnsureGrid();
        result = position;
        if (!HasFloor) return true;
        if (_grid.IsWalkable(position)) return true;
        int c = _grid.NearestWalkable(position);
        if (c < 0) return false;
        Vector3 p = _grid.CenterOf(c);
        result = new Vector3(p.X, position.Y, p.Z);
        return true;
    }

    /// <summary>How far an agent may step straight through an obstacle's clearance (never into the collider).</summary>
    private float ShortStep => _agentRadius * 2f + _cellSize;

    private void Smooth(NavGrid grid, Vector3 from, float y, List<Vector3> path)
    {
        // Keep a corner only where the straight line from the last kept point to the next one is blocked.
        Vector3 anchor = from;
        bool startInClearance = !grid.IsWalkable(from) && grid.IsFree(from);
        int count = _points.Count;
        for (int k = 0; k < count; k++)
        {
            Vector3 p = _points[k];
            if (k + 1 < count && grid.LineOfSight(anchor, _points[k + 1])) continue;
            // A start beside an obstacle heads for the open without first stepping back to a cell centre.
            if (k + 1 < count && startInClearance && path.Count == 0 && Flat(anchor, _points[k + 1]) <= ShortStep * ShortStep
                && grid.FreeLine(anchor, _points[k + 1])) continue;
            if (k + 1 < count || (p - anchor).LengthSquared() > 1e-10f || path.Count == 0)
                path.Add(new Vector3(p.X, y, p.Z));
            anchor = p;
        }
    }

    private static float Flat(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);

    /// <summary>
    /// Frame hook after updates: notices moved floors and obstacles, and rebuilds the grid when needed. When only
    /// obstacles' colliders moved or changed (a squash, a door, a part rising out of the deck), only the cells
    /// around their old and new bounds are worked out again; the result is the same as a whole rebuild.
    /// </summary>
    internal void Step()
    {
        if (!_dirty)
        {
            for (int i = 0; i < _floors.Count && !_dirty; i++)
                if (_floors[i].Changed()) _dirty = true;
        }
        if (_dirty)
        {
            Rebuild();
            return;
        }
        NavRegion region = NavRegion.Empty;
        bool moved = false;
        for (int i = 0; i < _obstacles.Count; i++) moved |= _obstacles[i].TakeChanges(ref region);
        if (!moved) return;
        if (region.IsEmpty || !HasFloor || _grid.IsEmpty) Rebuild();
        else if (_grid.Rebuild(region, _obstacles, _agentRadius))
        {
            Version++;
            // The cells worked out again reach the agent radius and a cell past the obstacles' bounds.
            float margin = _agentRadius + 2f * _cellSize;
            _changes[Version % _changes.Length] = new NavRegion
            {
                MinX = region.MinX - margin, MinZ = region.MinZ - margin, MaxX = region.MaxX + margin, MaxZ = region.MaxZ + margin,
            };
            _changesFrom = Math.Max(_changesFrom, Version - _changes.Length);
        }
    }

    private void EnsureGrid()
    {
        if (_dirty) Rebuild();
    }


    private void Rebuild()
    {
        _dirty = false;
        for (int i = 0; i < _floors.Count; i++) _floors[i].Changed();
        for (int i = 0; i < _obstacles.Count; i++) _obstacles[i].Collect();
        _grid.Build(_floors, _obstacles, _cellSize, _agentRadius);
        Version++;
        // Anything may have changed: every path planned before this version is planned again.
        _changesFrom = Version;
    }

    internal void AddFloor(NavFloor floor)
    {
        if (!_floors.Contains(floor)) _floors.Add(floor);
        _dirty = true;
    }

    internal void RemoveFloor(NavFloor floor)
    {
        if (_floors.Remove(floor)) _dirty = true;
    }

    internal void AddObstacle(NavObstacle obstacle)
    {
        if (!_obstacles.Contains(obstacle)) _obstacles.Add(obstacle);
        _dirty = true;
    }

    internal void RemoveObstacle(NavObstacle obstacle)
    {
        if (_obstacles.Remove(obstacle)) _dirty = true;
    }

    internal void AddAgent(NavAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
            agent.Slot = Crowd.TakeAgent(agent);
        }
        NoteWalkerRadius(agent.Radius);
    }

    /// <summary>
    /// The agents that can touch a character standing at <paramref name="at"/> in this frame (it among them when it
    /// is one), by their slots of <see cref="Crowd"/>, in a fixed order; the list is reused: valid until the next call.
    /// Agents are sorted into cells once a frame, at the first question, by where they stood then (one switched on
    /// later in the frame joins at the next); the cells read are those within the widest touch of the point, plus what
    /// anyone may have walked since in the frame. A crowd then costs each walker its neighbours, not everyone.
    /// </summary>
    internal List<int> AgentsNear(Vector3 at)
    {
        PrepareNeighbours();
        _nearAgents.Gather(at, _agentReach, _agentsNear, NearestConsidered);
        // One switched off since the table was built has left; one switched on joins at the next frame's table.
        for (int i = _agentsNear.Count - 1; i >= 0; i--)
            if (!Crowd.Agent(_agentsNear[i]).Registered) _agentsNear.RemoveAt(i);
        return _agentsNear;
    }

    /// <summary>
    /// The bodies that can touch a character standing at <paramref name="at"/>, by their slots, as
    /// <see cref="AgentsNear"/>: those that took room when the cells were built, or began to since (an agent switched
    /// off in the frame). One that no longer does answers <see cref="NavCrowd.BodyState.Counts"/> false.
    /// </summary>
    internal List<int> BodiesNear(Vector3 at)
    {
        PrepareNeighbours();
        _nearBodies.Gather(at, _bodyReach, _bodiesNear);
        return _bodiesNear;
    }

    /// <summary>A body began to take room (its agent was switched off): when this frame's cells are built already, it joins them.</summary>
    internal void BodyBeganToCount(NavBody body)
    {
        ref NavCrowd.BodyState state = ref Crowd.Body(body.Slot);
        if (state.InCells || _neighboursStale || _neighboursFrame != _world.Time.FrameCount) return;
        Vector3 p = body.Transform.Position;
        state.X = p.X;
        state.Z = p.Z;
        state.InCells = true;
        _nearBodies.Join(body.Slot, p.X, p.Z);
    }

    private void PrepareNeighbours()
    {
        long frame = _world.Time.FrameCount;
        if (frame == _neighboursFrame && !_neighboursStale) return;
        _neighboursFrame = frame;
        _neighboursStale = false;
        Crowd.Recycle();
        float walker = 0f;
        for (int i = 0; i < _agents.Count; i++) walker = MathF.Max(walker, _agents[i].Speed);
        float dt = MathF.Max(_world.Time.DeltaTime, 0f);
        // The widest touch and its margin, and a neighbour's walk in the frame (with room for a push out of an
        // overlap). Agents walk at their own speed; the player is a body moved by its controller, with no speed to
        // read here: a run is about FastestBody. Each table keeps its own reach, so a crowd of walkers is not read
        // as far round each of them as the player might run.
        // Two agents touch within twice the widest agent (a body, such as the player, may be wider: it widens the
        // bodies' reach alone).
        _agentReach = 2f * MaxWalkerRadius + 0.1f + 1.5f * walker * dt;
        _bodyReach = MaxWalkerRadius + MaxAgentRadius + 0.1f + 1.5f * MathF.Max(walker, FastestBody) * dt;
        // Everyone's place is read from the transforms here, once a frame; the agents write their own moves through.
        _nearAgents.Begin(_agentReach);
        for (int i = 0; i < _agents.Count; i++)
        {
            NavAgent agent = _agents[i];
            Vector3 p = agent.Transform.Position;
            ref NavCrowd.AgentState state = ref Crowd.Agent(agent.Slot);
            state.X = p.X;
            state.Z = p.Z;
            _nearAgents.Add(agent.Slot, p.X, p.Z);
        }
        _nearAgents.End();
        // Only bodies that take room are sorted in: a walking client's body (its agent keeps its room) is not a
        // neighbour anyone has to look at.
        _nearBodies.Begin(_bodyReach);
        for (int i = 0; i < _bodies.Count; i++)
        {
            NavBody body = _bodies[i];
            ref NavCrowd.BodyState state = ref Crowd.Body(body.Slot);
            state.InCells = state.Counts;
            if (!state.Counts) continue;
            Vector3 p = body.Transform.Position;
            state.X = p.X;
            state.Z = p.Z;
            _nearBodies.Add(body.Slot, p.X, p.Z);
        }
        _nearBodies.End();
    }

    /// <summary>
    /// The most agents one question about a point answers: the nearest within reach. Characters that keep apart touch
    /// at most about six others, so a venue's crowd never meets the limit; a crowd packed tighter than that (hundreds
    /// on a deck) costs each walker this many neighbours, not the whole pile. Bodies are all answered: the player
    /// must never be left out behind the bodies of walking clients (which take no room while their agent walks).
    /// </summary>
    internal const int NearestConsidered = 8;

    /// <summary>Units a second a body (a character moved by its own controller) is taken to move at most.</summary>
    internal const float FastestBody = 8f;

    /// <summary>At least the radius of every agent taking part (a radius that is not a number counts as endless).</summary>
    internal float MaxAgentRadius { get; private set; }

    internal void NoteAgentRadius(float radius) =>
        MaxAgentRadius = float.IsNaN(radius) ? float.PositiveInfinity : MathF.Max(MaxAgentRadius, radius);

    /// <summary>At least the radius of every agent taking part (bodies left out).</summary>
    internal float MaxWalkerRadius { get; private set; }

    /// <summary>An agent's radius: it counts for <see cref="MaxWalkerRadius"/> and <see cref="MaxAgentRadius"/> both.</summary>
    internal void NoteWalkerRadius(float radius)
    {
        NoteAgentRadius(radius);
        MaxWalkerRadius = float.IsNaN(radius) ? float.PositiveInfinity : MathF.Max(MaxWalkerRadius, radius);
    }

    internal void RemoveAgent(NavAgent agent)
    {
        if (!_agents.Remove(agent)) return;
        Crowd.FreeAgent(agent.Slot);
        agent.Slot = -1;
    }

    internal void AddBody(NavBody body)
    {
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
            body.Slot = Crowd.TakeBody(body);
        }
        NoteAgentRadius(body.Radius);
    }

    internal void RemoveBody(NavBody body)
    {
        if (!_bodies.Remove(body)) return;
        Crowd.FreeBody(body.Slot);
        body.Slot = -1;
    }

    /// <summary>A collider came or went: the grid is stale when it belongs to an obstacle.</summary>
    internal void ColliderChanged(Collider collider)
    {
        if (_obstacles.Count == 0 || _dirty) return;
        if (collider.GetComponentInParent<NavObstacle>(includeInactive: true) != null) _dirty = true;
    }

    internal void Clear()
    {
        _floors.Clear();
        _obstacles.Clear();
        foreach (NavAgent agent in _agents) agent.Slot = -1;
        foreach (NavBody body in _bodies) body.Slot = -1;
        _agents.Clear();
        _bodies.Clear();
        Crowd.Clear();
        _nearAgents.Clear();
        _nearBodies.Clear();
        _agentsNear.Clear();
        _bodiesNear.Clear();
        _neighboursStale = true;
        MaxAgentRadius = 0f;
        MaxWalkerRadius = 0f;
        _dirty = true;
    }
}
