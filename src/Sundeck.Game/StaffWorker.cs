namespace Sundeck.Game;

/// <summary>
/// What the carrying pieces (carried stacks and shelves) need from a staff worker, so that they work with workers
/// without depending on the staff folder: the worker's animations, the carrying capacity of its staff centre, the
/// end of an errand and a stop of its walk. The staff worker component derives from it.
/// </summary>
public abstract class StaffWorker : Component
{
    /// <summary>The worker's animations ("Walk", and "Carry" set by its carrier).</summary>
    public Animator? _animator;

    /// <summary>How many products the worker carries at most now (its staff centre's capacity); null without a centre.</summary>
    public abstract int? CentreCapacity { get; }

    /// <summary>Ends the current errand: the worker chooses its next one. Its carrier calls it on becoming full or empty.</summary>
    public abstract void Finish();

    /// <summary>Stops the worker's walk where it stands. A shelf's trigger calls it when the worker reaches its target shelf.</summary>
    public abstract void StopAgent();
}
