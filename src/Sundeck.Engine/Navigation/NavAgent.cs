using System.Numerics;

namespace Sundeck.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable grid to <see cref="Destination"/>: A* with path smoothing, re-planned when
/// the destination or the obstacles change, accelerating to <see cref="Speed"/> (and braking for the end),
/// turning at <see cref="AngularSpeed"/>, stopping within <see cref="StoppingDistance"/>, keeping a little
/// apart from other agents and clear of bodies (<see cref="NavBody"/>). A walker held short of its destination (others
/// in the way or on the spot, or a path that fell short) plans again every <see cref="RetryDelay"/> seconds, and one
/// held short in a crowd for <see cref="CrowdedArrival"/> seconds counts as arrived where it stands. It moves in its Update (frame step 4) and keeps its height: only x and z change.
/// A disabled agent (or one on an inactive object) does not move, drops its path and has no velocity; it keeps
/// its destination, and a destination set while disabled is planned when it is enabled again.
/// </summary>
public sealed class NavAgent : Component
{
    private const float ArriveEpsilon = 1e-3f;
    private const float SeparationRate = 8f;

    /// <summary>
    /// Seconds a walker held short of its destination stands before it plans again, so it goes on as soon as the way
    /// is clear; every walker has this one recovery.
    /// </summary>
    public const float RetryDelay = 0.5f;

    // Room for the corners of a long way round from the start: a walker whose way has one corner more than any
    // before must not cost a frame an allocation.
    private readonly List<Vector3> _path = new(32);
    private int _index;
    private bool _hasPath;
    private Vector3 _destination;
    private bool _hasDestination;
    private bool _pending;
    private bool _registered;
    private bool _partial;
    private int _version;
    private float _speed;
    private float _bestRemaining;
    private float _stalled;
    private float _radius = 0.3f;
    private bool _arrived;
    private bool _heldShort;
    private float _heldFor;
    private float _retryIn;
    private float _crowdedArrival = float.PositiveInfinity;
    private float _passThrough;
    private bool _isStopped;
    private NavBody? _body;

    /// <summary>
    /// Seconds a walker pinned for a second (between two bodies standing in a line, say) walks through bodies: they
    /// keep others apart, but must never hold anyone for good.
    /// </summary>
    private const float PassThroughSeconds = 1.5f;

    [SceneRange(SceneLimit.Speed)]
    public float Speed { get; set; } = 3.5f;

    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 720f;

    public float StoppingDistance { get; set; }

    /// <summary>
    /// Seconds a walker held short of its destination, touching others within a few reaches of it, waits before it
    /// counts as arrived where it stands: as close as it can get to a crowded goal. Infinite (the default): it keeps
    /// trying until it gets there.
    /// </summary>
    public float CrowdedArrival
    {
        get => _crowdedArrival;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The crowded arrival time must be at least 0 seconds.");
            _crowdedArrival = value;
        }
    }

    /// <summary>True while the agent is held short of its destination and will plan again (see <see cref="RetryDelay"/>).</summary>
    public bool IsHeldShort => _heldShort;

    internal bool IsRegistered => _registered;

    /// <summary>The agent's slot of the navigation's <see cref="NavCrowd"/> while it takes part, else -1.</summary>
    internal int Slot { get; set; } = -1;

    [SceneRange(SceneLimit.Size)]
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            if (!_registered) return;
            World.Navigation.NoteWalkerRadius(value);
            Publish();
        }
    }

    /// <summary>Velocity of this frame's move (world units per second, horizontal); zero when not walking.</summary>
    [RuntimeState]
    public Vector3 Velocity { get; set; }

    /// <summary>
    /// Where the agent is going, at the agent's own height; the agent's position until a destination is set.
    /// Setting it plans a path at once (when enabled); setting the same destination again keeps the current path.
    /// </summary>
    [RuntimeState]
    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Transform.Position;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Z))
                throw new ArgumentException($"Destination {value} is not a finite position.", nameof(value));
            var d = new Vector3(value.X, Transform.Position.Y, value.Z);
            _arrived = false;
            if (_hasDestination && _hasPath && _registered && PathCurrent() && VectorMath.Approximately(d, _destination))
                return;
            _destination = d;
            _hasDestination = true;
            ClearHeldShort();
            if (_registered) Plan();
            else _pending = true;
        }
    }

    /// <summary>Distance left along the path (0 when there or without a path).</summary>
    public float RemainingDistance => _hasPath ? Remaining(Transform.Position) : 0f;

    /// <summary>True while the agent has somewhere to walk to.</summary>
    public bool HasPath => _hasPath;

    /// <summary>True when the last plan could not reach the destination and leads to the nearest reachable point instead.</summary>
    public bool IsPathPartial => _hasPath && _partial;

    /// <summary>
    /// True once the agent has come to rest at its destination (walked its path to the end, or to within
    /// <see cref="StoppingDistance"/>), however long the frame that took it there; false again as soon as a
    /// destination is set. A plan that falls short of an unreachable destination does not count, nor does a
    /// destination where the agent already stands. Lets a walker notice its arrival even when one frame's travel
    /// covered the whole of the last stretch and put it exactly on the point.
    /// </summary>
    public bool HasArrived => _arrived;

    /// <summary>Stopped agents keep their path but do not move.</summary>
    [RuntimeState]
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            Publish();
        }
    }

    /// <summary>The waypoints left to walk, at the agent's height (do not modify).</summary>
    public IReadOnlyList<Vector3> Corners => _path;

    public void SetDestination(Vector3 destination) => Destination = destination;

    /// <summary>Moves the agent to a position at once and forgets its path; the destination becomes that position.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        Forget();
        ClearHeldShort();
        _destination = position;
        _hasDestination = true;
        _pending = false;
        Publish();
    }

    /// <summary>Forgets the path: the agent stops where it is, which becomes its destination.</summary>
    public void ResetPath()
    {
        Forget();
        ClearHeldShort();
        _destination = Transform.Position;
        _hasDestination = true;
        _pending = false;
        Publish();
    }

    private void Forget()
    {
        _arrived = false;
        _path.Clear();
        _index = 0;
        _hasPath = false;
        _partial = false;
        _speed = 0f;
        Velocity = Vector3.Zero;
        Publish();
    }

    /// <summary>
    /// Writes what the others read of this agent through to its slot: its place, radius, whether it walks and where
    /// to. Called wherever one of them changes (a walker reads its neighbours from the slots, not from their objects).
    /// </summary>
    private void Publish()
    {
        if (Slot < 0) return;
        ref NavCrowd.AgentState state = ref World.Navigation.Crowd.Agent(Slot);
        Vector3 p = Transform.Position;
        state.X = p.X;
        state.Z = p.Z;
        state.Radius = _radius;
        state.Walking = _hasPath && !_isStopped;
        state.DestinationX = _destination.X;
        state.DestinationZ = _destination.Z;
    }

    private void ClearHeldShort()
    {
        _heldShort = false;
        _heldFor = 0f;
        _retryIn = 0f;
    }

    private void Plan()
    {
        _pending = false;
        NavigationWorld nav = World.Navigation;
        Vector3 from = Transform.Position;
        _partial = !nav.FindPath(from, _destination, _path);
        _version = nav.Version;
        _index = 0;
        _bestRemaining = float.MaxValue;
        _stalled = 0f;
        _hasPath = _path.Count > 0 && Remaining(from) > ArriveEpsilon;
        if (!_hasPath)
        {
            _path.Clear();
            _speed = 0f;
            Velocity = Vector3.Zero;
            // No way closer (the nearest reachable point is where it stands): held short, unless it is there.
            if (Flat(from, _destination) > ArriveEpsilon * ArriveEpsilon) _heldShort = true;
        }
        Publish();
    }

    /// <summary>
    /// True when the grid has not changed near the way left since the path was planned, or changed only round
    /// obstacles that moved and the way is still open (the path is then kept: a shelf bouncing as it fills must not
    /// have every walker beside it plan again). A path that falls short of its destination is planned again after any
    /// change: the change may have opened the way.
    /// </summary>
    private bool PathCurrent()
    {
        NavigationWorld nav = World.Navigation;
        if (_version == nav.Version) return true;
        if (_partial) return false;
        Vector3 from = Transform.Position;
        if (nav.ChangedNear(_version, from, _path, _index) && !nav.StillOpen(_version, from, _path, _index)) return false;
        _version = nav.Version;
        return true;
    }

    private float Remaining(Vector3 from)
    {
        float sum = 0f;
        Vector3 p = from;
        for (int i = _index; i < _path.Count; i++)
        {
            Vector3 w = _path[i];
            float dx = w.X - p.X, dz = w.Z - p.Z;
            sum += MathF.Sqrt(dx * dx + dz * dz);
            p = w;
        }
        return sum;
    }

    protected override void Update()
    {
        if (!_registered) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Walk(dt);
        Publish();
    }

    private void Walk(float dt)
    {
        if (_hasPath && !PathCurrent()) Plan();
        Transform t = Transform;
        Vector3 pos = t.Position;
        bool walking = _hasPath && !_isStopped;
        if (!walking)
        {
            _speed = 0f;
            Velocity = Vector3.Zero;
            if (!_hasPath && !_isStopped) HoldShort(pos, dt);
            Separate(pos, false, dt);
            return;
        }
        float remaining = Remaining(pos);
        if (remaining < _bestRemaining - 0.02f)
        {
            _bestRemaining = remaining;
            _stalled = 0f;
        }
        else _stalled += dt;
        if (_passThrough > 0f) _passThrough -= dt;
        else if (_stalled > 1f) _passThrough = PassThroughSeconds;
        if (remaining <= MathF.Max(StoppingDistance, ArriveEpsilon) || BlockedAtGoal(pos, remaining))
        {
            bool there = remaining <= MathF.Max(StoppingDistance, ArriveEpsilon) && !_partial;
            Forget();
            _arrived = there;
            _heldShort = !there;
            Separate(pos, false, dt);
            return;
        }
        // Brake so as to come to rest at the stopping distance.
        float braking = MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * MathF.Max(0f, remaining - StoppingDistance));
        float desired = MathF.Max(0f, MathF.Min(Speed, braking));
        float accel = Acceleration > 0f ? Acceleration : float.MaxValue;
        _speed = MoveTowards(_speed, desired, accel * dt);
        float travel = _speed * dt;
        Vector3 p = pos;
        while (travel > 0f && _index < _path.Count)
        {
            Vector3 w = _path[_index];
            float dx = w.X - p.X, dz = w.Z - p.Z;
            float len = MathF.Sqrt(dx * dx + dz * dz);
            if (len <= travel)
            {
                p = new Vector3(w.X, p.Y, w.Z);
                travel -= len;
                _index++;
            }
            else
            {
                p = new Vector3(p.X + dx / len * travel, p.Y, p.Z + dz / len * travel);
                travel = 0f;
            }
        }
        t.Position = p;
        PublishPlace(p);
        if (_index >= _path.Count || Remaining(p) <= MathF.Max(StoppingDistance, ArriveEpsilon))
        {
            _arrived = !_partial;
            _heldShort = _partial;
            _path.Clear();
            _index = 0;
            _hasPath = false;
            _speed = 0f;
        }
        Separate(p, _hasPath, dt);
        // The velocity is what really happened this frame, giving way to others included.
        Vector3 end = t.Position;
        Velocity = new Vector3(end.X - pos.X, 0f, end.Z - pos.Z) / dt;
        Turn(t, dt);
    }

    /// <summary>
    /// The one recovery of every walker: held short of its goal it plans again every <see cref="RetryDelay"/> seconds
    /// (the way may have cleared), and after <see cref="CrowdedArrival"/> seconds in a crowd near its goal it counts
    /// as arrived where it stands.
    /// </summary>
    private void HoldShort(Vector3 pos, float dt)
    {
        if (!_heldShort || !(Speed > 0f)) return;
        _heldFor += dt;
        if (_heldFor >= _crowdedArrival && InCrowd(pos))
        {
            ClearHeldShort();
            _arrived = true;
            return;
        }
        _retryIn += dt;
        if (_retryIn < RetryDelay) return;
        _retryIn = 0f;
        float held = _heldFor;
        Plan();
        _heldFor = held;
        if (!_hasPath && Flat(pos, _destination) <= MathF.Max(StoppingDistance, ArriveEpsilon) * MathF.Max(StoppingDistance, ArriveEpsilon))
        {
            ClearHeldShort();
            _arrived = true;
        }
    }

    /// <summary>True when the agent touches another character and its goal is within a few reaches: it stands in the goal's crowd.</summary>
    private bool InCrowd(Vector3 pos)
    {
        NavigationWorld nav = World.Navigation;
        float widest = MathF.Max(0f, Radius) + nav.MaxAgentRadius;
        float near = 4f * widest + StoppingDistance;
        if (Flat(pos, _destination) > near * near) return false;
        NavCrowd crowd = nav.Crowd;
        List<int> agents = nav.AgentsNear(pos);
        for (int i = 0; i < agents.Count; i++)
        {
            if (agents[i] == Slot) continue;
            ref NavCrowd.AgentState other = ref crowd.Agent(agents[i]);
            float touch = MathF.Max(0f, _radius) + MathF.Max(0f, other.Radius) + 0.05f;
            if (Flat(other.X, other.Z, pos) < touch * touch) return true;
        }
        List<int> bodies = nav.BodiesNear(pos);
        int own = OwnBodySlot;
        for (int i = 0; i < bodies.Count; i++)
        {
            ref NavCrowd.BodyState body = ref crowd.Body(bodies[i]);
            if (!body.Counts || bodies[i] == own) continue;
            float touch = MathF.Max(0f, _radius) + MathF.Max(0f, body.Radius) + 0.05f;
            if (Flat(body.X, body.Z, pos) < touch * touch) return true;
        }
        return false;
    }

    private void Turn(Transform t, float dt)
    {
        Vector3 v = Velocity;
        if (v.X * v.X + v.Z * v.Z < 1e-8f) return;
        if (!(AngularSpeed > 0f)) return;
        Quaternion target = VectorMath.FlatLookRotation(v.X, v.Z);
        Quaternion now = t.Rotation;
        Quaternion next = VectorMath.RotateTowards(now, target, AngularSpeed * dt);
        // Facing its way already: the object (and everything on it) is left as it is.
        if (next != now) t.Rotation = next;
    }

    /// <summary>
    /// A walker that touches an agent resting on its goal, or one heading for the same spot, is as close as it
    /// can get: it stops there instead of pressing on (which would shove the other away, or jitter against it).
    /// So does a walker held up by others for a second close to its goal.
    /// </summary>
    private bool BlockedAtGoal(Vector3 pos, float remaining)
    {
        NavigationWorld nav = World.Navigation;
        // Both ways of being blocked need the goal within two reaches (and a little): farther off, none of the
        // others can be in the way, so most walkers skip the look at every other agent.
        float widest = MathF.Max(0f, Radius) + nav.MaxAgentRadius;
        if (remaining > 2f * widest + StoppingDistance + 0.05f) return false;
        NavCrowd crowd = nav.Crowd;
        List<int> agents = nav.AgentsNear(pos);
        for (int i = 0; i < agents.Count; i++)
        {
            if (agents[i] == Slot) continue;
            ref NavCrowd.AgentState other = ref crowd.Agent(agents[i]);
            float reach = MathF.Max(0f, _radius) + MathF.Max(0f, other.Radius);
            float touch = reach + 0.05f;
            if (Flat(other.X, other.Z, pos) >= touch * touch) continue;
            if (_stalled > 1f && remaining <= 2f * reach + StoppingDistance) return true;
            if (remaining > reach + StoppingDistance + 0.05f) continue;
            if (!other.Walking ? Flat(other.X, other.Z, _destination) < reach * reach
                : Flat(other.DestinationX, other.DestinationZ, _destination) < reach * reach) return true;
        }
        // Bodies never move for a walker: one touching it, on its goal or holding it up near it, is like a resting agent.
        List<int> bodies = nav.BodiesNear(pos);
        int own = OwnBodySlot;
        for (int i = 0; i < bodies.Count; i++)
        {
            ref NavCrowd.BodyState body = ref crowd.Body(bodies[i]);
            if (!body.Counts || bodies[i] == own) continue;
            float reach = MathF.Max(0f, _radius) + MathF.Max(0f, body.Radius);
            float touch = reach + 0.05f;
            if (Flat(body.X, body.Z, pos) >= touch * touch) continue;
            if (_stalled > 1f && remaining <= 2f * reach + StoppingDistance) return true;
            if (remaining <= reach + StoppingDistance + 0.05f && Flat(body.X, body.Z, _destination) < reach * reach) return true;
        }
        return false;
    }

    /// <summary>Softly pushes this agent out of others it overlaps; walkers give way more than resting agents.</summary>
    private void Separate(Vector3 pos, bool walking, float dt)
    {
        NavigationWorld nav = World.Navigation;
        NavCrowd crowd = nav.Crowd;
        List<int> agents = nav.AgentsNear(pos);
        Vector3 push = Vector3.Zero;
        for (int i = 0; i < agents.Count; i++)
        {
            if (agents[i] == Slot) continue;
            ref NavCrowd.AgentState other = ref crowd.Agent(agents[i]);
            float reach = MathF.Max(0f, _radius) + MathF.Max(0f, other.Radius);
            float dx = pos.X - other.X, dz = pos.Z - other.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 >= reach * reach) continue;
            float d = MathF.Sqrt(d2);
            Vector3 away;
            if (d > 1e-4f) away = new Vector3(dx / d, 0f, dz / d);
            // Exactly on top of each other: split along a direction fixed by scene order, opposite for the two.
            else away = Split(crowd.AgentAt(agents[i]).SceneIndex);
            float share = walking == other.Walking ? 0.5f : walking ? 0.75f : 0.25f;
            push += away * ((reach - d) * share);
        }
        push *= MathF.Min(1f, SeparationRate * dt);
        Vector3 hard = walking && _passThrough > 0f ? Vector3.Zero : KeepClearOfBodies(pos, walking);
        if (push == Vector3.Zero && hard == Vector3.Zero) return;
        Vector3 next = pos + push + hard;
        if (nav.HasFloor && !nav.IsWalkable(next) && nav.IsWalkable(pos)) return;
        Transform.Position = next;
        PublishPlace(Transform.Position);
    }

    /// <summary>Writes the agent's new place through to its slot (see <see cref="Publish"/>).</summary>
    private void PublishPlace(Vector3 p)
    {
        ref NavCrowd.AgentState state = ref World.Navigation.Crowd.Agent(Slot);
        state.X = p.X;
        state.Z = p.Z;
    }

    /// <summary>The slot of the body on this agent's own object (-1 without one): skipped among the bodies near it.</summary>
    private int OwnBodySlot => _body?.Slot ?? -1;

    /// <summary>
    /// The step out of every body the agent overlaps, at once and in full: a body never gives way. A walker also
    /// slides round it towards its next corner, so it passes a standing player instead of pressing into it.
    /// </summary>
    private Vector3 KeepClearOfBodies(Vector3 pos, bool walking)
    {
        NavigationWorld nav = World.Navigation;
        NavCrowd crowd = nav.Crowd;
        List<int> bodies = nav.BodiesNear(pos);
        int own = OwnBodySlot;
        Vector3 step = Vector3.Zero;
        for (int i = 0; i < bodies.Count; i++)
        {
            ref NavCrowd.BodyState body = ref crowd.Body(bodies[i]);
            if (!body.Counts || bodies[i] == own) continue;
            float reach = MathF.Max(0f, _radius) + MathF.Max(0f, body.Radius);
            float dx = pos.X - body.X, dz = pos.Z - body.Z;
            float d2 = dx * dx + dz * dz;
            if (d2 >= reach * reach) continue;
            float d = MathF.Sqrt(d2);
            Vector3 away = d > 1e-4f ? new Vector3(dx / d, 0f, dz / d) : Split(crowd.BodyAt(bodies[i]).SceneIndex);
            float depth = reach - d;
            step += away * depth;
            if (!walking || _index >= _path.Count) continue;
            Vector3 w = _path[_index];
            var side = new Vector3(-away.Z, 0f, away.X);
            float ahead = side.X * (w.X - pos.X) + side.Z * (w.Z - pos.Z);
            // Head-on the two sides are alike: pass on a side fixed by scene order.
            if (ahead < 0f || (ahead == 0f && SceneIndex % 2 == 1)) side = -side;
            step += side * (depth * 0.5f);
        }
        return step;
    }

    /// <summary>A direction to split two characters standing exactly on each other, fixed by scene order.</summary>
    private Vector3 Split(int otherIndex)
    {
        float angle = (Math.Min(SceneIndex, otherIndex) * 2.39996f) % (2f * MathF.PI);
        var away = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        return SceneIndex > otherIndex ? -away : away;
    }

    private static float Flat(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);

    private static float Flat(float x, float z, Vector3 b) => (x - b.X) * (x - b.X) + (z - b.Z) * (z - b.Z);

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    internal override void EngineEnable()
    {
        _registered = true;
        World.Navigation.AddAgent(this);
        Publish();
        if (_pending && _hasDestination) Plan();
        // The body on its object leaves the others' way while the agent keeps its room.
        _body = GetComponent<NavBody>();
        _body?.AgentChanged();
    }

    internal override void EngineDisable()
    {
        _registered = false;
        World.Navigation.RemoveAgent(this);
        Forget();
        ClearHeldShort();
        // A body added to the object after the agent was switched on is found here.
        _body = GetComponent<NavBody>();
        _body?.AgentChanged();
    }
}
