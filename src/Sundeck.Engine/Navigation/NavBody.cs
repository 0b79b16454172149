namespace Sundeck.Engine.Navigation;

/// <summary>
/// The room a character takes up on the deck while no enabled agent walks it: the player (its controller moves it),
/// or a client standing at a service with its agent switched off. Walkers keep clear of it and slide round it, and a
/// resting agent it walks into steps aside; it never moves for them. While an agent on the same object is enabled
/// the body is left out: the agent keeps its own room then. Counts while enabled on an active object.
/// </summary>
public sealed class NavBody : Component
{
    private NavAgent? _agent;
    private bool _registered;

    /// <summary>How far from the character's centre others keep (horizontal).</summary>
    public float Radius { get; set; } = 0.3f;

    /// <summary>True while the body takes up room of its own (no enabled agent on its object).</summary>
    internal bool Counts => _registered && (_agent == null || !_agent.IsRegistered);

    internal override void EngineEnable()
    {
        _registered = true;
        _agent = GetComponent<NavAgent>();
        World.Navigation.AddBody(this);
    }

    internal override void EngineDisable()
    {
        _registered = false;
        World.Navigation.RemoveBody(this);
    }
}
