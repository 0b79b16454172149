namespace Sundeck.Game.Juice;

/// <summary>
/// Small bursts of particles where money changes hands: green flecks round the player as bills are collected, a
/// gold spray where a service pays. Each kind is one emitter of the scene moved to the place and told to throw a
/// few pieces; its particles live in world space, so one emitter serves bursts in many places at once and nothing
/// is spawned. A kind whose emitter is missing stays quiet.
/// </summary>
public sealed class Bursts : SceneSingleton<Bursts>
{
    /// <summary>Thrown round the player for each bill collected.</summary>
    public ParticleEmitter? bills;

    /// <summary>Pieces per bill collected.</summary>
    public int billPieces = 3;

    /// <summary>Height over the player's feet where bill flecks start.</summary>
    public float billHeight = 1.2f;

    /// <summary>Thrown where a client pays for a service.</summary>
    public ParticleEmitter? service;

    /// <summary>Pieces per payment.</summary>
    public int servicePieces = 12;

    /// <summary>Height over the paying client's feet where the spray starts.</summary>
    public float serviceHeight = 1.4f;

    /// <summary>A bill reached the player standing at <paramref name="player"/>.</summary>
    public void BillCollected(Vector3 player) => Throw(bills, player + new Vector3(0f, billHeight, 0f), billPieces);

    /// <summary>A client standing at <paramref name="client"/> paid for its service.</summary>
    public void ServicePaid(Vector3 client) => Throw(service, client + new Vector3(0f, serviceHeight, 0f), servicePieces);

    private static void Throw(ParticleEmitter? emitter, Vector3 at, int pieces)
    {
        if (emitter == null || emitter.IsDestroyed || pieces <= 0) return;
        emitter.Transform.Position = at;
        emitter.Emit(pieces);
    }
}
