using System.Globalization;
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

    /// <summary>
    /// The frames a busy machine gives: steady 60 fps, random steps (10 to 30 ms, 5 to 100 ms, 30 to 100 ms), steps
    /// alternating between 5 and 30 ms, and each of those with one 100 ms frame just as the player stops.
    /// </summary>
    public static TheoryData<string> FrameTimes => new()
    {
        "even 16.7", "random 10-30 #1", "random 10-30 #2", "random 5-100 #3", "random 30-100 #4", "alternating 5/30",
        "even 16.7, stop 100", "random 10-30 #1, stop 100", "alternating 5/30, stop 100", "alternating 30/5, stop 100",
    };

    /// <summary>Frame steps from a name of <see cref="FrameTimes"/>.</summary>
    private sealed class Frames
    {
        private readonly Func<float> _next;
        private readonly float? _stop;

        public Frames(string name)
        {
            string[] parts = name.Split(", ");
            string[] words = parts[0].Split(' ');
            _stop = parts.Length > 1 ? float.Parse(parts[1]["stop ".Length..], CultureInfo.InvariantCulture) / 1000f : null;
            switch (words[0])
            {
                case "even":
                    float step = float.Parse(words[1], CultureInfo.InvariantCulture) / 1000f;
                    _next = () => step;
                    break;
                case "random":
                    string[] range = words[1].Split('-');
                    var random = new UnevenFrameTimes(Ms(range[0]), Ms(range[1]), int.Parse(words[2][1..], CultureInfo.InvariantCulture));
                    _next = random.Next;
                    break;
                default:
                    string[] two = words[1].Split('/');
                    float first = Ms(two[0]), second = Ms(two[1]);
                    int n = 0;
                    _next = () => n++ % 2 == 0 ? first : second;
                    break;
            }
        }

        private static float Ms(string text) => float.Parse(text, CultureInfo.InvariantCulture) / 1000f;

        public float Next() => _next();

        /// <summary>The step of the frame in which the player lets go of the stick.</summary>
        public float Stop() => _stop ?? _next();
    }

    /// <summary>Steers to <paramref name="target"/>, then lets go of the stick for one frame.</summary>
    private static void WalkTo(RealVenue v, Frames frames, Vector3 target)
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
        v.Host.Tick(frames.Stop());
    }

    /// <summary>Runs uneven frames until <paramref name="done"/> holds; the game seconds that took, or infinity.</summary>
    private static float Until(RealVenue v, Frames frames, Func<bool> done, float limit = 3f)
    {
        float start = v.World.Time.Time;
        while (!done())
        {
            if (v.World.Time.Time - start > limit) return float.PositiveInfinity;
            v.Host.Tick(frames.Next());
        }
        return v.World.Time.Time - start;
    }

    // Where players stop at the tank's point: on it, by its side, at its near corner.
    private static readonly Vector3[] TankSpots = [Vector3.Zero, new(0.6f, 0f, 0f), new(-0.55f, 0f, -0.45f)];

    private static readonly Vector3[] PadSpots = [Vector3.Zero, new(0.85f, 0f, 0f), new(-0.85f, 0f, 0.5f), new(0.3f, 0f, -0.85f)];

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void Every_stop_on_the_fish_tank_pad_pays_at_once(string frameTimes)
    {
        var frames = new Frames(frameTimes);
        RealVenue v = RealVenue.Load(RealVenue.WithPads(1, p => p.stage == 0, money: 465));
        PurchaseArea pad = v.Pad("FishTankPad");
        Assert.True(pad.IsOpenForPayment);
        Vector3 aside = pad.Transform.Position + new Vector3(0f, 0f, 2.5f);
        for (int stop = 0; stop < 4 && !pad.purchased; stop++)
        {
            WalkTo(v, frames, aside);
            int before = pad.paidCash;
            // Where players stop: the middle, by the pad's border on either side and at its far edge (walking across).
            WalkTo(v, frames, pad.Transform.Position + PadSpots[stop]);
            float took = Until(v, frames, () => pad.paidCash > before || pad.purchased);
            Assert.True(took <= Served, $"stop {stop} on the pad paid nothing for {took} s (paid {pad.paidCash} of {pad.cost})");
            // Walk off again before it is paid in full, as a player trying again would.
            Until(v, frames, () => false, 0.3f);
        }
        Assert.Empty(v.World.Exceptions);
    }

    /// <summary>How the wallet comes to be empty while the player stands on the pad.</summary>
    public static TheoryData<string, int> ShortWallets()
    {
        var data = new TheoryData<string, int>();
        foreach (string frames in (string[])["even 16.7", "random 10-30 #1", "random 5-100 #3", "alternating 5/30"])
        {
            data.Add(frames, 0);
            data.Add(frames, 25);
        }
        return data;
    }

    /// <summary>
    /// Cash that comes in while the player stands on a pad (bills of a pile in reach, collected standing) is paid in at
    /// once, whether the wallet was empty at the stop or ran dry while paying; once the player has walked off, the pad
    /// takes nothing more.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShortWallets))]
    public void Cash_that_comes_in_while_standing_on_a_pad_is_paid_in(string frameTimes, int money)
    {
        var frames = new Frames(frameTimes);
        RealVenue v = RealVenue.Load(RealVenue.WithPads(1, p => p.stage == 0, money: money));
        PurchaseArea pad = v.Pad("FishTankPad");
        MoneyInstance wallet = v.Get<MoneyInstance>("Wallet");
        WalkTo(v, frames, pad.Transform.Position);
        Assert.True(Until(v, frames, () => wallet.moneyAmount == 0) < 3f, $"the wallet kept {wallet.moneyAmount}");
        // Standing there short for a while, as a player waiting for the pile beside the pad to fill would.
        Until(v, frames, () => false, 1.5f);
        for (int bills = 0; bills < 2; bills++)
        {
            int before = pad.paidCash;
            wallet.AddMoney(5);
            float took = Until(v, frames, () => pad.paidCash > before);
            Assert.True(took <= Served, $"bill {bills} collected on the pad was not paid in for {took} s (paid {pad.paidCash}, wallet {wallet.moneyAmount})");
            Assert.True(Until(v, frames, () => wallet.moneyAmount == 0) < 1f);
        }
        WalkTo(v, frames, pad.Transform.Position + new Vector3(0f, 0f, 2.5f));
        int paid = pad.paidCash;
        wallet.AddMoney(5);
        Until(v, frames, () => false, 1f);
        Assert.Equal(paid, pad.paidCash);
        Assert.Empty(v.World.Exceptions);
    }

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void Every_stop_at_the_fish_tank_gives_fish_at_once(string frameTimes)
    {
        var frames = new Frames(frameTimes);
        RealVenue v = RealVenue.Load(RealVenue.WithPads(1, p => p.stage == 0 || p.Name == "FishTankPad", money: 100));
        InteractArea tank = v.Get<InteractArea>("FishBar/FishTank/Point");
        CarryInstance arms = v.Carry;
        Vector3 aside = tank.Transform.Position + new Vector3(0f, 0f, -2.5f);
        for (int stop = 0; stop < 3; stop++)
        {
            WalkTo(v, frames, aside);
            // Empty arms each time: the point always has room to fill.
            arms.productList.Clear();
            WalkTo(v, frames, tank.Transform.Position + TankSpots[stop]);
            float took = Until(v, frames, () => tank.interactState && tank._carryInstance == arms);
            Assert.True(took <= Served, $"stop {stop} at the tank started nothing for {took} s (player at {v.Player.Position})");
        }
        Assert.Empty(v.World.Exceptions);
    }
}
