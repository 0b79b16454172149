namespace Sundeck.Game.Staff;

// A staff centre; filled in by the staff work.
public sealed class StaffControl : Component
{
    /// <summary>The {0} of the "staffcenter{0}_..." keys.</summary>
    public int id;

    /// <summary>How many products each worker of this centre carries at most.</summary>
    public int capacity;
}
