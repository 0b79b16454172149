using System.Numerics;
using Sundeck.Engine.Rendering;
using Transform = Sundeck.Engine.Transform;

namespace Sundeck.Desktop.Rendering;

/// <summary>
/// Finds the solid parts that stand between the camera and the player (a counter's awning, a cabin's corner), so
/// the drawer draws them see-through and the player working under them stays in sight. A part hides the player
/// when its box meets a line from the camera to the player's chest, head or sides, short of the player itself; the
/// player's own parts and what it carries never do.
/// </summary>
public sealed class SeeThrough
{
    /// <summary>Opacity of a part drawn see-through.</summary>
    public const float Alpha = 0.35f;

    /// <summary>Heights over the player's feet that must stay in sight.</summary>
    public const float Chest = 1.0f, Head = 1.7f;

    /// <summary>What stands this close before the player (world units along the line) is beside it, not in front.</summary>
    public const float Clearance = 0.45f;

    /// <summary>Half the width of the player's figure: its sides must stay in sight too.</summary>
    public const float Side = 0.28f;

    private Vector3 _eye;
    private readonly Vector3[] _ends = new Vector3[4];
    private Transform? _player;

    /// <summary>
    /// Starts a frame seen from <paramref name="eye"/> (whose right is <paramref name="right"/>); without a player
    /// nothing is see-through.
    /// </summary>
    public void Begin(Vector3 eye, Vector3 right, Transform? player)
    {
        _player = player;
        if (player == null) return;
        _eye = eye;
        Vector3 feet = player.Position;
        Vector3 chest = feet + new Vector3(0f, Chest, 0f);
        _ends[0] = ShortOf(eye, chest);
        _ends[1] = ShortOf(eye, feet + new Vector3(0f, Head, 0f));
        _ends[2] = ShortOf(eye, chest - right * Side);
        _ends[3] = ShortOf(eye, chest + right * Side);
    }

    /// <summary>Whether the part (world matrix <paramref name="world"/>, bounding sphere round <paramref name="centre"/>) hides the player.</summary>
    public bool Hides(Transform part, PrimitiveMesh mesh, in Matrix4x4 world, Vector3 centre, float radius)
    {
        if (_player == null) return false;
        bool near = false;
        foreach (Vector3 end in _ends) near |= NearSegment(centre, radius, end);
        if (!near) return false;
        for (Transform? t = part; t != null; t = t.Parent)
            if (ReferenceEquals(t, _player)) return false;
        if (!Matrix4x4.Invert(world, out Matrix4x4 local)) return false;
        Vector3 e = ContactShadow.HalfExtents(mesh);
        Vector3 eye = Vector3.Transform(_eye, local);
        foreach (Vector3 end in _ends)
            if (Crosses(eye, Vector3.Transform(end, local), e)) return true;
        return false;
    }

    private static Vector3 ShortOf(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        float length = d.Length();
        return length <= Clearance ? from : from + d * ((length - Clearance) / length);
    }

    private bool NearSegment(Vector3 centre, float radius, Vector3 end)
    {
        Vector3 d = end - _eye;
        float t = Math.Clamp(Vector3.Dot(centre - _eye, d) / MathF.Max(1e-6f, d.LengthSquared()), 0f, 1f);
        return Vector3.DistanceSquared(_eye + d * t, centre) <= radius * radius;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> meets the box from −<paramref name="e"/> to <paramref name="e"/>.</summary>
    public static bool Crosses(Vector3 a, Vector3 b, Vector3 e)
    {
        float enter = 0f, leave = 1f;
        return Slab(a.X, b.X - a.X, e.X, ref enter, ref leave)
            && Slab(a.Y, b.Y - a.Y, e.Y, ref enter, ref leave)
            && Slab(a.Z, b.Z - a.Z, e.Z, ref enter, ref leave);
    }

    private static bool Slab(float start, float delta, float half, ref float enter, ref float leave)
    {
        if (MathF.Abs(delta) < 1e-8f) return start >= -half && start <= half;
        float t0 = (-half - start) / delta, t1 = (half - start) / delta;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }
}
