namespace Sundeck.Engine.Navigation;

/// <summary>
/// What walkers read of each other every frame, kept side by side by slot instead of in each character's objects:
/// an agent's place, radius, whether it walks and where to, and a body's place, radius and whether it takes room.
/// A crowd of hundreds then reads a few compact arrays in its inner loops instead of scattered agents and transforms
/// (which no longer fit the processor's caches). Each enabled agent and body holds a slot while it takes part; it
/// writes what changes through to it (an agent its moves, its path's state and its destination), and the places are
/// read again from the transforms once a frame, when the navigation sorts everyone into cells, so a character moved
/// by something else is seen where it stands from the next frame's cells on.
/// </summary>
internal sealed class NavCrowd
{
    private AgentState[] _agents = new AgentState[64];
    private NavAgent?[] _agentOf = new NavAgent?[64];
    private readonly Stack<int> _freeAgents = new();
    // Slots let go of since the cells were built: an entry of this frame's cells may still name them, so they are
    // taken again only once the next frame's cells are built (see Recycle).
    private readonly List<int> _releasedAgents = [];
    private int _agentSlots;
    private BodyState[] _bodies = new BodyState[64];
    private NavBody?[] _bodyOf = new NavBody?[64];
    private readonly Stack<int> _freeBodies = new();
    private readonly List<int> _releasedBodies = [];
    private int _bodySlots;

    /// <summary>What an agent shows the others.</summary>
    internal struct AgentState
    {
        public float X;
        public float Z;
        public float Radius;
        public float DestinationX;
        public float DestinationZ;
        /// <summary>Has a path and is not stopped: it gives way less, and is not resting on its goal.</summary>
        public bool Walking;
        /// <summary>Enabled on an active object (false once it leaves, until its slot is taken again).</summary>
        public bool Registered;
    }

    /// <summary>What a body shows the walkers.</summary>
    internal struct BodyState
    {
        public float X;
        public float Z;
        public float Radius;
        /// <summary>Takes room of its own: enabled, and no enabled agent on its object (see <see cref="NavBody.Counts"/>).</summary>
        public bool Counts;
        /// <summary>In this frame's cells (so one that begins to take room again in the frame is not added twice).</summary>
        public bool InCells;
    }

    public ref AgentState Agent(int slot) => ref _agents[slot];

    public NavAgent AgentAt(int slot) => _agentOf[slot]!;

    public ref BodyState Body(int slot) => ref _bodies[slot];

    public NavBody BodyAt(int slot) => _bodyOf[slot]!;

    public int TakeAgent(NavAgent agent)
    {
        int slot = Take(_freeAgents, ref _agentSlots, ref _agents, ref _agentOf);
        _agentOf[slot] = agent;
        _agents[slot] = new AgentState { Registered = true };
        return slot;
    }

    public void FreeAgent(int slot)
    {
        _agents[slot] = default;
        _agentOf[slot] = null;
        _releasedAgents.Add(slot);
    }

    public int TakeBody(NavBody body)
    {
        int slot = Take(_freeBodies, ref _bodySlots, ref _bodies, ref _bodyOf);
        _bodyOf[slot] = body;
        _bodies[slot] = default;
        return slot;
    }

    public void FreeBody(int slot)
    {
        _bodies[slot] = default;
        _bodyOf[slot] = null;
        _releasedBodies.Add(slot);
    }

    /// <summary>The slots let go of since the last build may be taken again (call as the cells are built).</summary>
    public void Recycle()
    {
        foreach (int slot in _releasedAgents) _freeAgents.Push(slot);
        foreach (int slot in _releasedBodies) _freeBodies.Push(slot);
        _releasedAgents.Clear();
        _releasedBodies.Clear();
    }

    /// <summary>Forgets everyone (a scene going away must not be held on to).</summary>
    public void Clear()
    {
        Array.Clear(_agentOf);
        Array.Clear(_agents);
        Array.Clear(_bodyOf);
        Array.Clear(_bodies);
        _freeAgents.Clear();
        _freeBodies.Clear();
        _releasedAgents.Clear();
        _releasedBodies.Clear();
        _agentSlots = 0;
        _bodySlots = 0;
    }

    // The slot freed last, else a new one at the end (the arrays doubled when full).
    private static int Take<TState, TOwner>(Stack<int> free, ref int used, ref TState[] states, ref TOwner?[] owners)
    {
        if (free.Count > 0) return free.Pop();
        if (used == states.Length)
        {
            Array.Resize(ref states, 2 * used);
            Array.Resize(ref owners, 2 * used);
        }
        return used++;
    }
}
