namespace Sundeck.Engine.Tweening;

/// <summary>
/// One running animation of a value towards an end value over a duration. Configure it right after creating
/// it (<see cref="SetEase"/>, <see cref="OnComplete"/>); the handle is valid until the tween completes or is
/// killed, after which the engine may reuse it for another tween (check <see cref="IsActive"/> and
/// <see cref="Id"/> if you keep one).
/// </summary>
public sealed class Tween
{
    /// <summary>What the tween animates (a transform, an image, a label, or the target given to a float tween); killing by target matches it.</summary>
    public object? Target { get; internal set; }

    /// <summary>Changes every time the handle is reused.</summary>
    public int Id { get; internal set; }

    public bool IsActive { get; internal set; }

    public float Duration { get; internal set; }

    public float Elapsed { get; internal set; }

    public Ease Ease { get; internal set; }

    internal Action? Completed;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (or is killed with completion).</summary>
    public Tween OnComplete(Action? action)
    {
        Completed = action;
        return this;
    }
}
