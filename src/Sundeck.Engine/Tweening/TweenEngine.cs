using System.Numerics;
using Sundeck.Engine.Interface;

namespace Sundeck.Engine.Tweening;

/// <summary>
/// Runs every tween of the world. Tweens advance at step 6 of the frame (after routines, before LateUpdate)
/// by the frame time; a tween whose duration is zero or less reaches its end at the next advance.
/// Completion call-backs run right after the tween's final value is set. A killed tween never calls back
/// unless it is killed with completion, which jumps it to its end value first. Tweens of destroyed targets
/// are dropped silently. Several tweens may drive the same value: each sets it in turn, the last created wins.
/// </summary>
public sealed class TweenEngine
{
    internal TweenEngine(World world) => _ = world;

    /// <summary>Tweens running now.</summary>
    public int Count => throw new NotImplementedException();

    /// <summary>Straight world-position tween.</summary>
    public Tween Move(Transform target, Vector3 to, float duration) => throw new NotImplementedException();

    /// <summary>Straight local-position tween.</summary>
    public Tween MoveLocal(Transform target, Vector3 to, float duration) => throw new NotImplementedException();

    /// <summary>
    /// Jump tween of the world position: horizontal motion eased from start to end; the height follows
    /// <paramref name="jumps"/> arcs that rise <paramref name="height"/> above the straight path between them.
    /// </summary>
    public Tween Jump(Transform target, Vector3 to, float height, int jumps, float duration) => throw new NotImplementedException();

    /// <summary>Jump tween of the local position.</summary>
    public Tween JumpLocal(Transform target, Vector3 to, float height, int jumps, float duration) => throw new NotImplementedException();

    /// <summary>World rotation tween, the shortest way.</summary>
    public Tween Rotate(Transform target, Quaternion to, float duration) => throw new NotImplementedException();

    /// <summary>World rotation tween to Euler angles in degrees, the shortest way.</summary>
    public Tween Rotate(Transform target, Vector3 eulerDegrees, float duration) => throw new NotImplementedException();

    /// <summary>Local rotation tween, the shortest way.</summary>
    public Tween RotateLocal(Transform target, Quaternion to, float duration) => throw new NotImplementedException();

    /// <summary>Local scale tween.</summary>
    public Tween Scale(Transform target, Vector3 to, float duration) => throw new NotImplementedException();

    /// <summary>Uniform local scale tween.</summary>
    public Tween Scale(Transform target, float to, float duration) => throw new NotImplementedException();

    /// <summary>Fill amount of an image.</summary>
    public Tween Fill(Image target, float to, float duration) => throw new NotImplementedException();

    /// <summary>Alpha of an image or label.</summary>
    public Tween Fade(Graphic target, float to, float duration) => throw new NotImplementedException();

    /// <summary>Any float through a getter and setter; <paramref name="target"/> is what kill-by-target matches.</summary>
    public Tween Float(object target, Func<float> getter, Action<float> setter, float to, float duration) => throw new NotImplementedException();

    /// <summary>Kills the tweens of a target; with <paramref name="complete"/> they jump to their end and call back. Returns how many.</summary>
    public int Kill(object target, bool complete = false) => throw new NotImplementedException();

    /// <summary>Kills every tween; with <paramref name="complete"/> they jump to their end and call back.</summary>
    public int KillAll(bool complete = false) => throw new NotImplementedException();

    /// <summary>Whether the target has a running tween.</summary>
    public bool IsTweening(object target) => throw new NotImplementedException();

    /// <summary>Step 6 of the frame.</summary>
    internal void Advance(float dt) => _ = dt;

    /// <summary>Drops every tween without call-backs (scene unload).</summary>
    internal void Clear() { }
}
