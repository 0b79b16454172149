namespace Sundeck.Game.Clients;

/// <summary>
/// A line of clients in front of a service point or the cash register, front first. Every change of the line sends
/// every client to its place again (<see cref="Move"/>): the front client of a <see cref="LineKind.service"/> line is
/// handed to the service point, the front client of a <see cref="LineKind.cashRegister"/> line walks to the first place
/// and becomes the register's client there; the others wait on places 1, 2, ... and turn to <see cref="angle"/>.
/// </summary>
/// <remarks>
/// The client at the front stays in the line while it is served, so <see cref="limit"/> counts it. A client that no
/// longer exists (destroyed while listed) is dropped from the line, so that it can never hold a place for good.
/// </remarks>
public sealed class QueueInstance : Component
{
    /// <summary>What a queue feeds.</summary>
    public enum LineKind
    {
        service = 0,
        cashRegister = 1,
    }

    public LineKind type;

    /// <summary>Most clients in the line, the front one included.</summary>
    public int limit = 5;

    /// <summary>The service point fed by a service line (its own queue is this one).</summary>
    public ServiceBehaviour? _service;

    /// <summary>The register fed by a register line.</summary>
    public CashRegister? _cashRegister;

    /// <summary>Yaw in degrees a waiting client turns to on reaching its place.</summary>
    public float angle;

    /// <summary>From the queue's world position to place 0.</summary>
    public Vector3 offset;

    /// <summary>From one place to the next.</summary>
    public Vector3 perOffset;

    /// <summary>The line, front first.</summary>
    [RuntimeState] public List<ClientBehaviour> clientList = [];

    private readonly List<ClientBehaviour> _snapshot = [];

    /// <summary>Appends a client and rearranges the line; false (nothing changed) when the line is full or already holds it.</summary>
    public bool Add(ClientBehaviour _client)
    {
        if (DropGone()) Move();
        if (clientList.Count >= limit || clientList.Contains(_client)) return false;
        clientList.Add(_client);
        Move();
        return true;
    }

    /// <summary>Takes the client out of the line (if it is in it) and rearranges the line.</summary>
    public void Remove(ClientBehaviour? _target)
    {
        if (_target != null) clientList.Remove(_target);
        Move();
    }

    /// <summary>Sends every client of the line to its place again, the front one to the service point or the register.</summary>
    public void Move()
    {
        DropGone();
        _snapshot.Clear();
        _snapshot.AddRange(clientList);
        for (int i = 0; i < _snapshot.Count; i++)
        {
            ClientBehaviour client = _snapshot[i];
            if (client.IsDestroyed) continue;
            if (i == 0)
            {
                if (type == LineKind.cashRegister)
                {
                    Action? reach = _cashRegister != null ? client.RegisterReach(_cashRegister) : null;
                    client.Destinate(GetPoint(0), reach);
                }
                else if (type == LineKind.service) _service?.Assign(client);
            }
            else client.Destinate(GetPoint(i), client.PlaceReach(angle));
        }
        _snapshot.Clear();
    }

    /// <summary>The world position of place <paramref name="at"/>.</summary>
    public Vector3 GetPoint(int at) => Transform.Position + offset + perOffset * at;

    /// <summary>True while the line holds fewer than <see cref="limit"/> clients.</summary>
    public bool IsFree()
    {
        if (DropGone()) Move();
        return clientList.Count < limit;
    }

    /// <summary>True when the line is empty.</summary>
    public bool IsEmpty()
    {
        if (DropGone()) Move();
        return clientList.Count == 0;
    }

    // A client gone from the scene moves the line up at once, as its leaving would have.
    protected override void Update()
    {
        if (DropGone()) Move();
    }

    private bool DropGone()
    {
        bool dropped = false;
        for (int i = clientList.Count - 1; i >= 0; i--)
        {
            ClientBehaviour? c = clientList[i];
            if (c != null && !c.IsDestroyed) continue;
            clientList.RemoveAt(i);
            dropped = true;
        }
        return dropped;
    }
}
