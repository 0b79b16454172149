using Sundeck.Game.Player;

namespace Sundeck.Game.Products;

/// <summary>
/// The actor's side of an interaction point: a trigger volume on the character (or a child object) that knows the
/// point the character stands in, asks it to activate when the character stops (<see cref="Execute"/>) and stops it
/// when the character moves on (<see cref="Interrupt"/>).
/// </summary>
public sealed class InteractBehaviour : ActorTrigger
{
    /// <summary>No request is served this soon after the level was loaded: a character standing in a point at load is served only after it moves and stops again.</summary>
    public const float StartupGuard = 0.1f;

    /// <summary>The actor is a staff worker.</summary>
    public bool staff;

    /// <summary>The actor's carrier, found at start on this object or its nearest ancestor.</summary>
    [RuntimeState]
    [SceneRequired("the stack it fills and empties")]
    public CarryInstance? _carryInstance;

    /// <summary>The point whose trigger volume the actor is in now (the last one entered); null outside.</summary>
    [RuntimeState]
    public InteractArea? interactArea;

    protected override void Start() => _carryInstance = GetComponentInParent<CarryInstance>();

    protected override void OnTriggerEnter(Collider other)
    {
        InteractArea? area = other.GetComponent<InteractArea>();
        if (area == null) return;
        interactArea = area;
        // A point that appears under the standing player (bought right there) is asked as a stop would, once it
        // has settled with the player still inside; one whose volume only passes over the player is not.
        StandingPlayer.MoverOf(this)?.StartRoutine(ServeWhenSettled(area));
    }

    private IEnumerator ServeWhenSettled(InteractArea area)
    {
        yield return StandingPlayer.Settled(area);
        if (interactArea != area || StandingPlayer.MoverOf(this) == null) yield break;
        yield return Execute(area);
    }

    protected override void OnTriggerExit(Collider other)
    {
        InteractArea? area = other.GetComponent<InteractArea>();
        if (area != null && area == interactArea) interactArea = null;
    }

    /// <summary>
    /// The timed routine that asks the current point to activate: it waits while the point is busy, then sends the
    /// request (with <paramref name="target"/>: only if the actor still stands in that point) and, for the player,
    /// settles the character onto the point. Run it on the component that starts it
    /// (<c>StartRoutine(behaviour.Execute())</c>).
    /// </summary>
    public IEnumerator Execute(InteractArea? target = null)
    {
        if (!MayStart()) yield break;
        while (interactArea != null && interactArea.interactState) yield return null;
        Request(target);
    }

    /// <summary>
    /// What <see cref="Execute"/> does when it has nothing to wait for: false (and nothing done) while the point is
    /// busy, so the caller starts the routine only then. A stop of the player thus starts no routine in the usual case.
    /// </summary>
    internal bool ExecuteAtOnce(InteractArea? target = null)
    {
        if (!MayStart()) return true;
        if (interactArea != null && interactArea.interactState) return false;
        Request(target);
        return true;
    }

    public override bool TryExecute() => ExecuteAtOnce(null);

    public override IEnumerator ExecuteWhenFree() => Execute(null);

    /// <summary>Stops the current point, unless it is a factory busy with someone else's carrier.</summary>
    public override void Interrupt()
    {
        if (interactArea == null) return;
        if (!interactArea.productFactory || interactArea._carryInstance == _carryInstance) interactArea.Interrupt(false);
    }

    /// <summary>
    /// A looping point's beat asks for the next activation: the <see cref="Execute"/> routine on this component. A
    /// point that has just ended its beat is no longer busy, so the request usually goes out at once, without a
    /// routine to schedule.
    /// </summary>
    internal void ExecuteAgain(InteractArea point)
    {
        if (!MayStart()) return;
        if (interactArea != null && interactArea.interactState)
        {
            StartRoutine(nameof(Execute), Execute(point));
            return;
        }
        Request(point);
    }

    private bool MayStart() => interactArea != null && Time.TimeSinceLevelLoad > StartupGuard;

    private void Request(InteractArea? target)
    {
        InteractArea? area = interactArea;
        if (area == null) return;
        if (target != null && area != target) return;

        area.Execute(this, _carryInstance, staff);

        bool staffCarrier = _carryInstance != null ? _carryInstance.staff : staff;
        if (staffCarrier) return;
        // On a stop (not a looping point's next beat) a point that does nothing for the player says why.
        if (target == null && area.Refusal(_carryInstance) is string why) PlayerNotice.For(this)?.Say(why);
        PlayerInstance.For(this)?.Tween(area.Transform.Position, area.Transform.EulerAngles);
    }
}
