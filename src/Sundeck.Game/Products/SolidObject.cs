namespace Sundeck.Game.Products;

/// <summary>
/// Keeps a newly switched-on object passable until the player has left it, then makes it solid and removes itself.
/// Built objects appear this way, possibly right where the player stands. Works once: after it has made the object
/// solid the component is gone.
/// </summary>
public sealed class SolidObject : Component
{
    /// <summary>A leave this soon after the last entry of any collider does not count as the player leaving.</summary>
    public const float LeaveGuard = 0.25f;

    /// <summary>The player is inside the object's volume.</summary>
    [RuntimeState]
    public bool playerTrigger;

    /// <summary>Game time a collider last entered the object's volume.</summary>
    [RuntimeState]
    public float timeAnchor;

    // The colliders this component made passable. Kept across a switch-off part way through, when the routine stops:
    // by the next enabling they are all triggers, and a fresh look would find nothing to make solid again.
    private readonly List<Collider> _solid = [];

    protected override void OnEnable()
    {
        if (GameObject.ActiveInHierarchy) StartRoutine(Startup());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player)) playerTrigger = true;
        timeAnchor = Time.Time;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Tags.Player) && Time.Time - timeAnchor > LeaveGuard) playerTrigger = false;
    }

    private IEnumerator Startup()
    {
        var colliders = new List<Collider>();
        List<Collider> solid = _solid;
        GameObject.GetComponents(colliders);
        yield return WaitForEndOfFrame.Instance;

        if (!GameObject.ActiveInHierarchy) yield break;
        for (int i = 0; i < colliders.Count; i++)
            if (!colliders[i].IsDestroyed && !colliders[i].IsTrigger && !solid.Contains(colliders[i])) solid.Add(colliders[i]);
        // Passable for now, and it hears the player come and go.
        for (int i = 0; i < solid.Count; i++) solid[i].IsTrigger = true;
        yield return new WaitForSeconds(LeaveGuard);

        while (playerTrigger) yield return null;

        for (int i = 0; i < solid.Count; i++)
            if (!solid[i].IsDestroyed) solid[i].IsTrigger = false;
        Destroy(this);
    }
}
