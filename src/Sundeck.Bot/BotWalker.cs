namespace Sundeck.Bot;

/// <summary>
/// Walks the player to a point as a person with a joystick would: it plans a way round obstacles on the deck's
/// walking grid, pushes the stick along it, and lets go once there. When the player stops making headway (a
/// client in the way, a corner the grid did not know) it steps aside for a moment and plans again.
/// </summary>
public sealed class BotWalker
{
    private const float WaypointReach = 0.3f;
    private const float ReplanSeconds = 1.5f;
    private const float StuckSeconds = 0.6f;
    private const float SidestepSeconds = 0.35f;

    private readonly List<Vector3> _path = [];
    private readonly GameRandom _random;
    private int _next;
    private Vector3 _goal;
    private float _tolerance;
    private bool _walking;
    private float _plannedAt;
    private Vector3 _progressAt;
    private float _progressTime;
    private float _sidestepUntil;
    private Vector3 _sidestep;
    private int _sidesteps;

    public BotWalker(GameRandom random) => _random = random;

    /// <summary>The point walked to; meaningful while <see cref="HasGoal"/>.</summary>
    public Vector3 Goal => _goal;

    public bool HasGoal { get; private set; }

    /// <summary>Within the tolerance of the goal (on the ground plane) the last time <see cref="Steer"/> ran.</summary>
    public bool Arrived { get; private set; }

    /// <summary>Sets a new goal; the same goal again keeps the current way.</summary>
    public void Go(Vector3 goal, float tolerance)
    {
        if (HasGoal && Flat(goal - _goal).LengthSquared() < 0.01f && Math.Abs(tolerance - _tolerance) < 1e-3f) return;
        _goal = goal;
        _tolerance = tolerance;
        HasGoal = true;
        Arrived = false;
        _walking = false;
        _sidesteps = 0;
    }

    public void Stop()
    {
        HasGoal = false;
        Arrived = false;
        _walking = false;
        _path.Clear();
    }

    /// <summary>The stick for this frame: zero when there is no goal or the player is there.</summary>
    public Vector2 Steer(World world, Transform player, Transform? stickFrame)
    {
        if (!HasGoal) return Vector2.Zero;
        Vector3 here = player.Position;
        float now = world.Time.Time;
        if (Flat(_goal - here).Length() <= _tolerance)
        {
            Arrived = true;
            _walking = false;
            return Vector2.Zero;
        }
        Arrived = false;
        if (!_walking || now - _plannedAt > ReplanSeconds) Plan(world, here, now);

        Vector3 direction;
        if (now < _sidestepUntil) direction = _sidestep;
        else
        {
            while (_next < _path.Count - 1 && Flat(_path[_next] - here).Length() < WaypointReach) _next++;
            Vector3 target = _next < _path.Count ? _path[_next] : _goal;
            // The last stretch goes straight at the goal: the grid keeps a margin that the goal may lie inside.
            if (_next >= _path.Count - 1 && Flat(target - here).Length() < WaypointReach) target = _goal;
            direction = Flat(target - here);
            if (now - _progressTime > StuckSeconds)
            {
                if (Flat(here - _progressAt).Length() < 0.1f) StartSidestep(direction, now);
                _progressAt = here;
                _progressTime = now;
            }
        }
        return ToStick(direction, stickFrame);
    }

    private void Plan(World world, Vector3 here, float now)
    {
        world.Navigation.FindPathLookingOn(here, _goal, _path);
        _next = 0;
        _walking = true;
        _plannedAt = now;
        _progressAt = here;
        _progressTime = now;
    }

    private void StartSidestep(Vector3 blocked, float now)
    {
        _sidesteps++;
        Vector3 side = Vector3.Cross(Vector3.UnitY, blocked.LengthSquared() > 1e-6f ? Vector3.Normalize(blocked) : Vector3.UnitX);
        // Alternate sides, with a little of the way back, so a bot pinned in a corner works itself loose.
        float sign = (_sidesteps & 1) == 0 ? 1f : -1f;
        if (_random.Range(0, 4) == 0) sign = -sign;
        _sidestep = side * sign - 0.5f * (blocked.LengthSquared() > 1e-6f ? Vector3.Normalize(blocked) : Vector3.Zero);
        _sidestepUntil = now + SidestepSeconds;
        _walking = false;
    }

    /// <summary>
    /// The stick values that walk the player along <paramref name="direction"/> on the ground: the movement adds
    /// the frame's right and forward axes by the stick's values, so this solves that sum for the two values.
    /// </summary>
    public static Vector2 ToStick(Vector3 direction, Transform? frame)
    {
        Vector3 w = Flat(direction);
        if (w.LengthSquared() < 1e-8f) return Vector2.Zero;
        Vector3 r = Flat(frame?.Right ?? Vector3.UnitX), f = Flat(frame?.Forward ?? Vector3.UnitZ);
        float det = r.X * f.Z - r.Z * f.X;
        Vector2 stick;
        if (MathF.Abs(det) < 1e-5f) stick = new Vector2(w.X, w.Z);
        else stick = new Vector2((w.X * f.Z - w.Z * f.X) / det, (r.X * w.Z - r.Z * w.X) / det);
        float m = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        return m > 1e-6f ? stick / m : Vector2.Zero;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
