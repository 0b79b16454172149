using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Navigation;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Rendering;
using Sundeck.Engine.Storage;
using Sundeck.Game.Money;
using Sundeck.Game.Player;
using Sundeck.Game.Products;

namespace Sundeck.Game.Tests.Money;

/// <summary>
/// Where the real venue's purchase pads stand. Each pad is looked at in the fullest venue it can be shown in: every
/// pad bought but itself and the pads that wait for it. Then nothing it builds pops up where a player paying on it
/// stands, nothing standing on the deck (built, waiting to be cleared, or an obstacle of the ferry) is in that place
/// or between it and the camera, no pad shown at the same time is within one step of it, and the walking grid
/// reaches it from the start.
/// </summary>
public sealed class VenuePadPlacementTests
{
    /// <summary>Renderers lower than this are paint and decals on the floor: they hide nothing.</summary>
    private const float FloorDecal = 0.06f;

    public static readonly TheoryData<string> Pads = new()
    {
        "GrillPad", "CounterPad", "RegisterPad", "LoungePad", "Bay1Pad", "Bay2Pad",
        "FishTankPad", "FishShelfPad", "FishCounterPad", "Bay3Pad",
        "BeerTapPad", "BeerShelfPad", "BarCounterPad", "JukeboxPad", "CueRackPad", "CueShelfPad", "BilliardPad",
        "MicStandPad", "MicShelfPad", "KaraokePad", "LoungerPadA", "LoungerPadB", "LoungerPadC",
    };

    [Theory]
    [MemberData(nameof(Pads))]
    public void A_pad_stands_clear_of_what_it_builds_and_of_everything_else_on_the_deck(string name)
    {
        PadRelations relations = PadRelations.Value;
        var settings = new SettingsStore();
        settings.SetInt("stage", 3);
        foreach ((string other, int id) in relations.Ids)
            if (other != name && !relations.Waits(other, on: name)) settings.SetInt(StoredKeys.Purchase(id), 1);
        RealVenue v = RealVenue.Load(settings, frames: 30);
        PurchaseArea pad = v.Pad(name);
        Scene scene = v.Scene;

        Rect standing = Trigger(pad);
        float sensor = v.Find("Player/Purchase").GetComponent<SphereCollider>()!.Radius;
        float body = v.Find("Player").GetComponent<CharacterController>()!.Radius;
        Rect reach = standing.Grow(sensor);
        Rect bodyArea = reach.Grow(body);
        Vector3 camera = v.Find("CameraRig/Camera").GetComponent<CameraFollow>()!.offset;
        float slope = camera.Y / -camera.Z;

        var faults = new List<string>();
        // What the pad builds rises from below when bought: not where the body of a player paying on it is, nor
        // (seen from the camera) over its feet.
        foreach (PurchaseArea.BuildObject build in pad.buildObjectArray)
            foreach (Box box in Boxes(build.sceneObject!.GameObject, includeInactive: true))
                if (box.Top >= FloorDecal && box.Hull(slope).Overlaps(bodyArea))
                    faults.Add($"builds {box.Path} over the place of a paying player");
        // Everything else on the deck while the pad is shown.
        var ownBuilt = new HashSet<GameObject>();
        foreach (PurchaseArea.BuildObject build in pad.buildObjectArray) ownBuilt.Add(build.sceneObject!.GameObject);
        // Obstacles are solid: a player cannot stand in them, but none may stand on the pad or hide a player on it.
        Rect onPad = standing.Grow(body);
        foreach (NavObstacle obstacle in scene.FindObjectsOfType<NavObstacle>())
        {
            if (ownBuilt.Contains(obstacle.GameObject)) continue;
            foreach (Box box in Boxes(obstacle.GameObject, includeInactive: false))
                if (box.Drawn && box.Top >= FloorDecal && box.Hull(slope).Overlaps(onPad))
                    faults.Add($"{box.Path} stands on the pad or in front of it");
        }
        foreach (Transform waiting in pad.preBuildObjectArray)
            foreach (Box box in Boxes(waiting.GameObject, includeInactive: false))
                if (box.Hull(slope).Overlaps(bodyArea)) faults.Add($"{box.Path} waits in the place of a paying player");
        // Paying here never works something else (the helm would start the voyage).
        float hands = v.Find("Player/Interact").GetComponent<SphereCollider>()!.Radius;
        foreach (Rect point in InteractionPoints(scene, ownBuilt))
            if (point.Grow(hands).Overlaps(reach)) faults.Add($"an interaction point at {point.Centre} is within a step");
        // Two pads shown together: a player never pays into both from one spot. A pad shown once this one is bought
        // does not come up under the player who has just paid here.
        foreach ((string other, _) in relations.Ids)
        {
            if (other == name || !relations.ShownTogetherOrOneAfterTheOther(name, other)) continue;
            if (Trigger(v.Pad(other)).Grow(sensor).Overlaps(reach)) faults.Add($"{other} is within a step");
        }
        // Reachable on foot from the start.
        Vector3 centre = standing.Centre;
        var path = new List<Vector3>();
        if (!v.World.Navigation.FindPath(v.Player.Position, centre, path)) faults.Add($"no walk from the start to {centre}");

        Assert.True(faults.Count == 0, $"{name} at {pad.Transform.Position}: " + string.Join("; ", faults));
    }


    /// <summary>The floor under the volumes of the interaction points on the deck, except those of the given objects.</summary>
    private static List<Rect> InteractionPoints(Scene scene, HashSet<GameObject> except)
    {
        var points = new List<Rect>();
        foreach (InteractArea area in scene.FindObjectsOfType<InteractArea>())
        {
            BoxCollider? box = area.GetComponent<BoxCollider>();
            if (box == null || !box.IsRegistered || except.Any(o => area.Transform.IsChildOf(o.Transform))) continue;
            (Vector3 min, Vector3 max) = box.WorldBounds;
            points.Add(new Rect(min.X, min.Z, max.X, max.Z));
        }
        return points;
    }

    private static Rect Trigger(PurchaseArea pad)
    {
        BoxCollider box = pad.GetComponent<BoxCollider>()!;
        Vector3 c = pad.Transform.Position + box.Center;
        return new Rect(c.X - box.Size.X / 2, c.Z - box.Size.Z / 2, c.X + box.Size.X / 2, c.Z + box.Size.Z / 2);
    }

    /// <summary>The drawn parts and the solid volumes (a parked car's too) of an object and its children.</summary>
    private static IEnumerable<Box> Boxes(GameObject root, bool includeInactive)
    {
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive))
        {
            if (VectorMath.IsHidden(r.Transform.LossyScale)) continue;
            float half = r.Mesh == PrimitiveMesh.Capsule ? 1f : 0.5f;
            yield return new Box(r.GameObject.Path, r.Transform.LocalToWorld, new Vector3(0.5f, half, 0.5f), Vector3.Zero, Drawn: true);
        }
        foreach (BoxCollider c in root.GetComponentsInChildren<BoxCollider>(includeInactive))
            if (!c.IsTrigger) yield return new Box(c.GameObject.Path + " (solid)", c.Transform.LocalToWorld, c.Size / 2, c.Center, Drawn: false);
    }

    /// <summary>An axis-aligned rectangle on the floor (x, z).</summary>
    private readonly record struct Rect(float MinX, float MinZ, float MaxX, float MaxZ)
    {
        public Vector3 Centre => new((MinX + MaxX) / 2, 0f, (MinZ + MaxZ) / 2);

        public Rect Grow(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);

        public bool Overlaps(Rect o) => MinX < o.MaxX && o.MinX < MaxX && MinZ < o.MaxZ && o.MinZ < MaxZ;

        public Vector2[] Corners => [new(MinX, MinZ), new(MaxX, MinZ), new(MaxX, MaxZ), new(MinX, MaxZ)];
    }

    /// <summary>A box in world space: a unit mesh or a collider's volume under a transform.</summary>
    private readonly record struct Box(string Path, Matrix4x4 World, Vector3 Half, Vector3 Centre, bool Drawn)
    {
        private IEnumerable<Vector3> WorldCorners()
        {
            for (int i = 0; i < 8; i++)
            {
                var local = new Vector3((i & 1) == 0 ? -Half.X : Half.X, (i & 2) == 0 ? -Half.Y : Half.Y, (i & 4) == 0 ? -Half.Z : Half.Z);
                yield return Vector3.Transform(Centre + local, World);
            }
        }

        public float Top => WorldCorners().Max(c => c.Y);

        /// <summary>
        /// The floor the box covers from straight above and, when drawn, from the camera, which looks down towards +z with the given
        /// rise per unit: each corner and the spot of the floor behind it on the camera's line.
        /// </summary>
        public Polygon Hull(float slope)
        {
            var points = new List<Vector2>();
            foreach (Vector3 c in WorldCorners())
            {
                points.Add(new Vector2(c.X, c.Z));
                if (Drawn) points.Add(new Vector2(c.X, c.Z + Math.Max(c.Y, 0f) / slope));
            }
            return Polygon.HullOf(points);
        }
    }

    /// <summary>A convex polygon on the floor, counter-clockwise.</summary>
    private sealed class Polygon(Vector2[] points)
    {

        public static Polygon HullOf(List<Vector2> points)
        {
            points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
            var hull = new List<Vector2>();
            for (int pass = 0; pass < 2; pass++)
            {
                int start = hull.Count;
                for (int i = 0; i < points.Count; i++)
                {
                    Vector2 p = points[pass == 0 ? i : points.Count - 1 - i];
                    while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 1e-7f) hull.RemoveAt(hull.Count - 1);
                    hull.Add(p);
                }
                hull.RemoveAt(hull.Count - 1);
            }
            return new Polygon([.. hull]);
        }

        /// <summary>Separating axes: the rectangle's two and the polygon's edge normals.</summary>
        public bool Overlaps(Rect r)
        {
            if (points.Length == 0) return false;
            Vector2[] corners = r.Corners;
            if (points.Max(p => p.X) <= r.MinX || points.Min(p => p.X) >= r.MaxX) return false;
            if (points.Max(p => p.Y) <= r.MinZ || points.Min(p => p.Y) >= r.MaxZ) return false;
            for (int i = 0; i < points.Length; i++)
            {
                Vector2 edge = points[(i + 1) % points.Length] - points[i];
                var normal = new Vector2(-edge.Y, edge.X);
                float max = points.Max(p => Vector2.Dot(p, normal)), min = points.Min(p => Vector2.Dot(p, normal));
                if (corners.Min(c => Vector2.Dot(c, normal)) >= max || corners.Max(c => Vector2.Dot(c, normal)) <= min) return false;
            }
            return true;
        }

        private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
    }

    /// <summary>The pads' ids and which pad waits (through its parents) for which, read once from the level.</summary>
    private sealed class PadRelations
    {
        public static readonly Lazy<PadRelations> Lazy = new(() => new PadRelations());

        public static PadRelations Value => Lazy.Value;

        private readonly Dictionary<string, HashSet<string>> _waitsOn = [];
        private readonly Dictionary<string, string[]> _parents = [];

        public List<(string Name, int Id)> Ids { get; } = [];

        private PadRelations()
        {
            RealVenue v = RealVenue.Load(new SettingsStore(), frames: 1);
            Dictionary<string, string[]> parents = _parents;
            foreach (PurchaseArea area in v.Scene.FindObjectsOfType<PurchaseArea>(includeInactive: true))
            {
                Ids.Add((area.GameObject.Name, area.id));
                parents[area.GameObject.Name] = [.. area.parentArray.Select(p => p.GameObject.Name)];
            }
            foreach (string name in parents.Keys)
            {
                var above = new HashSet<string>();
                var open = new Stack<string>(parents[name]);
                while (open.Count > 0)
                {
                    string parent = open.Pop();
                    if (above.Add(parent)) foreach (string p in parents[parent]) open.Push(p);
                }
                _waitsOn[name] = above;
            }
        }

        /// <summary>
        /// True when the two pads can be shown at the same time (neither waits for the other), or when one is a child
        /// of the other: it comes up where the player stands who has just bought its parent.
        /// </summary>
        public bool ShownTogetherOrOneAfterTheOther(string a, string b) =>
            _parents[a].Contains(b) || _parents[b].Contains(a) || (!_waitsOn[a].Contains(b) && !_waitsOn[b].Contains(a));

        /// <summary>True when <paramref name="pad"/> shows only once <paramref name="on"/> is bought.</summary>
        public bool Waits(string pad, string on) => _waitsOn[pad].Contains(on);
    }
}
