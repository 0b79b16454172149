/*
 * Pins down how a Transform turns local position, rotation and scale into world placement and
 * back, through parents, reparenting, cached values and degenerate input. Each test builds its
 * objects in a fresh stage, sets values on one side (local or world) and reads them on the other,
 * mostly through the Near helpers, which allow for float error. Expected results are rows worked
 * out by hand or, for the deep chain, products that Expected and ExpectedRotation rebuild from the
 * local values alone.
 */
using System.Numerics;

namespace Sundeck.Engine.Tests.Core;

public sealed class TransformTests
{
    private const float Tolerance = 1e-4f;

    private static CoreStage Empty() => new(_ => { });

    /// <summary>
    /// A NaN in either vector makes the distance NaN, which compares false, so broken values fail
    /// here instead of slipping through.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(VectorMath.Angle(expected, actual) < 0.01f, $"expected {VectorMath.ToEuler(expected)}, got {VectorMath.ToEuler(actual)}");

    /// <summary>Parent position, Euler, uniform scale; child local position → child world position.</summary>
    public static TheoryData<Vector3, Vector3, float, Vector3, Vector3> Placements => new()
    {
        { Vector3.Zero, Vector3.Zero, 1f, new(1, 2, 3), new(1, 2, 3) },
        { new(1, 2, 3), Vector3.Zero, 1f, new(1, 0, 0), new(2, 2, 3) },
        { new(1, 2, 3), new(0, 90, 0), 2f, new(1, 0, 0), new(1, 2, 1) },
        { Vector3.Zero, new(0, 90, 0), 1f, new(0, 0, 1), new(1, 0, 0) },
        { new(0, 1, 0), new(90, 0, 0), 1f, new(0, 0, 2), new(0, -1, 0) },
        { new(5, 0, 0), new(0, 0, 90), 3f, new(1, 0, 0), new(5, 3, 0) },
    };

    /// <summary>
    /// In the third row the child's (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees about
    /// Y to (0, 0, -2), then moved by (1, 2, 3) to (1, 2, 1).
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void World_and_local_placement_agree_through_a_parent(Vector3 parentPos, Vector3 parentEuler, float parentScale, Vector3 local, Vector3 world)
    {
        CoreStage stage = Empty();
        Transform parent = stage.Scene.CreateObject("Parent").Transform;
        parent.Position = parentPos;
        parent.EulerAngles = parentEuler;
        parent.LocalScale = new Vector3(parentScale);
        Transform child = stage.Scene.CreateObject("Child", parent).Transform;
        child.LocalPosition = local;

        Near(world, child.Position);
        Near(world, parent.TransformPoint(local));
        Near(local, parent.InverseTransformPoint(world));

        // A world position has to be taken back into the parent's space: under the parent of scale
        // 2 in the third row, one unit up in the world is only 0.5 in local Y.
        child.Position = world + Vector3.UnitY;
        Near(world + Vector3.UnitY, child.Position);
        Near(parent.InverseTransformPoint(world + Vector3.UnitY), child.LocalPosition);

        child.Rotation = VectorMath.Euler(10, 20, 30);
        Near(VectorMath.Euler(10, 20, 30), child.Rotation);
        // World rotation is the parent's times the local one, so the local one is the parent's
        // inverse times the world one.
        Near(Quaternion.Inverse(parent.Rotation) * VectorMath.Euler(10, 20, 30), child.LocalRotation);
        // The child sets no scale of its own, so the parent's shows through unchanged.
        Near(new Vector3(parentScale), child.LossyScale);
    }

    public static TheoryData<bool> Both => [true, false];

    [Theory]
    [MemberData(nameof(Both))]
    public void SetParent_keeps_the_world_placement_or_the_local_values(bool worldPositionStays)
    {
        CoreStage stage = Empty();
        Transform parent = stage.Scene.CreateObject("Parent").Transform;
        parent.Position = new Vector3(3, 0, -2);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        Transform item = stage.Scene.CreateObject("Item").Transform;
        item.Position = new Vector3(1, 1, 1);
        item.EulerAngles = new Vector3(0, 30, 0);
        item.LocalScale = new Vector3(1, 3, 1);
        // Read while the item has no parent, so these are its local values as well; the second
        // branch below relies on that.
        Vector3 pos = item.Position, scale = item.LossyScale;
        Quaternion rot = item.Rotation;

        item.SetParent(parent, worldPositionStays);
        Assert.Same(parent, item.Parent);
        Assert.Contains(item, parent.Children);
        if (worldPositionStays)
        {
            Near(pos, item.Position);
            Near(rot, item.Rotation);
            Near(scale, item.LossyScale);
            // To look the same under a parent of scale 2, the local scale (1, 3, 1) has to be
            // halved.
            Near(new Vector3(0.5f, 1.5f, 0.5f), item.LocalScale);
        }
        else
        {
            Near(pos, item.LocalPosition);
            Near(rot, item.LocalRotation);
            Near(new Vector3(1, 3, 1), item.LocalScale);
            // With the local values kept the item jumps in the world: (1, 1, 1) scales to (2, 2,
            // 2), turns to (2, 2, -2) and lands at (5, 2, -4).
            Near(parent.TransformPoint(pos), item.Position);
        }

        item.SetParent(null, worldPositionStays);
        Assert.Empty(parent.Children);
        if (worldPositionStays) Near(pos, item.Position);
    }

    [Fact]
    public void SetParent_refuses_a_loop()
    {
        CoreStage stage = Empty();
        Transform a = stage.Scene.CreateObject("A").Transform;
        Transform b = stage.Scene.CreateObject("B", a).Transform;
        // B is already below A, so this would close a circle, and so would A under itself. Both
        // calls must throw before they touch the hierarchy, which the last two checks confirm.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
    }

    /// <summary>Object Euler, move along its own axes → world displacement.</summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1, 0, 0, 1)]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1)]
    [InlineData(0, 180, 0, 0, 0, 2, 0, 0, -2)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, -90, 0, 0, 1, 0, 0, 1, 0)]
    public void Translate_moves_along_the_object_axes(float ex, float ey, float ez, float dx, float dy, float dz, float wx, float wy, float wz)
    {
        CoreStage stage = Empty();
        Transform parent = stage.Scene.CreateObject("Parent").Transform;
        // A move added to the local position without undoing this scale would come out four times
        // too long.
        parent.LocalScale = new Vector3(4f);
        Transform t = stage.Scene.CreateObject("T", parent).Transform;
        t.Position = new Vector3(1, 1, 1);
        t.EulerAngles = new Vector3(ex, ey, ez);
        // In the second row the object faces world X after its 90 degree turn, so a move of (0, 0,
        // 1) takes it from (1, 1, 1) to (2, 1, 1).
        t.Translate(new Vector3(dx, dy, dz));
        // Along the axes by exactly the given distance: neither the object's nor the parent's scale stretches it.
        Near(new Vector3(1 + wx, 1 + wy, 1 + wz), t.Position);
        Near(new Vector3(wx, wy, wz), t.TransformDirection(new Vector3(dx, dy, dz)));
        Near(new Vector3(dx, dy, dz), t.InverseTransformDirection(new Vector3(wx, wy, wz)));
        Near(t.Forward, t.TransformDirection(Vector3.UnitZ));
        Near(t.Right, t.TransformDirection(Vector3.UnitX));
        Near(t.Up, t.TransformDirection(Vector3.UnitY));
    }

    [Fact]
    public void LossyScale_multiplies_the_scales_up_the_chain()
    {
        CoreStage stage = Empty();
        Transform a = stage.Scene.CreateObject("A").Transform;
        a.LocalScale = new Vector3(2, 1, 0.5f);
        Transform b = stage.Scene.CreateObject("B", a).Transform;
        b.LocalScale = new Vector3(3, 2, 4);
        Transform c = stage.Scene.CreateObject("C", b).Transform;
        // Axis by axis: 2 * 3, 1 * 2 and 0.5 * 4, with C adding no scale of its own.
        Near(new Vector3(6, 2, 2), c.LossyScale);
        // TransformVector takes the scale along, unlike TransformDirection, so a unit of X becomes
        // 2.
        Near(new Vector3(2, 0, 0), a.TransformVector(Vector3.UnitX));
        a.LocalScale = Vector3.Zero;
        Assert.True(VectorMath.IsHidden(c.LossyScale));
    }

    [Fact]
    public void Cached_world_values_follow_every_change_up_a_deep_chain()
    {
        CoreStage stage = Empty();
        var chain = new List<Transform>();
        Transform? parent = null;
        for (int i = 0; i < 12; i++)
        {
            Transform t = stage.Scene.CreateObject($"N{i}", parent).Transform;
            t.LocalPosition = new Vector3(1, 0, 0);
            t.LocalRotation = VectorMath.Euler(0, 15, 0);
            chain.Add(t);
            parent = t;
        }
        // The leaf hangs five levels below mid, so a change at mid or above it has to travel
        // through several transforms that were not touched themselves.
        Transform leaf = chain[^1], mid = chain[6];
        var other = stage.Scene.CreateObject("Other").Transform;
        other.Position = new Vector3(0, 10, 0);
        other.EulerAngles = new Vector3(0, 0, 90);

        // The steps build on each other and must run in this order. Those that begin by reading a
        // value fill the caches just before an ancestor changes, so a value left stale would show.
        // The last move hangs mid straight under chain[1], skipping chain[2] to chain[5], and the
        // final turn of chain[0] must still reach the leaf by that shorter way.
        var steps = new Action[]
        {
            () => { },
            () => chain[0].Position = new Vector3(5, 0, 0),
            () => mid.LocalRotation = VectorMath.Euler(0, -40, 10),
            () => { _ = mid.Position; chain[2].LocalScale = new Vector3(2, 1, 1); },
            () => mid.SetParent(other, true),
            () => { _ = leaf.Position; other.Position = new Vector3(-3, 2, 1); },
            () => mid.SetParent(chain[1], false),
            () => { _ = chain[1].Position; _ = leaf.Rotation; chain[0].EulerAngles = new Vector3(30, 0, 0); },
        };
        foreach (Action step in steps)
        {
            step();
            // Read twice: the cached value and a value after reading every ancestor must both match a fresh product.
            Assert.Equal(Expected(leaf), leaf.LocalToWorld);
            // Walks from the leaf to the root, so parents are read after their children.
            for (Transform? t = leaf; t != null; t = t.Parent) _ = t.Position;
            Near(Expected(leaf).Translation, leaf.Position);
            // Multiplying many quaternions lets the length drift from one, so the product is
            // normalized before the comparison.
            Near(Quaternion.Normalize(ExpectedRotation(leaf)), leaf.Rotation);
        }
    }

    /// <summary>
    /// Rebuilds the world matrix from local values only, so it cannot share a stale cache with the
    /// transform under test. System.Numerics multiplies row vectors from the left: scale applies
    /// first, then rotation, then translation, then the parent's matrix.
    /// </summary>
    private static Matrix4x4 Expected(Transform t)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * Expected(t.Parent);
    }

    /// <summary>
    /// Quaternions compose the other way round from the matrices: the right operand turns first, so
    /// the parent stands on the left.
    /// </summary>
    private static Quaternion ExpectedRotation(Transform t) => t.Parent == null ? t.LocalRotation : ExpectedRotation(t.Parent) * t.LocalRotation;

    [Fact]
    public void A_parent_hidden_at_scale_zero_never_turns_its_children_placement_into_nan()
    {
        CoreStage stage = Empty();
        Transform panel = stage.Scene.CreateObject("Panel").Transform;
        panel.Position = new Vector3(1, 2, 3);
        Transform marker = stage.Scene.CreateObject("Marker", panel).Transform;
        marker.LocalPosition = new Vector3(0, 1, 0);
        marker.LocalScale = new Vector3(2, 2, 2);
        panel.LocalScale = Vector3.Zero;

        // Scale zero cannot be inverted, so no local position puts the marker at (4, 4, 4). The
        // setter must still leave finite numbers behind.
        marker.Position = new Vector3(4, 4, 4);
        Transform loose = stage.Scene.CreateObject("Loose").Transform;
        loose.LocalScale = new Vector3(3, 3, 3);
        // Keeping the world scale would mean dividing 3 by the panel's 0, the other place where
        // infinity or NaN could arise.
        loose.SetParent(panel, true);

        Assert.True(IsFinite(marker.LocalPosition) && IsFinite(panel.InverseTransformPoint(Vector3.One)) && IsFinite(loose.LocalScale),
            $"{marker.LocalPosition} {panel.InverseTransformPoint(Vector3.One)} {loose.LocalScale}");
        Assert.True(IsFinite(panel.WorldToLocal.Translation));
        // At scale zero the children collapse onto the panel's own position, whatever their local
        // position is.
        Near(new Vector3(1, 2, 3), marker.Position);

        panel.LocalScale = Vector3.One;
        // The panel's (1, 2, 3) plus the old local (0, 1, 0): the attempt to move the marker while
        // hidden left its local position as it was.
        Near(new Vector3(1, 3, 3), marker.Position);
        Near(new Vector3(3, 3, 3), loose.LossyScale);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void A_zero_or_broken_rotation_counts_as_none()
    {
        CoreStage stage = Empty();
        Transform t = stage.Scene.CreateObject("T").Transform;
        // The default quaternion is all zeros, which describes no rotation and cannot be
        // normalized.
        t.LocalRotation = default;
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        t.Rotation = new Quaternion(float.NaN, 0, 0, 1);
        Assert.Equal(Quaternion.Identity, t.Rotation);
        // Twice unit length: normalized to (0, 1, 0, 0), it is a half turn about Y.
        t.LocalRotation = new Quaternion(0, 2, 0, 0);
        Near(VectorMath.Euler(0, 180, 0), t.Rotation);
    }

    /// <summary>
    /// Each name is looked up among direct children only, so "Arm/Finger" fails although Finger
    /// sits deeper under Arm. An empty name, from an empty path or a trailing slash, matches
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("Arm", "Arm")]
    [InlineData("Arm/Hand", "Hand")]
    [InlineData("Arm/Hand/Finger", "Finger")]
    [InlineData("Leg", null)]
    [InlineData("Arm/Finger", null)]
    [InlineData("", null)]
    [InlineData("Arm/", null)]
    public void Find_follows_a_path_of_child_names(string path, string? expected)
    {
        CoreStage stage = Empty();
        Transform body = stage.Scene.CreateObject("Body").Transform;
        Transform arm = stage.Scene.CreateObject("Arm", body).Transform;
        stage.Scene.CreateObject("Finger", stage.Scene.CreateObject("Hand", arm).Transform);
        Assert.Equal(expected, body.Find(path)?.Name);
    }
}
