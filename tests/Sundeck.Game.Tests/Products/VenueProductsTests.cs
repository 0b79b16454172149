using System.Numerics;
using System.Runtime.CompilerServices;
using Sundeck.Engine;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Scenes;
using Sundeck.Engine.Storage;
using Sundeck.Game.Products;
using static Sundeck.Game.Products.ProductInstance;

namespace Sundeck.Game.Tests.Products;

/// <summary>The first minute in the real level, played with the joystick: grill, shelf, grill again, bin.</summary>
public sealed class VenueProductsTests
{
    private sealed class Venue
    {
        public World World = null!;
        public HeadlessHost Host = null!;
        public Transform Player = null!;
        public CarryInstance Carry = null!;

        public GameObject Find(string path) => World.ActiveScene!.Find(path) ?? throw new InvalidOperationException($"no {path} in the venue");

        /// <summary>Steers with the joystick through the points, then lets go of the stick.</summary>
        public void WalkTo(params Vector3[] points)
        {
            foreach (Vector3 target in points)
            {
                for (int frame = 0; frame < 60 * 15; frame++)
                {
                    Vector3 d = target - Player.Position;
                    d.Y = 0f;
                    if (d.Length() < 0.15f) break;
                    d = Vector3.Normalize(d);
                    World.Input.SetJoystick(d.X, d.Z);
                    Host.Step();
                }
            }
            World.Input.SetJoystick(0f, 0f);
            Host.Step();
        }
    }

    private static Venue Load()
    {
        string root = SceneLibrary.FindContentRoot() ?? SceneLibrary.FindContentRoot(SourceFolder())
            ?? throw new InvalidOperationException("content/scenes not found");
        var settings = new SettingsStore();
        // The grill (with the bin) and the counter (with the shelf) are bought on their pads first.
        settings.SetInt("purchase0", 1);
        settings.SetInt("purchase1", 1);
        var v = new Venue { World = new World(new WorldOptions { Settings = settings, Seed = 1 }) };
        v.World.AddSceneResolver(new SceneLibrary(contentRoot: root).Resolve);
        v.World.LoadScene("venue");
        v.Host = new HeadlessHost(v.World);
        v.Host.Step(30);
        GameObject player = v.World.ActiveScene!.FindWithTag("Player")!;
        v.Player = player.Transform;
        v.Carry = player.GetComponent<CarryInstance>()!;
        return v;
    }

    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    [Fact]
    public void The_catalogue_holds_a_model_for_every_product_type()
    {
        Venue v = Load();
        foreach (ProductType type in Enum.GetValues<ProductType>())
        {
            Product? record = ProductInstance.Instance!.GetProduct(type);
            Assert.NotNull(record?.prefab);
            Assert.True(record!.cost > 0);
            Assert.True(record.prefab!.Transform.ChildCount >= 3, $"{type} is not a composed model");
        }
        Assert.Empty(v.World.Exceptions);
    }

    [Fact]
    public void Grill_shelf_grill_and_bin_play_the_way_the_first_minute_teaches()
    {
        Venue v = Load();
        StackArea shelf = v.Find("HotDogShelf").GetComponent<StackArea>()!;
        TextLabel label = v.Find("HotDogShelf/Title/Label").GetComponent<TextLabel>()!;
        Vector3 grill = v.Find("HotDogGrill/Point").Transform.Position;
        Vector3 shelfPad = v.Find("HotDogShelf/Pad").Transform.Position;
        Vector3 bin = v.Find("TrashBin/Point").Transform.Position;
        Assert.Equal("0/6", label.Text);

        v.WalkTo(new Vector3(-0.6f, 0f, -0.9f), grill);
        v.Host.RunSeconds(2.5f);
        Assert.Equal(6, v.Carry.productList.Count);
        Assert.True(v.World.ActiveScene!.FindObjectOfType<Sundeck.Game.Player.PlayerInstance>()!._animator!.GetBool("Carry"));

        v.WalkTo(shelfPad);
        v.Host.RunSeconds(2.5f);
        Assert.Equal(6, shelf.productList.Count);
        Assert.Equal("6/6", label.Text);
        Assert.Empty(v.Carry.productList);

        v.WalkTo(new Vector3(-0.6f, 0f, -0.9f), grill);
        v.Host.RunSeconds(2.5f);
        Assert.Equal(6, v.Carry.productList.Count);

        v.WalkTo(new Vector3(-1.2f, 0f, -3.4f), bin);
        v.Host.RunSeconds(2f);
        Assert.Empty(v.Carry.productList);
        Assert.Equal(6, shelf.productList.Count);
        Assert.Empty(v.World.Exceptions);
    }
}
