namespace Sundeck.Game.Clients;

// The client arrival manager; filled in by the clients work. Only what the stage flow calls is here yet.
public sealed class ClientManager : SceneSingleton<ClientManager>
{
    /// <summary>Starts the client loop (only the first time).</summary>
    public void Initialize() { }

    /// <summary>Stops further arrivals.</summary>
    public void Interrupt() { }

    /// <summary>Refreshes the list of service points after a purchase.</summary>
    public void ApplyPurchases() { }
}
