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

    /// <summary>The camera's position relative to the player; its y is the camera's height.</summary>
    public Vector3 offset;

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
        var there = new Vector3(point.X + offset.X * zoom, offset.Y * zoom, point.Z + offset.Z * zoom);
        Tweens.Move(Transform, there, focus.moveDuration).OnComplete(() =>
            Tweens.Move(Transform, Transform.Position, hold).OnComplete(() =>
            {
                // The way back aims at the player's position at this moment, its height included.
                Vector3 back = (player != null ? player.Transform.Position : Transform.Position - offset) + offset;
                Tweens.Move(Transform, back, focus.moveDuration).OnComplete(() =>
                {
                    follow = true;
                    if (player != null) player.freeze = false;
                });
            }));
    }

    private Vector3 Target()
    {
        Vector3 p = player!.Transform.Position;
        return new Vector3(p.X + offset.X, offset.Y, p.Z + offset.Z);
    }
}
