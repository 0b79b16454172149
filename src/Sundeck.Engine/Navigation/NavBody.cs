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
    private float _radius = 0.3f;

    /// <summary>How far from the character's centre others keep (horizontal).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            if (Slot < 0) return;
            World.Navigation.Crowd.Body(Slot).Radius = value;
            World.Navigation.NoteAgentRadius(value);
        }
    }

    /// <summary>True while the body takes up room of its own (no enabled agent on its object).</summary>
    internal bool Counts => _registered && (_agent == null || !_agent.IsRegistered);

    /// <summary>The body's slot of the navigation's <see cref="NavCrowd"/> while it takes part, else -1.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>The agent on its object was switched on or off: the body leaves the others' way, or takes room again.</summary>
    internal void AgentChanged()
    {
        if (Slot < 0) return;
        _agent ??= GetComponent<NavAgent>();
        ref NavCrowd.BodyState state = ref World.Navigation.Crowd.Body(Slot);
        bool counts = Counts;
        bool began = counts && !state.Counts;
        state.Counts = counts;
        if (began) World.Navigation.BodyBeganToCount(this);
    }

    internal override void EngineEnable()
    {
        _registered = true;
        _agent = GetComponent<NavAgent>();
        NavigationWorld nav = World.Navigation;
        nav.AddBody(this);
        nav.Crowd.Body(Slot).Radius = _radius;
        AgentChanged();
    }

    internal override void EngineDisable()
    {
        _registered = false;
        World.Navigation.RemoveBody(this);
    }
}
