using Sundeck.Game.Products;

namespace Sundeck.Game.Staff;

// A staff worker; filled in by the staff work.
public sealed class StaffBehaviour : Component
{
    /// <summary>Moves the worker.</summary>
    public NavAgent? _agent;

    /// <summary>The worker's animations ("Walk", and "Carry" from its carrier).</summary>
    public Animator? _animator;

    /// <summary>The worker's trigger for interaction points.</summary>
    public InteractBehaviour? _interactBehaviour;

    /// <summary>The staff centre that made the worker; set at spawn.</summary>
    public StaffControl? _staffControl;

    /// <summary>The current errand is done; set by the worker's carrier when it becomes full or empty.</summary>
    public bool serviced;
}
