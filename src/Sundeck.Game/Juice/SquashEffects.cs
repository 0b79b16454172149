namespace Sundeck.Game.Juice;

/// <summary>
/// Squash and stretch of things that take a knock: a fixed set of slots, each driving one transform's local scale
/// round its rest scale with a damped wobble (wide and low, then tall and thin, settling), so nothing is allocated
/// and nothing is tweened. A transform already wobbling starts again from its rest scale; one whose scale was set
/// by someone else meanwhile (hidden, popped in, tweened) is let go without being touched again.
/// Runs in its own Update; <see cref="Play"/> may be called from anywhere in the frame.
/// </summary>
public sealed class SquashEffects : SceneSingleton<SquashEffects>
{
    /// <summary>A product lands in the player's arms: the player gives under the weight.</summary>
    public SquashStyle pickup = new() { amount = 0.14f, seconds = 0.32f, wobbles = 2f };

    /// <summary>A product leaves the player's arms: the player springs up, lighter.</summary>
    public SquashStyle drop = new() { amount = -0.08f, seconds = 0.24f, wobbles = 1.5f };

    /// <summary>A product lands on a shelf: the shelf's products give and settle.</summary>
    public SquashStyle shelf = new() { amount = 0.16f, seconds = 0.28f, wobbles = 2f };

    /// <summary>A bought area's object lands in its place.</summary>
    public SquashStyle built = new() { amount = 0.22f, seconds = 0.55f, wobbles = 2.5f };

    /// <summary>Transforms that can wobble at once; a new one beyond them takes the oldest slot.</summary>
    public int slots = 32;

    private Slot[] _slots = [];

    /// <summary>Wobbles playing now.</summary>
    public int Playing
    {
        get
        {
            int n = 0;
            foreach (Slot s in _slots) if (s.Target != null) n++;
            return n;
        }
    }

    protected override void OnCreated() => _slots = new Slot[Math.Max(1, slots)];

    /// <summary>
    /// Starts <paramref name="style"/> on <paramref name="target"/> after <paramref name="delay"/> seconds, round
    /// <paramref name="rest"/> (by default the scale it has when the wobble starts, or the rest of a wobble it is
    /// already in). A hidden target (scale 0) is left alone.
    /// </summary>
    public void Play(Transform? target, SquashStyle style, float delay = 0f, Vector3? rest = null)
    {
        if (target == null || style.seconds <= 0f || style.amount == 0f) return;
        int free = -1, oldest = 0;
        for (int i = 0; i < _slots.Length; i++)
        {
            ref Slot s = ref _slots[i];
            if (s.Target == target)
            {
                // Starting again from the middle of a wobble keeps the rest it had, not the squashed scale.
                bool known = rest.HasValue || s.RestGiven || !s.Waiting;
                Vector3 keep = rest ?? s.Rest;
                Release(ref s);
                s = new Slot(target, style, delay, keep, known);
                return;
            }
            if (s.Target == null) { if (free < 0) free = i; }
            else if (s.Started > _slots[oldest].Started || _slots[oldest].Target == null) oldest = i;
        }
        int slot = free >= 0 ? free : oldest;
        if (free < 0) Release(ref _slots[slot]);
        _slots[slot] = new Slot(target, style, delay, rest ?? target.LocalScale, rest.HasValue);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _slots.Length; i++)
        {
            ref Slot s = ref _slots[i];
            Transform? t = s.Target;
            if (t == null) continue;
            if (t.GameObject.IsDestroyed) { s = default; continue; }
            s.Started += dt;
            if (s.Started < s.Delay) continue;
            if (s.Waiting)
            {
                // The wobble begins: its rest is the scale the target has now, unless one was given.
                s.Waiting = false;
                if (!s.RestGiven) s.Rest = t.LocalScale;
            }
            else if (!VectorMath.Approximately(t.LocalScale, s.Written))
            {
                // Someone else set the scale (hid it, tweened it): theirs wins.
                s = default;
                continue;
            }
            if (VectorMath.IsHidden(s.Rest)) { s = default; continue; }
            float k = (s.Started - s.Delay) / s.Style.seconds;
            if (k >= 1f)
            {
                t.LocalScale = s.Rest;
                s = default;
                continue;
            }
            float squash = s.Style.amount * Wobble(k, s.Style.wobbles);
            // Volume roughly kept: as it goes down it goes out.
            s.Written = s.Rest * new Vector3(1f + squash * 0.5f, 1f - squash, 1f + squash * 0.5f);
            t.LocalScale = s.Written;
        }
    }

    /// <summary>The wobble's shape over its life 0..1: starts at once, swings <paramref name="wobbles"/> half-times, dies away.</summary>
    public static float Wobble(float k, float wobbles)
    {
        if (k <= 0f || k >= 1f) return 0f;
        return MathF.Sin(MathF.PI * wobbles * k) * (1f - k) * (1f - k);
    }

    private static void Release(ref Slot s)
    {
        if (s.Target is { } t && !t.GameObject.IsDestroyed && !s.Waiting && VectorMath.Approximately(t.LocalScale, s.Written))
            t.LocalScale = s.Rest;
        s = default;
    }

    private struct Slot(Transform target, SquashStyle style, float delay, Vector3 rest, bool restGiven)
    {
        public Transform? Target = target;
        public SquashStyle Style = style;
        public float Delay = delay;
        public float Started;
        public Vector3 Rest = rest;
        public Vector3 Written = rest;
        public bool Waiting = true;
        public bool RestGiven = restGiven;
    }

    /// <summary>One kind of knock: how hard (negative stretches first), how long, and how many half-swings.</summary>
    public sealed class SquashStyle
    {
        /// <summary>How far it flattens at the first swing (0.2 = a fifth lower); negative stretches up first.</summary>
        public float amount = 0.15f;

        /// <summary>Seconds until it rests.</summary>
        public float seconds = 0.3f;

        /// <summary>Half-swings over its life (1 = down and back, 2 = down, up and back).</summary>
        public float wobbles = 2f;
    }
}
