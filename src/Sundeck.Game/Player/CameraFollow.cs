namespace Sundeck.Game.Player;

/// <summary>
/// Keeps the game camera at a fixed offset from the player, trailing it smoothly at a fixed height; the camera's
/// rotation is scene data and never changed here. A focus flies the camera to a point, rests there, flies back
/// and resumes following, with the player frozen meanwhile; a new focus abandons the running one where it is.
/// </summary>
public sealed class CameraFollow : SceneSingleton<CameraFollow>
{
    /// <summary>Follow tuning.</summary>
    public sealed class Preferences
    {
        /// <summary>Each frame the camera covers this × frame time of the remaining distance.</summary>
        public float followStrength = 0.75f;

        /// <summary>
        /// Seconds of the player's walk the camera looks ahead by: it aims where the player will be, so the player
        /// stays near the middle of the view and sees what comes. 0 aims at the player.
        /// </summary>
        public float lookAhead;

        /// <summary>Fastest walk the look-ahead believes (units per second): a jump of the player is not a walk.</summary>
        public float maxLookSpeed = 6f;
    }

    /// <summary>Focus timing.</summary>
    public sealed class Focus
    {
        /// <summary>Seconds of the flight to the point and of the flight back.</summary>
        public float moveDuration = 0.75f;

        /// <summary>Seconds the camera rests at the point when the caller gives no duration.</summary>
        public float focusDuration = 1f;
    }

    /// <summary>
    /// What the camera keeps in view: the floor rectangle (x, z) of the deck, and how much of the view may show what
    /// lies beyond it. The camera stops following where it would show more: at the near rail the bottom
    /// <see cref="seaShare"/> of the view still ends on the hull, and at the bow and the stern the columns at that
    /// share from the sides still end on the deck. The far side is left open (the coast fills it).
    /// </summary>
    public sealed class Framing
    {
        public Vector2 min = new(-1e6f, -1e6f);
        public Vector2 max = new(1e6f, 1e6f);

        /// <summary>Share of the view's height (at the near edge) or width (at the ends) that may lie beyond the rectangle.</summary>
        public float seaShare = 0.2f;
    }

    /// <summary>The camera's position relative to the player; its y is the camera's height.</summary>
    public Vector3 offset;

    public Framing framing = new();

    public Preferences _preferences = new();

    public Focus focus = new();

    /// <summary>The player's movement, taken from the hub at start.</summary>
    [RuntimeState] public PlayerMovement? player;

    /// <summary>While true the camera trails the player every frame.</summary>
    public bool follow = true;

    protected override void Start()
    {
        player = PlayerInstance.For(this)?._movement;
        if (player != null) Transform.Position = Target();
    }

    /// <summary>The player's walking velocity on the floor, smoothed over a few frames.</summary>
    [RuntimeState] public Vector3 walkVelocity;

    private Vector3 _lastPlayerPosition;
    private bool _hasLastPosition;

    protected override void Update()
    {
        if (player == null || player.IsDestroyed) return;
        TrackWalk();
        if (!follow) return;
        Vector3 current = Transform.Position;
        float t = VectorMath.Clamp01(_preferences.followStrength * Time.DeltaTime);
        Transform.Position = current + (Target() + walkVelocity * _preferences.lookAhead - current) * t;
    }

    private void TrackWalk()
    {
        Vector3 p = player!.Transform.Position;
        float dt = Time.DeltaTime;
        if (_hasLastPosition && dt > 1e-5f)
        {
            Vector3 v = (p - _lastPlayerPosition) / dt;
            v.Y = 0f;
            float speed = v.Length();
            // A restored or moved player jumps: that is no walk to look ahead along.
            if (speed > _preferences.maxLookSpeed) v = Vector3.Zero;
            walkVelocity += (v - walkVelocity) * VectorMath.Clamp01(dt * 8f);
        }
        _lastPlayerPosition = p;
        _hasLastPosition = true;
    }

    /// <summary>
    /// Flies to <paramref name="point"/> (the offset scaled by <paramref name="zoom"/>, the point's height unused),
    /// rests there <paramref name="focusDuration"/> seconds (default: <see cref="Focus.focusDuration"/>), flies
    /// back to the player and follows again. Returns at once; the steps run on tweens.
    /// </summary>
    public void FocusOn(Vector3 point, float zoom = 1f, float? focusDuration = null)
    {
        float hold = focusDuration ?? focus.focusDuration;
        Tweens.Kill(Transform, false);
        follow = false;
        if (player != null) player.freeze = true;
        Vector3 framed = zoom == 1f ? Framed(point) : point;
        var there = new Vector3(framed.X + offset.X * zoom, offset.Y * zoom, framed.Z + offset.Z * zoom);
        Tweens.Move(Transform, there, focus.moveDuration).OnComplete(() =>
            Tweens.Move(Transform, Transform.Position, hold).OnComplete(() =>
            {
                // The way back aims at the player's position at this moment, its height included.
                Vector3 back = player != null ? Target() : Transform.Position;
                Tweens.Move(Transform, back, focus.moveDuration).OnComplete(() =>
                {
                    follow = true;
                    if (player != null) player.freeze = false;
                });
            }));
    }

    private Vector3 Target()
    {
        Vector3 p = Framed(player!.Transform.Position);
        return new Vector3(p.X + offset.X, offset.Y, p.Z + offset.Z);
    }

    /// <summary>
    /// The floor point the camera aims at for a player at <paramref name="p"/>: the point itself, held back from the
    /// deck's edges by the framing (y unchanged). Where the view is wider than the deck it stays in the middle.
    /// </summary>
    public Vector3 Framed(Vector3 p)
    {
        Camera? camera = GetComponent<Camera>();
        if (camera == null) return p;
        float f = 1f - 2f * Math.Clamp(framing.seaShare, 0f, 0.5f);
        // Where the rows and columns at that share of the view meet the floor, from the camera.
        Vector2 near = FloorHit(camera, 0f, -f);
        Vector2 left = FloorHit(camera, -f, 0f);
        Vector2 right = FloorHit(camera, f, 0f);
        float minX = framing.min.X - offset.X - left.X, maxX = framing.max.X - offset.X - right.X;
        float minZ = framing.min.Y - offset.Z - near.Y;
        float x = minX > maxX ? (minX + maxX) / 2f : Math.Clamp(p.X, minX, maxX);
        float z = MathF.Max(p.Z, minZ);
        return new Vector3(x, p.Y, MathF.Min(z, framing.max.Y));
    }

    /// <summary>Where the ray through a point of the view (−1..1 each way, y up) meets the floor, relative to the camera, at the camera's height.</summary>
    private Vector2 FloorHit(Camera camera, float nx, float ny)
    {
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * VectorMath.Deg2Rad);
        float aspect = World.Screen.Width / (float)Math.Max(1, World.Screen.Height);
        Vector3 d = Vector3.Transform(new Vector3(nx * tan * aspect, ny * tan, 1f), Transform.Rotation);
        if (d.Y > -1e-4f) return new Vector2(d.X, d.Z) * 1e4f;
        float t = offset.Y / -d.Y;
        return new Vector2(d.X * t, d.Z * t);
    }
}
