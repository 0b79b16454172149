/*
 * A test component whose updates can write to the stage's log and run a one-time callback, and
 * whose iterator methods serve as routine bodies with known steps. Stage must be set before
 * anything here logs, because both the log and the frame number come from it.
 */
using System.Collections;

namespace Sundeck.Engine.Tests.Routines;

/// <summary>Logs its updates and runs routines that log each step with the frame number.</summary>
internal sealed class Probe : Component
{
    public RoutineStage Stage = null!;
    public bool LogFrames;
    public Action<Probe>? OnFirstUpdate;
    public int Ticks;

    private long Frame => Stage.Frame;

    protected override void Update()
    {
        if (LogFrames) Stage.Log.Add($"U{Frame}");
        // Cleared before the call, so a callback that throws is not run again and one that sets a
        // new callback keeps it for the next update.
        Action<Probe>? once = OnFirstUpdate;
        OnFirstUpdate = null;
        once?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        if (LogFrames) Stage.Log.Add($"L{Frame}");
    }

    /// <summary>Logs, yields what the factory gives, logs again.</summary>
    public IEnumerator Once(Func<object?> wait)
    {
        Stage.Log.Add($"R{Frame}");
        yield return wait();
        Stage.Log.Add($"R{Frame}");
    }

    /// <summary>Counts one tick per frame for ever.</summary>
    public IEnumerator Counting()
    {
        while (true)
        {
            Ticks++;
            yield return null;
        }
    }

    /// <summary>
    /// The first step only sets Ticks; counting begins with the first resumption, so a start of 5
    /// reads 7 after two.
    /// </summary>
    public IEnumerator CountingFrom(int start)
    {
        Ticks = start;
        while (true)
        {
            yield return null;
            Ticks++;
        }
    }

    public IEnumerator Inner()
    {
        Stage.Log.Add($"inner{Frame}");
        yield return null;
        Stage.Log.Add($"inner{Frame}");
    }

    /// <summary>
    /// Yields first, so the exception comes up on resumption and not in the call that starts the
    /// routine.
    /// </summary>
    public IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    public void Tick() => Ticks++;
}
