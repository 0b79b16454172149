/*
 * Plays and inspects the real level stage by stage. AtStage prepares settings in which the earlier
 * stages are bought, RealVenue.Load turns them into a running venue, and the tests then read the
 * scene or walk the player with WalkTo and BuyOnFoot. CountedPads and ProductLines are the
 * expected content of the level and feed the theories, so a pad or product line changed in the
 * level has to be changed there too. Managers are reached through their static Instance, which the
 * tests read after loading their venue.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Rendering;
using Sundeck.Engine.Storage;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;
using Sundeck.Game.Products;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Flow;

/// <summary>
/// The stages of the real level: every stage can be completed with its own pads, later areas wait behind their
/// locks, each product line is a factory, a shelf and a counter of one product, and each stage has its own floor.
/// </summary>
public sealed class VenueStagesTests
{
    /// <summary>Every pad of the level by stage, as the player meets them: (object name, counted).</summary>
    public static readonly TheoryData<int, string[]> CountedPads = new()
    {
        { 0, ["GrillPad", "CounterPad", "RegisterPad", "LoungePad"] },
        { 1, ["FishTankPad", "FishShelfPad", "FishCounterPad"] },
        { 2, ["BeerTapPad", "BeerShelfPad", "BarCounterPad", "CueRackPad", "CueShelfPad", "BilliardPad"] },
        { 3, ["MicStandPad", "MicShelfPad", "KaraokePad"] },
    };

    /// <summary>
    /// These 8 and the 16 counted pads must add up to the number of purchase areas found in the
    /// scene, so a new pad has to be entered in one of the two tables.
    /// </summary>
    private static readonly string[] Decorations = ["HarbourPad", "JukeboxPad", "LoungerPadA", "LoungerPadB", "LoungerPadC", "Bay1Pad", "Bay2Pad", "Bay3Pad"];

    // The pads here sit close together: walk nearer than the fixture's default and allow for the long way round.
    private const float Reach = 0.12f;
    /// <summary>
    /// The most steps one walk may take: 1,200, the same allowance BuyOnFoot gives for paying.
    /// </summary>
    private const int WalkFrames = 60 * 20;

    /// <summary>Settings of a player at <paramref name="stage"/> who has bought every pad of the earlier stages.</summary>
    private static SettingsStore AtStage(int stage, int money = 20000)
    {
        // The purchase marks and the stage go together: with stage 3 the areas of stages 0 to 2
        // are marked as bought, decorations of those stages included. Stage 4 is past the last one
        // and gives the finished venue.
        var settings = new SettingsStore();
        settings.SetInt("stage", stage);
        settings.SetInt("money", money);
        // A throwaway venue is loaded only to learn each area's id and stage. It has its own empty
        // settings, so nothing it stores reaches the ones returned here, and it is loaded before
        // the venue the test works with.
        RealVenue probe = RealVenue.Load(new SettingsStore());
        foreach (PurchaseArea area in probe.Scene.FindObjectsOfType<PurchaseArea>())
            if (area.stage < stage) settings.SetInt("purchase" + area.id, 1);
        return settings;
    }

    [Fact]
    public void Each_stage_needs_exactly_its_counted_pads_and_decorations_never_count()
    {
        RealVenue v = RealVenue.Load(new SettingsStore());
        var areas = v.Scene.FindObjectsOfType<PurchaseArea>();
        int[] amounts = GameManager.Instance!.stagePurchaseAmount;
        // The table, the level's own amounts and the areas in the scene have to agree. For stage 2
        // that means six names, an amount of 6 and six areas of that stage that are not
        // decorations.
        Assert.Equal(CountedPads.Count, amounts.Length);
        foreach (object[] row in CountedPads)
        {
            int stage = (int)row[0];
            string[] names = (string[])row[1];
            Assert.Equal(names.Length, amounts[stage]);
            foreach (string name in names)
            {
                PurchaseArea pad = v.Pad(name);
                Assert.Equal(stage, pad.stage);
                Assert.False(pad.decoration, name);
            }
            // The loop above finds the named pads; this count catches a counted pad in the level
            // that the table does not name.
            Assert.Equal(names.Length, areas.Count(a => a.stage == stage && !a.decoration));
        }
        foreach (string name in Decorations) Assert.True(v.Pad(name).decoration, name);
        Assert.Equal(areas.Count, CountedPads.Sum(r => ((string[])r[1]).Length) + Decorations.Length);
        // StageManager picks a floor look by stage, so there must be one for each stage.
        Assert.Equal(StageManager.Instance!._floorVisual.Length, amounts.Length);
    }

    [Fact]
    public void Every_pad_names_what_it_builds_and_prices_rise_along_each_line_within_reach()
    {
        RealVenue v = RealVenue.Load(new SettingsStore());
        foreach (PurchaseArea pad in v.Scene.FindObjectsOfType<PurchaseArea>())
        {
            var name = pad.Transform.Find("Name/Text")?.GameObject.GetComponent<Sundeck.Engine.Interface.TextLabel>();
            // A missing label gives null here and fails with the pad's name instead of a null
            // reference.
            Assert.False(string.IsNullOrWhiteSpace(name?.Text), pad.GameObject.Name + " has no name label");
            // Both ends are allowed, and decorations are held to the same range: 40 to 1000 in
            // stage 0, 200 to 6000 later.
            Assert.InRange(pad.cost, pad.stage == 0 ? 40 : 200, pad.stage == 0 ? 1000 : 6000);
            // A pad never costs less than the pads it waits for of its own stage: the next thing is always dearer.
            foreach (PurchaseArea parent in pad.parentArray)
                if (parent.stage == pad.stage && !pad.decoration) Assert.True(pad.cost > parent.cost, pad.GameObject.Name);
            Assert.True(pad.buildObjectArray.Length > 0, pad.GameObject.Name);
        }
        foreach (object[] row in CountedPads)
        {
            int stage = (int)row[0];
            // The first stage has no stage before it to wait for.
            if (stage == 0) continue;
            // Every stage opens behind the last counted pads of the stage before it.
            PurchaseArea first = v.Pad(((string[])row[1])[0]);
            Assert.All(first.parentArray, p => Assert.Equal(stage - 1, p.stage));
        }
    }

    [Fact]
    public void Restoring_a_later_stage_rebuilds_every_earlier_area_and_raises_their_floors()
    {
        // Stages 0 to 2 are bought here and stage 3 is still to be built, so the scene must show
        // both states at once.
        RealVenue v = RealVenue.Load(AtStage(3));
        Assert.Empty(v.World.Exceptions);
        foreach (string floor in new[] { "Fish", "Bar", "Billiards" })
            Assert.Equal(0.01f, v.Find("Ferry/AreaFloors/" + floor).Transform.Position.Y, 3);
        // Karaoke belongs to stage 3, so its floor still rests at -0.21, which is 0.22 below the
        // raised ones.
        Assert.Equal(-0.21f, v.Find("Ferry/AreaFloors/Karaoke").Transform.Position.Y, 3);
        foreach (string built in new[] { "FishBar/FishTank", "FishBar/FishShelf", "FishBar/FishCounter", "Bar/BeerTap", "Bar/BarCounter", "Billiards/BilliardTable" })
            Assert.True(v.Find(built).ActiveInHierarchy, built);
        Assert.False(v.Find("Karaoke/KaraokeStage").ActiveSelf);
        // Shown and available are separate states: a pad that waits for the next stage can be
        // shown while it is still locked.
        Assert.True(v.Pad("MicStandPad").IsShown);
        Assert.True(v.Pad("MicStandPad").availablity);
    }

    /// <summary>Puts the player just south of a pad and lets it walk onto it and stand there until it is bought.</summary>
    private static void BuyOnFoot(RealVenue v, PurchaseArea pad)
    {
        // Starting 0.7 short of the pad makes the player walk onto it; the 0.1 is the height at
        // which it stands on the deck.
        v.Player.Position = pad.Transform.Position + new Vector3(0f, 0.1f, -0.7f);
        v.Host.Step(2);
        v.WalkTo(pad.Transform.Position, Reach, WalkFrames);
        // Money is paid over many frames, so this steps until the pad is bought and gives up after
        // 1,200 frames.
        for (int frame = 0; frame < 60 * 20 && !pad.purchased; frame++) v.Host.Step();
        Assert.True(pad.purchased, pad.GameObject.Name + " was not bought by standing on it");
        // The areas that waited for it show at the next frame.
        v.Host.Step(2);
    }

    [Theory]
    [MemberData(nameof(CountedPads))]
    public void Standing_on_the_counted_pads_in_turn_completes_the_stage_and_opens_the_next_stage_behind_its_lock(int stage, string[] pads)
    {
        SettingsStore settings = AtStage(stage);
        RealVenue v = RealVenue.Load(settings);
        MoneyInstance wallet = v.Scene.FindObjectOfType<MoneyInstance>()!;
        // Pads alone do not complete a stage; its other tutorial steps have to be reported as done
        // too.
        v.ReportTutorialChores();
        int spent = 0;
        for (int i = 0; i < pads.Length; i++)
        {
            PurchaseArea pad = v.Pad(pads[i]);
            // The pads are taken in table order, and each must be open by the time the ones before
            // it are bought. A wrong order in CountedPads therefore fails here.
            Assert.True(pad.IsShown, pads[i] + " is not shown when its turn comes");
            Assert.True(pad.availablity, pads[i]);
            Assert.Equal("$" + pad.cost, pad.costText!.Text);
            Assert.Equal(Vector3.Zero, pad.lockIcon!.Transform.LocalScale);
            // Checked before each purchase, so the stage may not advance until the last counted
            // pad is bought.
            Assert.Equal(stage, settings.GetInt("stage"));
            BuyOnFoot(v, pad);
            spent += pad.cost;
        }
        v.Host.Step(3);

        Assert.Equal(stage + 1, settings.GetInt("stage"));
        Assert.True(GameManager.Instance!.finished);
        // AtStage gives 20000 by default. The wallet must have lost exactly the sum of the prices,
        // so a pad that took too much or was paid twice would show up here.
        Assert.Equal(20000 - spent, wallet.moneyAmount);
        // Whatever opens next shows its lock and no price, and takes no money.
        var next = v.Scene.FindObjectsOfType<PurchaseArea>().Where(a => a.stage == stage + 1 && a.IsShown).ToList();
        // Stage 3 is the last one, so nothing may be waiting after it; after stages 0 to 2 at
        // least one pad must be.
        Assert.Equal(stage < 3, next.Count > 0);
        foreach (PurchaseArea pad in next)
        {
            Assert.False(pad.availablity);
            Assert.Equal(Vector3.One, pad.lockIcon!.Transform.LocalScale);
            Assert.Equal(Vector3.Zero, pad.costText!.Transform.LocalScale);
        }
        if (next.Count > 0)
        {
            // Stands on a locked pad for three seconds, to prove that the lock stops the payment
            // and is not just an icon.
            int before = wallet.moneyAmount;
            v.Player.Position = next[0].Transform.Position + new Vector3(0f, 0.1f, -0.7f);
            v.Host.Step(2);
            v.WalkTo(next[0].Transform.Position, Reach, WalkFrames);
            v.Host.RunSeconds(3f);
            Assert.Equal(before, wallet.moneyAmount);
            Assert.False(next[0].purchased);
        }
        Assert.Empty(v.World.Exceptions);
    }

    /// <summary>Each product line: the factory point, the shelf, the shelf's fill pad and the product both make and take.</summary>
    public static readonly TheoryData<string, string, ProductType, int> ProductLines = new()
    {
        { "HotDogGrill/Point", "HotDogShelf", ProductType.hotDog, 6 },
        { "FishBar/FishTank/Point", "FishBar/FishShelf", ProductType.fish, 6 },
        { "Bar/BeerTap/Point", "Bar/BeerShelf", ProductType.beer, 8 },
        { "Billiards/CueRack/Point", "Billiards/CueShelf", ProductType.cue, 6 },
        { "Karaoke/MicStand/Point", "Karaoke/MicShelf", ProductType.microphone, 6 },
    };

    [Theory]
    [MemberData(nameof(ProductLines))]
    public void Every_factory_fills_the_arms_with_its_product_and_its_shelf_takes_them(string point, string shelfPath, ProductType type, int limit)
    {
        // With stage 4 all four stages count as bought, so each factory and shelf in the table is
        // built.
        RealVenue v = RealVenue.Load(AtStage(4));
        InteractArea factory = v.Find(point).GetComponent<InteractArea>()!;
        StackArea shelf = v.Find(shelfPath).GetComponent<StackArea>()!;
        Assert.True(factory.productFactory);
        Assert.Equal(type, factory.GetComponent<ProductFactory>()!.type);
        Assert.Equal(type, shelf.type);
        // The last column of ProductLines is the number of products the shelf holds: 8 for beer, 6
        // for the others.
        Assert.Equal(limit, shelf.limit);
        CarryInstance carry = v.Player.GetComponent<CarryInstance>()!;

        // Every point has open deck at its side, out of reach of its trigger.
        Vector3 at = factory.Transform.Position;
        Vector3 side = at + factory.Transform.Right * 1.4f;
        v.Player.Position = side + new Vector3(0f, 0.1f, 0f);
        v.Host.Step(2);
        v.WalkTo(at, Reach, WalkFrames);
        // Long enough for the factory to fill the arms up to the carrying capacity, which the next
        // check demands exactly.
        v.Host.RunSeconds(3.5f);
        Assert.Equal(carry.Capacity, carry.productList.Count);
        Assert.All(carry.productList, p => Assert.Equal(type, p.type));

        // Step off the point, then come to the shelf's fill pad from the side away from the shelf.
        Vector3 pad = v.Find(shelfPath + "/Pad").Transform.Position;
        v.WalkTo(side, Reach, WalkFrames);
        // Flattened to the deck plane so that a difference in height does not tilt the direction.
        // The pad must lie beside the shelf's centre, as a zero vector cannot be normalized.
        Vector3 away = Vector3.Normalize((pad - shelf.Transform.Position) with { Y = 0f });
        v.Host.RunSeconds(0.6f);
        v.Player.Position = pad + away * 0.7f + new Vector3(0f, 0.1f, 0f);
        v.Host.Step(2);
        v.WalkTo(pad, Reach, WalkFrames);
        v.Host.RunSeconds(3f);
        // This and the empty arms below hold together only while the carrying capacity is no
        // greater than the shelf's limit. With a capacity of 4 and a limit of 6, the shelf ends up
        // with 4 and nothing is left in the arms.
        Assert.Equal(Math.Min(limit, carry.Capacity), shelf.productList.Count);
        Assert.Empty(carry.productList);
        // Products stand on the shelf's top, inside its footprint.
        Bounds top = Footprint(v.Find(shelfPath + "/Model"));
        foreach (StackArea.PutProduct p in shelf.productList)
        {
            Vector3 q = p.productTransform.Position;
            Assert.InRange(q.X, top.Min.X, top.Max.X);
            Assert.InRange(q.Z, top.Min.Z, top.Max.Z);
            // Height is measured from the top of the model, with 0.1 of slack below it and 0.6
            // above for where a product has its origin.
            Assert.InRange(q.Y, top.Max.Y - 0.1f, top.Max.Y + 0.6f);
        }
        Assert.Empty(v.World.Exceptions);
    }

    private readonly record struct Bounds(Vector3 Min, Vector3 Max);

    /// <summary>The world bounds of the renderers under a model (their unit meshes scaled; rotations ignored, none are turned on a shelf).</summary>
    private static Bounds Footprint(GameObject model)
    {
        // The box starts inside out, so the first renderer sets both corners and the later ones
        // can only widen it.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers);
        foreach (MeshRenderer r in renderers)
        {
            Vector3 c = r.Transform.Position;
            // The absolute value keeps a mirrored, negative scale from swapping the corners. A
            // unit mesh at x = 5 with scale 2 has a half size of 1 and covers 4 to 6.
            Vector3 h = Vector3.Abs(r.Transform.LossyScale) * 0.5f;
            min = Vector3.Min(min, c - h);
            max = Vector3.Max(max, c + h);
        }
        return new Bounds(min, max);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_stage_lays_its_own_floor_look_on_every_floor_piece(int stage)
    {
        RealVenue v = RealVenue.Load(AtStage(stage));
        StageManager.FloorMaterial look = StageManager.Instance!._floorVisual[stage];
        StageManager.FloorMaterial[] all = StageManager.Instance._floorVisual;
        // The looks must differ between stages in both texture and glow, or the checks below could
        // pass with another stage's floor.
        Assert.Equal(all.Length, all.Select(f => f.texture).Distinct().Count());
        Assert.Equal(all.Length, all.Select(f => f.emission).Distinct().Count());
        string root = RealVenue.ContentRoot;
        Assert.True(File.Exists(Path.Combine(root, "content", "textures", look.texture + ".png")), look.texture);

        MeshRenderer[] pieces = TextureOverlay.Instance!._meshRendererArray;
        Assert.Equal(7, pieces.Length);
        foreach (MeshRenderer piece in pieces)
        {
            Assert.Equal(look.texture, piece.Material.MainTexture);
            Assert.Equal(look.emission, piece.Material.EmissionColor);
            Vector3 p = piece.Transform.Position;
            // The texture offset follows the piece's world position at 0.2 per unit, so a piece at
            // x = 5 is shifted by 1. This ties the pattern to the deck rather than to the single
            // piece.
            Assert.Equal(p.X * 0.2f, piece.Material.MainTextureOffset.X, 4);
            Assert.Equal(p.Z * 0.2f, piece.Material.MainTextureOffset.Y, 4);
        }
        // Each piece needs a material of its own, because the offset is kept on the material and a
        // shared one could hold only one piece's position.
        Assert.Equal(pieces.Length, pieces.Select(r => r.Material).Distinct().Count());
    }

    [Fact]
    public void Buying_an_area_raises_its_floor_with_the_stage_look_laid_out_where_it_lands()
    {
        // At stage 1 the fish tank is not bought yet, so its floor starts lowered.
        RealVenue v = RealVenue.Load(AtStage(1));
        Transform floor = v.Find("Ferry/AreaFloors/Fish").Transform;
        MeshRenderer renderer = floor.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(-0.21f, floor.Position.Y, 3);
        BuyOnFoot(v, v.Pad("FishTankPad"));
        // The floor needs time to rise after the purchase; its height is read once it has come to
        // rest.
        v.Host.RunSeconds(1f);
        Assert.Equal(0.01f, floor.Position.Y, 3);
        Assert.Equal("floor_lagoon", renderer.Material.MainTexture);
        Assert.Equal(floor.Position.X * 0.2f, renderer.Material.MainTextureOffset.X, 4);
    }

    [Fact]
    public void Clients_can_walk_from_the_car_deck_to_every_place_of_the_finished_venue()
    {
        RealVenue v = RealVenue.Load(AtStage(4));
        // Lets the venue run for 30 frames before the walkable grid is questioned.
        v.Host.Step(30);
        Assert.True(v.World.Navigation.HasFloor);
        // One list serves all the searches; only whether a way was found matters here, not the way
        // itself.
        var path = new List<Vector3>();
        var from = new Vector3(12.5f, 0f, 0f);
        var places = new List<(string name, Vector3 at)>();
        foreach (InteractArea point in v.Scene.FindObjectsOfType<InteractArea>()) places.Add((point.GameObject.Name + " of " + point.Transform.Parent!.GameObject.Name, point.Transform.Position));
        // Aims at the place where staff serve the shelf, given by its offset, and not at the
        // middle of the shelf.
        foreach (StackArea shelf in v.Scene.FindObjectsOfType<StackArea>()) places.Add((shelf.GameObject.Name, shelf.Transform.Position + shelf.staffServiceOffset));
        places.Add(("fish counter front", new Vector3(-7.7f, 0f, 1.6f)));
        places.Add(("bar front", new Vector3(-12.4f, 0f, -1.9f)));
        places.Add(("billiard side", new Vector3(-6.9f, 0f, -2.9f)));
        places.Add(("karaoke stage", new Vector3(-12.4f, 0f, 5.2f)));
        foreach (string lounger in new[] { "LoungerA", "LoungerB", "LoungerC" })
            places.Add((lounger, v.Find("SunDeck/" + lounger).Transform.Position + new Vector3(0f, 0f, 0.75f)));
        foreach ((string name, Vector3 at) in places)
            Assert.True(v.World.Navigation.FindPath(from, at, path), "no way to " + name);
        // Solid things are holes in the walkable grid: no way into the cabin or through a counter.
        Assert.False(v.World.Navigation.FindPath(from, new Vector3(0f, 0f, 6.45f), path));
        // The same x as the fish counter front that is reachable above, but one unit further in: z
        // = 2.6 instead of 1.6.
        Assert.False(v.World.Navigation.FindPath(from, new Vector3(-7.7f, 0f, 2.6f), path));
        // This point lies beyond the tip of the bow, where there is no deck to walk on.
        Assert.False(v.World.Navigation.FindPath(from, new Vector3(-30f, 0f, 0f), path));
    }
}
