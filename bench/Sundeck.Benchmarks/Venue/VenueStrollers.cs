using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Navigation;
using Sundeck.Game.Clients;

namespace Sundeck.Benchmarks.Venue;

/// <summary>
/// Extra clients for the crowd situations: clones of the client template, each walks from one point of the deck to
/// another, picked at random among points every stroller can reach, and stands there two to four seconds, as a
/// client stands in a line or at a service, for ever (a crowd as big as the benchmark asks for, on top of the clients
/// the services take, walking and standing in about their proportions). Nothing here allocates once they are out:
/// each keeps one arrival call-back for its whole walk.
/// </summary>
public sealed class VenueStrollers
{
    private readonly Vector3[] _points;
    private readonly Random _random = new(23);
    private readonly List<Stroller> _strollers = [];

    /// <summary>Lets <paramref name="count"/> strollers out at points of the deck near the court.</summary>
    public VenueStrollers(Scene scene, int count)
    {
        ClientManager manager = ClientManager.Instance ?? throw new InvalidOperationException("no client manager");
        GameObject template = manager.clientPrefab ?? throw new InvalidOperationException("no client template");
        _points = ReachablePoints(scene.World.Navigation);
        if (_points.Length < 8) throw new InvalidOperationException($"only {_points.Length} points of the deck to walk to");
        for (int i = 0; i < count; i++)
        {
            Vector3 at = _points[_random.Next(_points.Length)];
            ClientBehaviour client = scene.Instantiate(template, at, Quaternion.Identity).GetComponent<ClientBehaviour>()
                ?? throw new InvalidOperationException("the client template has no ClientBehaviour");
            var stroller = new Stroller(this, client);
            _strollers.Add(stroller);
            stroller.Next();
        }
    }

    /// <summary>Strollers on the deck now.</summary>
    public int Count => _strollers.Count;

    /// <summary>Sends the strollers who have stood long enough on to their next point (call once a frame).</summary>
    public void Tick(float dt)
    {
        foreach (Stroller s in _strollers) s.Tick(dt);
    }

    private Vector3 Pick() => _points[_random.Next(_points.Length)];

    // Points a unit apart over the middle of the deck that are walkable and reachable from its centre.
    private static Vector3[] ReachablePoints(NavigationWorld nav)
    {
        var points = new List<Vector3>();
        var path = new List<Vector3>();
        var centre = new Vector3(0f, 0f, 0f);
        for (float x = -14f; x <= 12f; x += 1f)
        {
            for (float z = -6.5f; z <= 6.5f; z += 1f)
            {
                var p = new Vector3(x, 0f, z);
                if (nav.IsWalkable(p) && nav.FindPath(centre, p, path)) points.Add(p);
            }
        }
        return [.. points];
    }

    private sealed class Stroller
    {
        private readonly VenueStrollers _owner;
        private readonly ClientBehaviour _client;
        private readonly Action _arrived;
        private float _standing = -1f;

        public Stroller(VenueStrollers owner, ClientBehaviour client)
        {
            _owner = owner;
            _client = client;
            _arrived = Arrived;
        }

        public void Next()
        {
            _standing = -1f;
            _client.Destinate(_owner.Pick(), _arrived);
        }

        public void Tick(float dt)
        {
            if (_standing < 0f) return;
            _standing -= dt;
            if (_standing <= 0f) Next();
        }

        private void Arrived() => _standing = 2f + 2f * (float)_owner._random.NextDouble();
    }
}
