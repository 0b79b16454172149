using Sundeck.Game.Juice;
using Sundeck.Game.Money;
using Sundeck.Game.Products;

namespace Sundeck.Game.Clients;

/// <summary>
/// Where served clients pay what a service point left on them. The front client of the register's queue walks to
/// the first place and becomes the current client (<see cref="Assign"/>), which opens the gate of the register's
/// interaction point; at each beat of that point (the player standing on it, or a cashier) the scene calls
/// <see cref="Service"/>: the client's money flies onto the cash pile as bills, the line moves up and the client
/// goes home.
/// </summary>
public sealed class CashRegister : Component
{
    /// <summary>The register's interaction point; its gate (<c>interactExecute</c>) is open while a client is ready to pay.</summary>
    [SceneRequired("the point where the till is manned")]
    public InteractArea? _interactArea;

    /// <summary>The register's queue (of type cashRegister, fed to this register).</summary>
    [SceneRequired("the line clients pay in")]
    public QueueInstance? _queueInstance;

    /// <summary>The cash pile that receives the payments.</summary>
    [SceneRequired("the cash pile the bills go to")]
    public MoneyStack? _moneyStack;

    /// <summary>The client standing at the first place, ready to pay; none when nobody is.</summary>
    [RuntimeState] public ClientBehaviour? _assignedClient;

    protected override void Start()
    {
        _interactArea?.interactExecute = false;
    }

    /// <summary>Makes the client the current one and opens the interaction point's gate.</summary>
    public void Assign(ClientBehaviour _client)
    {
        _assignedClient = _client;
        _interactArea?.interactExecute = true;
    }

    /// <summary>Takes the current client's payment and sends it home (bound to the interaction point's beat).</summary>
    public void Service()
    {
        ClientBehaviour? client = _assignedClient;
        if (client == null || client.IsDestroyed) return;
        PayCash(client);
        _queueInstance?.Remove(client);
        _interactArea?.interactExecute = false;
        client.Return();
        _assignedClient = null;
    }

    /// <summary>Moves the client's debt onto the cash pile: one bill per unit, flying from just above the client.</summary>
    public void PayCash(ClientBehaviour _client)
    {
        if (_moneyStack != null) RunRoutine(nameof(MoneyStack.Add), _moneyStack.Add(_client.payAmount, _client.Transform.Position + Vector3.UnitY));
        if (_client.payAmount > 0)
        {
            Sounds.Play(SoundCue.RegisterDing);
            Bursts.For(this)?.ServicePaid(_client.Transform.Position);
        }
        _client.payAmount = 0;
    }
}
