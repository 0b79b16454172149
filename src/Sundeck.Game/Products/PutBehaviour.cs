using Sundeck.Game.Player;

namespace Sundeck.Game.Products;

/// <summary>
/// The character's side of the shelves: a trigger volume on the character (or a child object) that keeps the
/// shelves the character stands at, in order of entry. The player activates them all when it stops
/// (<see cref="Execute"/>) and stops them when it walks (<see cref="Interrupt"/>); a staff worker activates only the
/// shelf it was sent to (<see cref="targetStackArea"/>), by entering it.
/// </summary>
public sealed class PutBehaviour : ActorTrigger
{
    /// <summary>The character's carrier, found at start on this object or its nearest ancestor.</summary>
    [RuntimeState]
    [SceneRequired("the stack it puts from")]
    public CarryInstance? _carryInstance;

    /// <summary>The shelves whose trigger volumes the character is in, in order of entry (once per volume).</summary>
    [RuntimeState]
    public List<StackArea> areaList = [];

    /// <summary>The shelf a staff worker has been sent to; always null for the player.</summary>
    [RuntimeState]
    public StackArea? targetStackArea;

    protected override void Start() => _carryInstance = GetComponentInParent<CarryInstance>();

    protected override void OnTriggerEnter(Collider other)
    {
        StackArea? shelf = other.GetComponent<StackArea>();
        if (shelf == null) return;
        // One entry per volume met: a shelf with two volumes stays listed until the character has left both.
        areaList.Add(shelf);
        if (shelf != targetStackArea)
        {
            // A shelf that appears around the standing player is asked as a stop would, once it has settled with the
            // player still inside; one whose volume only passes over the player is not.
            StandingPlayer.MoverOf(this)?.StartRoutine(ServeWhenSettled(shelf));
            return;
        }
        shelf.Execute(this, _carryInstance);
        GetComponentInParent<StaffWorker>()?.StopAgent();
    }

    protected override void OnTriggerExit(Collider other)
    {
        StackArea? shelf = other.GetComponent<StackArea>();
        if (shelf == null || !areaList.Remove(shelf)) return;
        if (shelf != targetStackArea)
        {
            // Out of all its volumes (a walking player has stopped it already; a volume that slid away from a
            // standing one has not): the shelf stops serving this character.
            if (!areaList.Contains(shelf)) shelf.Interrupt(this, false);
            return;
        }
        shelf.Interrupt(this, false);
        targetStackArea = null;
        HandBackToStandingPlayer(shelf);
    }

    /// <summary>
    /// A worker took the shelf over from the player standing at it; once the worker has gone the shelf serves the
    /// player again, or the player would stand there with full arms until it walked off and stopped anew.
    /// </summary>
    private void HandBackToStandingPlayer(StackArea shelf)
    {
        if (PlayerInstance.For(this)?._movement?.behaviours._putBehaviour is not PutBehaviour player) return;
        if (player == this || player.IsDestroyed || !player.areaList.Contains(shelf)) return;
        if (StandingPlayer.MoverOf(player) != null) shelf.Execute(player, player._carryInstance);
    }

    private IEnumerator ServeWhenSettled(StackArea shelf)
    {
        yield return StandingPlayer.Settled(shelf);
        if (!areaList.Contains(shelf) || StandingPlayer.MoverOf(this) == null) yield break;
        shelf.Execute(this, _carryInstance);
    }

    /// <summary>The timed routine run when the player stops: every shelf it stands at is asked to activate, in order of entry.</summary>
    public IEnumerator Execute()
    {
        ExecuteAtOnce();
        yield break;
    }

    /// <summary>
    /// The whole of <see cref="Execute"/>, which never waits: the player's mover calls it directly, so a stop starts
    /// no routine and allocates nothing.
    /// </summary>
    internal void ExecuteAtOnce()
    {
        for (int i = 0; i < areaList.Count; i++) areaList[i].Execute(this, _carryInstance);
        // A shelf that takes nothing of what the player carries says why, over the player.
        if (_carryInstance == null || _carryInstance.staff) return;
        for (int i = 0; i < areaList.Count; i++)
            if (areaList[i].Refusal(_carryInstance) is string why)
            {
                PlayerNotice.For(this)?.Say(why);
                return;
            }
    }

    public override bool TryExecute()
    {
        ExecuteAtOnce();
        return true;
    }

    public override IEnumerator ExecuteWhenFree() => Execute();

    /// <summary>Stops every shelf the character stands at (the shelves ignore it unless they serve this character).</summary>
    public override void Interrupt()
    {
        for (int i = 0; i < areaList.Count; i++) areaList[i].Interrupt(this, false);
    }
}
