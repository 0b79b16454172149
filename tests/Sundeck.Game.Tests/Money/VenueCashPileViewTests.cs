using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Rendering;
using Sundeck.Game.Money;
using Sundeck.Game.Player;

namespace Sundeck.Game.Tests.Money;

public sealed class VenueCashPileViewTests
{
    // The register's bills once lay behind its desk: from the game's camera the player at $140 saw no pile and the
    // step "then pick up the cash" pointed at nothing. Every pile of the built venue lies in the camera's sight of a
    // player standing by it: no solid part of the deck stands on the line from the camera to its bills.
    [Fact]
    public void The_camera_sees_every_cash_pile_of_the_built_venue()
    {
        RealVenue v = RealVenue.Load(RealVenue.WithPads(3, _ => true), frames: 30);
        CameraFollow follow = v.Find("CameraRig/Camera").GetComponent<CameraFollow>()!;
        List<MoneyStack> piles = v.Scene.FindObjectsOfType<MoneyStack>();
        Assert.True(piles.Count >= 8);
        var faults = new List<string>();
        foreach (MoneyStack pile in piles)
        {
            Vector3 at = pile.Transform.Position;
            Vector3 framed = follow.Framed(at);
            Vector3 camera = new(framed.X + follow.offset.X, follow.offset.Y, framed.Z + follow.offset.Z);
            Vector3 bills = at + pile.offset + new Vector3(0.18f, 0.06f, 0.21f);
            foreach (MeshRenderer r in v.Scene.FindObjectsOfType<MeshRenderer>())
            {
                if (r.Mesh != PrimitiveMesh.Box || VectorMath.IsHidden(r.Transform.LossyScale) || r.Material.Color.A < 0.99f) continue;
                if (!r.GameObject.ActiveInHierarchy || r.Material.Overlay) continue;
                Matrix4x4 world = r.Transform.LocalToWorld;
                // The floors and the pads the pile lies on are under it, not in front of it.
                if (world.M42 + MathF.Abs(world.M22) / 2f < 0.15f) continue;
                if (!Matrix4x4.Invert(world, out Matrix4x4 local)) continue;
                if (Crosses(Vector3.Transform(camera, local), Vector3.Transform(bills, local)))
                    faults.Add($"{r.GameObject.Path} hides {pile.GameObject.Path}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Whether the segment meets the unit box round the origin.</summary>
    private static bool Crosses(Vector3 a, Vector3 b)
    {
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float delta = (axis == 0 ? b.X : axis == 1 ? b.Y : b.Z) - start;
            if (MathF.Abs(delta) < 1e-8f)
            {
                if (start < -0.5f || start > 0.5f) return false;
                continue;
            }
            float t0 = (-0.5f - start) / delta, t1 = (0.5f - start) / delta;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }
}
