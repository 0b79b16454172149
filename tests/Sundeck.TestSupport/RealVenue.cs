using System.Numerics;
using System.Runtime.CompilerServices;
using Sundeck.Engine.Analytics;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Scenes;
using Sundeck.Engine.Storage;
using Sundeck.Engine;
using Sundeck.Game.Money;
using Sundeck.Game.Products;
using Sundeck.Game.Tutorial;
using Sundeck.Game;

namespace Sundeck.TestSupport;

/// <summary>
/// The real level from <c>content/scenes</c> in a fresh world, pumped at fixed frames, with the player steered
/// by the joystick. The scene is loaded but no frame has run until a test steps the host.
/// </summary>
public sealed class RealVenue
{
    public RealVenue(SettingsStore? settings = null, int seed = 1)
    {
        Settings = settings ?? new SettingsStore();
        Analytics = new MemoryAnalytics();
        World = new World(new WorldOptions { Settings = Settings, Analytics = Analytics, Seed = seed });
        World.AddSceneResolver(CheckedVenue.Resolve);
        World.LoadScene(CheckedVenue.Name);
        Host = new HeadlessHost(World);
    }

    /// <summary>The folder holding <c>content/scenes</c>.</summary>
    public static string ContentRoot =>
        SceneLibrary.FindContentRoot() ?? SceneLibrary.FindContentRoot(SourceFolder())
        ?? throw new InvalidOperationException("content/scenes not found");

    public World World { get; }
    public HeadlessHost Host { get; }
    public SettingsStore Settings { get; }
    public MemoryAnalytics Analytics { get; }
    public Scene Scene => World.ActiveScene!;
    public Transform Player => Scene.FindWithTag(Tags.Player)!.Transform;
    public CarryInstance Carry => Scene.FindWithTag(Tags.Player)!.GetComponent<CarryInstance>()!;

    /// <summary>Loads the level and runs <paramref name="frames"/> frames.</summary>
    public static RealVenue Load(SettingsStore? settings = null, int frames = 5)
    {
        var v = new RealVenue(settings);
        v.Host.Step(frames);
        return v;
    }

    /// <summary>
    /// The food court built (grill, counter, register) and <paramref name="bills"/> bills flown onto the register's
    /// pile from beside it, with a second of frames run so that they all lie there.
    /// </summary>
    public static (RealVenue venue, MoneyStack pile) WithBillsAtTheRegister(int bills)
    {
        var settings = new SettingsStore();
        foreach (int id in new[] { 0, 1, 2 }) settings.SetInt("purchase" + id, 1);
        RealVenue v = Load(settings);
        MoneyStack pile = v.Get<MoneyStack>("FoodCourt/CashRegister/CashPile");
        pile.StartRoutine(pile.Add(bills, pile.Transform.Position + new Vector3(2, 1, 0)));
        v.Host.RunSeconds(1f);
        return (v, pile);
    }

    /// <summary>Settings of a player at <paramref name="stage"/> who has bought the pads <paramref name="bought"/> picks.</summary>
    public static SettingsStore WithPads(int stage, Func<PurchaseArea, bool> bought, int? money = null)
    {
        var settings = new SettingsStore();
        settings.SetInt("stage", stage);
        if (money is int m) settings.SetInt("money", m);
        RealVenue probe = Load(new SettingsStore(), frames: 1);
        foreach (PurchaseArea area in probe.Scene.FindObjectsOfType<PurchaseArea>())
            if (bought(area)) settings.SetInt(StoredKeys.Purchase(area.id), 1);
        return settings;
    }

    public GameObject Find(string path) => Scene.Find(path) ?? throw new InvalidOperationException($"no {path} in the venue");

    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>()!;

    public PurchaseArea Pad(string name) => Get<PurchaseArea>("Purchases/" + name);

    /// <summary>
    /// Reports a use of every tutorial step target of the current stage that is not a purchase pad (a factory's
    /// beat, a product put on a shelf, the voyage started), as those objects do when used: the steps count as done
    /// out of order, so buying the stage's pads completes it.
    /// </summary>
    public void ReportTutorialChores()
    {
        TutorialManager tutorial = Scene.FindObjectOfType<TutorialManager>()!;
        foreach (TutorialContent step in tutorial.Steps)
            if (step.targetObject!.GetComponent<PurchaseArea>() == null)
                step.targetObject.GetComponent<TutorialTrigger>()!.Execute(false);
    }

    /// <summary>Steers with the joystick to a point, then lets go of the stick.</summary>
    public void WalkTo(Vector3 target, float within = 0.15f, int maxFrames = 60 * 15) => WalkThrough([target], within, maxFrames);

    /// <summary>Steers with the joystick through the points in turn, then lets go of the stick.</summary>
    public void WalkThrough(Vector3[] points, float within = 0.15f, int maxFrames = 60 * 15)
    {
        foreach (Vector3 target in points)
        {
            for (int frame = 0; frame < maxFrames; frame++)
            {
                Vector3 d = target - Player.Position;
                d.Y = 0f;
                if (d.Length() < within) break;
                d = Vector3.Normalize(d);
                World.Input.SetJoystick(d.X, d.Z);
                Host.Step();
            }
        }
        World.Input.SetJoystick(0f, 0f);
        Host.Step();
    }

    // Test output may live outside the repository (a separate build folder): the sources know where it is.
    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
