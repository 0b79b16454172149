using System.Numerics;
using Sundeck.Engine.Interface;

namespace Sundeck.Engine.Tweening;

/// <summary>
/// Runs every tween of the world. Tweens advance at step 6 of the frame (after routines, before LateUpdate)
/// by the frame time; a tween whose duration is zero or less reaches its end at the next advance.
/// The start value is read when the tween is created. Completion call-backs run right after the tween's
/// final value is set; a call-back may start or kill tweens (a tween started there first advances in the
/// next frame). A killed tween never calls back unless it is killed with completion, which jumps it to its
/// end value first. Tweens of destroyed targets are dropped silently. Several tweens may drive the same
/// value: each sets it in turn, the last created wins. An exception thrown by a call-back or a float setter
/// is reported to the world and the frame goes on (a failing float tween is dropped).
/// </summary>
public sealed class TweenEngine
{
    // Frame times summed in floats drift by a few ulps: a 0.1 s tween must end on the 6th frame at 60 Hz.
    private const float EndTolerance = 1e-5f;

    // Room for this many tweens at once from the start: a busy moment (bills, products and squashes in the air
    // together) reaches a new peak now and then, and growing the pool and lists then would allocate mid-game.
    private const int Room = 256;

    private readonly World _world;

    // Creation order; finished and killed tweens stay here (inactive) until the next compaction,
    // so the advance loop can run by index while call-backs add and kill tweens.
    private readonly List<Tween> _tweens = new(Room);
    private readonly Stack<Tween> _pool = new(Room);

    // Newest running tween of each target; the rest hang off it through NextOfTarget.
    private readonly Dictionary<object, Tween> _byTarget = new(Room, ReferenceEqualityComparer.Instance);

    // Snapshots of tweens being completed by a kill. Nested kills (from call-backs) append past the
    // range of the kill that is running and remove only their own part.
    private readonly List<Tween> _killScratch = [];

    private int _running;
    private int _dead;
    private int _nextId;
    private bool _advancing;

    internal TweenEngine(World world)
    {
        _world = world;
        for (int i = 0; i < Room; i++) _pool.Push(new Tween());
    }

    /// <summary>Tweens running now.</summary>
    public int Count => _running;

    /// <summary>Straight world-position tween.</summary>
    public Tween Move(Transform target, Vector3 to, float duration)
    {
        Tween t = CreateOn(TweenKind.Move, target, duration);
        t.FromVector = target.Position;
        t.ToVector = to;
        return t;
    }

    /// <summary>Straight local-position tween.</summary>
    public Tween MoveLocal(Transform target, Vector3 to, float duration)
    {
        Tween t = CreateOn(TweenKind.MoveLocal, target, duration);
        t.FromVector = target.LocalPosition;
        t.ToVector = to;
        return t;
    }

    /// <summary>
    /// Jump tween of the world position: horizontal motion eased from start to end; the height follows
    /// <paramref name="jumps"/> arcs that rise <paramref name="height"/> above the straight path between them.
    /// The arcs are spread evenly over the tween's time (not its easing), so a single jump peaks at half time.
    /// </summary>
    public Tween Jump(Transform target, Vector3 to, float height, int jumps, float duration) =>
        StartJump(TweenKind.Jump, target, target?.Position ?? default, to, height, jumps, duration);

    /// <summary>Jump tween of the local position.</summary>
    public Tween JumpLocal(Transform target, Vector3 to, float height, int jumps, float duration) =>
        StartJump(TweenKind.JumpLocal, target, target?.LocalPosition ?? default, to, height, jumps, duration);

    /// <summary>World rotation tween, the shortest way.</summary>
    public Tween Rotate(Transform target, Quaternion to, float duration)
    {
        Tween t = CreateOn(TweenKind.Rotate, target, duration);
        t.FromRotation = target.Rotation;
        t.ToRotation = Quaternion.Normalize(to);
        return t;
    }

    /// <summary>World rotation tween to Euler angles in degrees, the shortest way.</summary>
    public Tween Rotate(Transform target, Vector3 eulerDegrees, float duration) =>
        Rotate(target, VectorMath.Euler(eulerDegrees), duration);

    /// <summary>Local rotation tween, the shortest way.</summary>
    public Tween RotateLocal(Transform target, Quaternion to, float duration)
    {
        Tween t = CreateOn(TweenKind.RotateLocal, target, duration);
        t.FromRotation = target.LocalRotation;
        t.ToRotation = Quaternion.Normalize(to);
        return t;
    }

    /// <summary>Local scale tween.</summary>
    public Tween Scale(Transform target, Vector3 to, float duration)
    {
        Tween t = CreateOn(TweenKind.Scale, target, duration);
        t.FromVector = target.LocalScale;
        t.ToVector = to;
        return t;
    }

    /// <summary>Uniform local scale tween.</summary>
    public Tween Scale(Transform target, float to, float duration) => Scale(target, new Vector3(to), duration);

    /// <summary>Fill amount of an image.</summary>
    public Tween Fill(Image target, float to, float duration)
    {
        Tween t = Create(TweenKind.Fill, target, duration);
        t.Image = target;
        t.Graphic = target;
        t.FromValue = target.FillAmount;
        t.ToValue = to;
        return t;
    }

    /// <summary>Alpha of an image or label.</summary>
    public Tween Fade(Graphic target, float to, float duration)
    {
        Tween t = Create(TweenKind.Fade, target, duration);
        t.Graphic = target;
        t.FromValue = target.Alpha;
        t.ToValue = to;
        return t;
    }

    /// <summary>
    /// Any float through a getter and setter; <paramref name="target"/> is what kill-by-target matches. The
    /// getter is read once, now, for the start value. When the target is a transform, a component or a game
    /// object, the tween is dropped once that is destroyed.
    /// </summary>
    public Tween Float(object target, Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        float from = getter();
        Tween t = Create(TweenKind.Float, target, duration);
        t.Setter = setter;
        t.FromValue = from;
        t.ToValue = to;
        switch (target)
        {
            case Transform tr: t.Owner = tr.GameObject; break;
            case GameObject go: t.Owner = go; break;
            case Component c: t.OwnerComponent = c; break;
        }
        return t;
    }

    /// <summary>
    /// Kills the running tweens of a target (matched by reference); with <paramref name="complete"/> they jump
    /// to their end and call back, oldest first. Tweens that those call-backs start are not killed. Returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        if (target == null || !_byTarget.TryGetValue(target, out Tween? head)) return 0;
        if (!complete)
        {
            int n = 0;
            for (Tween? t = head; t != null;)
            {
                Tween? next = t.NextOfTarget;
                Retire(t);
                n++;
                t = next;
            }
            AfterKill();
            return n;
        }
        int start = _killScratch.Count;
        for (Tween? t = head; t != null; t = t.NextOfTarget) _killScratch.Add(t);
        // The chain runs newest first; complete in creation order.
        _killScratch.Reverse(start, _killScratch.Count - start);
        return CompleteScratch(start);
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> they jump to their end and call back, oldest first.</summary>
    public int KillAll(bool complete = false)
    {
        int count = _tweens.Count;
        if (!complete)
        {
            int n = 0;
            for (int i = 0; i < count; i++)
            {
                Tween t = _tweens[i];
                if (!t.IsActive) continue;
                Retire(t);
                n++;
            }
            AfterKill();
            return n;
        }
        int start = _killScratch.Count;
        for (int i = 0; i < count; i++)
            if (_tweens[i].IsActive) _killScratch.Add(_tweens[i]);
        return CompleteScratch(start);
    }

    /// <summary>Whether the target has a running tween.</summary>
    public bool IsTweening(object target) => target != null && _byTarget.ContainsKey(target);

    /// <summary>Step 6 of the frame.</summary>
    internal void Advance(float dt)
    {
        _advancing = true;
        try
        {
            // Tweens started by call-backs during this loop sit past `count` and first advance next frame.
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                Tween t = _tweens[i];
                if (!t.IsActive) continue;
                if (IsGone(t))
                {
                    Retire(t);
                    continue;
                }
                Step(t, dt);
            }
        }
        finally { _advancing = false; }
        Compact();
    }

    /// <summary>Drops every tween without call-backs (scene unload).</summary>
    internal void Clear()
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (!t.IsActive) continue;
            t.IsActive = false;
            t.PrevOfTarget = null;
            t.NextOfTarget = null;
            _dead++;
        }
        _byTarget.Clear();
        _running = 0;
        if (!_advancing) Compact();
    }

    private Tween StartJump(TweenKind kind, Transform target, Vector3 from, Vector3 to, float height, int jumps, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(jumps);
        if (!float.IsFinite(height)) throw new ArgumentOutOfRangeException(nameof(height), height, "A jump height must be a finite number.");
        Tween t = CreateOn(kind, target, duration);
        t.FromVector = from;
        t.ToVector = to;
        t.JumpHeight = height;
        t.JumpCount = jumps;
        return t;
    }

    /// <summary>A tween of a transform: it belongs to the transform's object, so it ends with it.</summary>
    private Tween CreateOn(TweenKind kind, Transform target, float duration)
    {
        Tween t = Create(kind, target, duration);
        t.Transform = target;
        t.Owner = target.GameObject;
        return t;
    }

    private Tween Create(TweenKind kind, object target, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween duration must be a number.");
        Tween t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Id = ++_nextId;
        t.IsActive = true;
        t.Kind = kind;
        t.Target = target;
        t.Duration = Math.Max(0f, duration);
        t.Elapsed = 0f;
        t.Ease = Ease.OutQuad;
        t.LoopsLeft = 0;
        t.Yoyo = false;
        t.Backwards = false;
        t.Completed = null;
        if (_byTarget.TryGetValue(target, out Tween? head))
        {
            t.NextOfTarget = head;
            head.PrevOfTarget = t;
        }
        _byTarget[target] = t;
        _tweens.Add(t);
        _running++;
        return t;
    }

    private void Step(Tween t, float dt)
    {
        t.Elapsed += dt;
        while (t.Elapsed >= t.Duration - EndTolerance)
        {
            if (t.LoopsLeft == 0)
            {
                Finish(t);
                return;
            }
            if (t.LoopsLeft > 0) t.LoopsLeft--;
            if (t.Duration <= 0f)
            {
                // A zero-length run takes a frame of its own, so an endless one never spins here.
                Apply(t, 1f);
                t.Elapsed = 0f;
                if (t.Yoyo) t.Backwards = !t.Backwards;
                return;
            }
            t.Elapsed = Math.Max(0f, t.Elapsed - t.Duration);
            if (t.Yoyo) t.Backwards = !t.Backwards;
        }
        Apply(t, Math.Clamp(t.Elapsed / t.Duration, 0f, 1f));
    }

    /// <summary>Sets the final value, retires the tween, then calls back.</summary>
    private void Finish(Tween t)
    {
        Action? callback = t.Completed;
        Apply(t, 1f);
        if (!t.IsActive) return; // its setter failed
        Retire(t);
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { _world.ReportException(null, e); }
    }

    private int CompleteScratch(int start)
    {
        int end = _killScratch.Count, n = 0;
        for (int i = start; i < end; i++)
        {
            Tween t = _killScratch[i];
            // An earlier call-back of this kill may have killed it already.
            if (!t.IsActive) continue;
            n++;
            // Completion lands where the last run would end; an endless tween lands on its end value.
            if (t.LoopsLeft < 0) t.Backwards = false;
            else if (t.Yoyo && t.LoopsLeft % 2 == 1) t.Backwards = !t.Backwards;
            t.LoopsLeft = 0;
            Finish(t);
        }
        _killScratch.RemoveRange(start, end - start);
        AfterKill();
        return n;
    }

    /// <summary>Sets the value for <paramref name="u"/>, the share of the current run's time.</summary>
    private void Apply(Tween t, float u)
    {
        if (t.Backwards) u = 1f - u;
        float e = Easing.Evaluate(t.Ease, u);
        switch (t.Kind)
        {
            case TweenKind.Move:
                t.Transform!.Position = Vector3.Lerp(t.FromVector, t.ToVector, e);
                break;
            case TweenKind.MoveLocal:
                t.Transform!.LocalPosition = Vector3.Lerp(t.FromVector, t.ToVector, e);
                break;
            case TweenKind.Jump:
                t.Transform!.Position = JumpPoint(t, u, e);
                break;
            case TweenKind.JumpLocal:
                t.Transform!.LocalPosition = JumpPoint(t, u, e);
                break;
            case TweenKind.Rotate:
                t.Transform!.Rotation = e >= 1f ? t.ToRotation : Quaternion.Slerp(t.FromRotation, t.ToRotation, e);
                break;
            case TweenKind.RotateLocal:
                t.Transform!.LocalRotation = e >= 1f ? t.ToRotation : Quaternion.Slerp(t.FromRotation, t.ToRotation, e);
                break;
            case TweenKind.Scale:
                t.Transform!.LocalScale = Vector3.Lerp(t.FromVector, t.ToVector, e);
                break;
            case TweenKind.Fill:
                t.Image!.FillAmount = Lerp(t.FromValue, t.ToValue, e);
                break;
            case TweenKind.Fade:
                t.Graphic!.Alpha = Lerp(t.FromValue, t.ToValue, e);
                break;
            case TweenKind.Float:
                try { t.Setter!(Lerp(t.FromValue, t.ToValue, e)); }
                catch (Exception ex)
                {
                    Retire(t);
                    _world.ReportException(t.OwnerComponent, ex);
                }
                break;
        }
    }

    /// <summary>The straight eased path plus the arcs, which follow the tween's time share <paramref name="u"/>.</summary>
    private static Vector3 JumpPoint(Tween t, float u, float e)
    {
        Vector3 p = Vector3.Lerp(t.FromVector, t.ToVector, e);
        if (t.JumpCount > 0 && u > 0f && u < 1f)
        {
            float x = u * t.JumpCount;
            float f = x - MathF.Floor(x);
            p.Y += t.JumpHeight * 4f * f * (1f - f);
        }
        return p;
    }

    private static float Lerp(float a, float b, float e) => e >= 1f ? b : a + (b - a) * e;

    private static bool IsGone(Tween t) =>
        (t.Owner != null && t.Owner.IsDestroyed) ||
        (t.Graphic != null && t.Graphic.IsDestroyed) ||
        (t.OwnerComponent != null && t.OwnerComponent.IsDestroyed);

    /// <summary>Stops a tween without a call-back; it leaves the list at the next compaction.</summary>
    private void Retire(Tween t)
    {
        if (!t.IsActive) return;
        t.IsActive = false;
        t.Completed = null;
        _running--;
        _dead++;
        Tween? prev = t.PrevOfTarget, next = t.NextOfTarget;
        if (prev != null) prev.NextOfTarget = next;
        else if (next != null) _byTarget[t.Target!] = next;
        else _byTarget.Remove(t.Target!);
        if (next != null) next.PrevOfTarget = prev;
        t.PrevOfTarget = null;
        t.NextOfTarget = null;
    }

    private void AfterKill()
    {
        // Kills between frames are swept by the next advance; only a long run without frames sweeps here.
        if (!_advancing && _dead > 256 && _dead * 2 > _tweens.Count) Compact();
    }

    /// <summary>Drops retired tweens from the list, keeping creation order, and pools them.</summary>
    private void Compact()
    {
        if (_dead == 0) return;
        int count = _tweens.Count, w = 0;
        for (int r = 0; r < count; r++)
        {
            Tween t = _tweens[r];
            if (t.IsActive)
            {
                _tweens[w++] = t;
                continue;
            }
            t.Target = null;
            t.Transform = null;
            t.Image = null;
            t.Graphic = null;
            t.Setter = null;
            t.Owner = null;
            t.OwnerComponent = null;
            t.Completed = null;
            _pool.Push(t);
        }
        _tweens.RemoveRange(w, count - w);
        _dead = 0;
    }
}
