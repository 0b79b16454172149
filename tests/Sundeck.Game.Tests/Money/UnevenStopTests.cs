using System.Numerics;
using Sundeck.Engine.Hosting;
using Sundeck.Game.Money;
using Sundeck.Game.Products;

namespace Sundeck.Game.Tests.Money;

/// <summary>
/// The real venue stepped with uneven frame times, as a busy machine gives: every stop on a pad the wallet can pay
/// into, or at a point free to serve, starts serving within its usual moment, however the frames fall.
/// </summary>
public sealed class UnevenStopTests
{
    /// <summary>Seconds a stop may take to start serving: the first payment step or the point's activation.</summary>
    private const float Served = 0.5f;

    public static TheoryData<float, float, int> FrameTimes => new()
    {
        { 1f / 60f, 1f / 60f, 0 },
        { 0.01f, 0.03f, 1 },
        { 0.01f, 0.03f, 2 },
        { 0.005f, 0.1f, 3 },
        { 0.03f, 0.1f, 4 },
    };

    /// <summary>Steers to <paramref name="target"/> with uneven frames, then lets go of the stick for one frame.</summary>
    private static void WalkTo(RealVenue v, UnevenFrameTimes frames, Vector3 target)
    {
        for (int frame = 0; frame < 2000; frame++)
        {
            Vector3 d = target - v.Player.Position;
            d.Y = 0f;
            if (d.Length() < 0.15f) break;
            d = Vector3.Normalize(d);
            v.World.Input.SetJoystick(d.X, d.Z);
            v.Host.Tick(frames.Next());
        }
        v.World.Input.SetJoystick(0f, 0f);
        v.Host.Tick(frames.Next());
    }

    /// <summary>Runs uneven frames until <paramref name="done"/> holds; the game seconds that took, or infinity.</summary>
    private static float Until(RealVenue v, UnevenFrameTimes frames, Func<bool> done, float limit = 3f)
    {
        float start = v.World.Time.Time;
        while (!done())
        {
            if (v.World.Time.Time - start > limit) return float.PositiveInfinity;
            v.Host.Tick(frames.Next());
        }
        return v.World.Time.Time - start;
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void Every_stop_on_the_fish_tank_pad_pays_at_once(float min, float max, int seed)
    {
        var frames = new UnevenFrameTimes(min, max, seed);
        RealVenue v = RealVenue.Load(RealVenue.WithPads(1, p => p.stage == 0, money: 465));
        PurchaseArea pad = v.Pad("FishTankPad");
        Assert.True(pad.IsOpenForPayment);
        Vector3 aside = pad.Transform.Position + new Vector3(0f, 0f, 2.5f);
        for (int stop = 0; stop < 4 && !pad.purchased; stop++)
        {
            WalkTo(v, frames, aside);
            int before = pad.paidCash;
            WalkTo(v, frames, pad.Transform.Position + new Vector3(0.1f * stop, 0f, 0f));
            float took = Until(v, frames, () => pad.paidCash > before || pad.purchased);
            Assert.True(took <= Served, $"stop {stop} on the pad paid nothing for {took} s (paid {pad.paidCash} of {pad.cost})");
            // Walk off again before it is paid in full, as a player trying again would.
            Until(v, frames, () => false, 0.3f);
        }
        Assert.Empty(v.World.Exceptions);
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void Every_stop_at_the_fish_tank_gives_fish_at_once(float min, float max, int seed)
    {
        var frames = new UnevenFrameTimes(min, max, seed);
        RealVenue v = RealVenue.Load(RealVenue.WithPads(1, p => p.stage == 0 || p.Name == "FishTankPad", money: 100));
        InteractArea tank = v.Get<InteractArea>("FishBar/FishTank/Point");
        CarryInstance arms = v.Carry;
        Vector3 aside = tank.Transform.Position + new Vector3(0f, 0f, -2.5f);
        for (int stop = 0; stop < 3; stop++)
        {
            WalkTo(v, frames, aside);
            // Empty arms each time: the point always has room to fill.
            arms.productList.Clear();
            WalkTo(v, frames, tank.Transform.Position);
            float took = Until(v, frames, () => tank.interactState && tank._carryInstance == arms);
            Assert.True(took <= Served, $"stop {stop} at the tank started nothing for {took} s (player at {v.Player.Position})");
        }
        Assert.Empty(v.World.Exceptions);
    }
}
