using System.Numerics;
using Sundeck.Engine.Interface;

namespace Sundeck.Engine.Tweening;

/// <summary>
/// One running animation of a value towards an end value over a duration. Configure it right after creating
/// it (<see cref="SetEase"/>, <see cref="OnComplete"/>, <see cref="SetLoops"/>); the handle is valid until the
/// tween completes or is killed, after which the engine may reuse it for another tween (check
/// <see cref="IsActive"/> and <see cref="Id"/> if you keep one). Settings changed on a handle that is no
/// longer active are ignored.
/// </summary>
[EngineHandle]
public sealed class Tween
{
    /// <summary>What the tween animates (a transform, an image, a label, or the target given to a float tween); killing by target matches it.</summary>
    public object? Target { get; internal set; }

    /// <summary>Changes every time the handle is reused.</summary>
    public int Id { get; internal set; }

    /// <summary>True from creation until the tween completes, is killed or is dropped with its target.</summary>
    public bool IsActive { get; internal set; }

    /// <summary>Seconds of one run (zero for a tween that lands at the next advance).</summary>
    public float Duration { get; internal set; }

    /// <summary>Seconds into the current run, advanced at step 6 of every frame.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>The easing curve; <see cref="Ease.OutQuad"/> unless set.</summary>
    public Ease Ease { get; internal set; }

    /// <summary>Runs left after the current one: 0 for a single run, -1 for ever.</summary>
    public int LoopsLeft { get; internal set; }

    /// <summary>Whether every other run goes backwards (end to start) instead of starting over.</summary>
    public bool Yoyo { get; internal set; }

    internal Action? Completed;

    // What is driven and between which values; set by the engine when the tween is created.
    internal TweenKind Kind;
    internal Transform? Transform;
    internal Image? Image;
    internal Graphic? Graphic;
    internal Action<float>? Setter;
    internal GameObject? Owner;
    internal Component? OwnerComponent;
    internal Vector3 FromVector;
    internal Vector3 ToVector;
    internal Quaternion FromRotation;
    internal Quaternion ToRotation;
    internal float FromValue;
    internal float ToValue;
    internal float JumpHeight;
    internal int JumpCount;
    internal bool Backwards;

    // Chain of the running tweens of the same target, so killing by target touches only those.
    internal Tween? PrevOfTarget;
    internal Tween? NextOfTarget;

    /// <summary>Sets the easing curve; it applies from the next advance.</summary>
    public Tween SetEase(Ease ease)
    {
        if (IsActive) Ease = ease;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (or is killed with completion).</summary>
    public Tween OnComplete(Action? action)
    {
        if (IsActive) Completed = action;
        return this;
    }

    /// <summary>
    /// Runs the tween <paramref name="loops"/> times in all (-1: for ever, until killed). A looping tween
    /// calls back once, after its last run; with <paramref name="yoyo"/> every second run goes from the end
    /// value back to the start value. A looping tween killed with completion jumps to its end value.
    /// </summary>
    public Tween SetLoops(int loops, bool yoyo = false)
    {
        if (!IsActive) return this;
        LoopsLeft = loops < 0 ? -1 : Math.Max(0, loops - 1);
        Yoyo = yoyo;
        return this;
    }

    public override string ToString() => $"{Kind} tween #{Id} of {Target}";
}
