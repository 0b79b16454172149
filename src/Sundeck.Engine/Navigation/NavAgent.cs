using System.Numerics;

namespace Sundeck.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable grid to <see cref="Destination"/>: A* with path smoothing, re-planned when
/// the destination or the obstacles change, accelerating to <see cref="Speed"/>, turning at
/// <see cref="AngularSpeed"/>, stopping within <see cref="StoppingDistance"/>, and keeping a little apart from
/// other agents. A disabled agent does not move.
/// </summary>
public sealed class NavAgent : Component
{
    public float Speed { get; set; } = 3.5f;

    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 720f;

    public float StoppingDistance { get; set; }

    public float Radius { get; set; } = 0.3f;

    [RuntimeState]
    public Vector3 Velocity { get; set; }

    /// <summary>Setting it plans a path at once.</summary>
    [RuntimeState]
    public Vector3 Destination
    {
        get => throw new NotImplementedException();
        set => throw new NotImplementedException();
    }

    /// <summary>Distance left along the path (0 when there or without a path).</summary>
    public float RemainingDistance => throw new NotImplementedException();

    public bool HasPath => throw new NotImplementedException();

    /// <summary>Stopped agents keep their path but do not move.</summary>
    [RuntimeState]
    public bool IsStopped { get; set; }

    public void SetDestination(Vector3 destination) => Destination = destination;

    /// <summary>Moves the agent to a position at once and forgets its path.</summary>
    public void Warp(Vector3 position) => throw new NotImplementedException();

    public void ResetPath() => throw new NotImplementedException();
}
