namespace Sundeck.Engine.Routines;

/// <summary>Yield to resume at the first routine step of a frame in which the condition holds (checked every frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
