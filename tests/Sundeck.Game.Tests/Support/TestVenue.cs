/*
 * Builds a world around one scene made in code and exposes its parts to tests of the managers, the
 * player, the camera and the interface. The constructor creates the settings, analytics, world and
 * host, then loads a CodeScene whose callback is Build. Build creates the objects and assigns the
 * references between their components, and the optional extra callback runs at its end. The
 * properties look objects up in the active scene on each access, by type or by path, so names in
 * Build and in the properties have to agree. Time moves only through Step and RunSeconds, with
 * Stick setting the input for the coming frames.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Analytics;
using Sundeck.Engine.Animation;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Rendering;
using Sundeck.Engine.Storage;
using Sundeck.Game.Clients;
using Sundeck.Game.Flow;
using Sundeck.Game.Player;
using Sundeck.Game.Tutorial;

namespace Sundeck.Game.Tests.Support;

/// <summary>
/// A small venue built in code: the managers, water, a coast turned half round (so its local right is world −x),
/// the popup and dimmer, the player with its hub and movement, and the follow camera. Pumped with fixed frames.
/// <c>extra</c> adds objects while the scene is built (it gets the managers' object).
/// </summary>
internal sealed class TestVenue
{
    public const string SceneName = "test-venue";

    public TestVenue(SettingsStore? settings = null, int[]? stagePurchaseAmount = null, Action<Scene, GameObject>? extra = null)
    {
        Settings = settings ?? new SettingsStore();
        Analytics = new MemoryAnalytics();
        World = new World(new WorldOptions { Settings = Settings, Analytics = Analytics, Seed = 7 });
        Host = new HeadlessHost(World);
        // Chosen before the load because Build hands the array to the GameManager. By default the
        // first stage takes two purchases and the other three take one each.
        int[] amounts = stagePurchaseAmount ?? [2, 1, 1, 1];
        World.LoadScene(new CodeScene(SceneName, scene => Build(scene, amounts, extra)));
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public SettingsStore Settings { get; }
    public MemoryAnalytics Analytics { get; }

    /// <summary>
    /// Nothing is cached, so after another scene load these properties refer to the new scene's
    /// objects. The null-forgiving marks check nothing: a lookup by type gives null when the
    /// component is missing, and a lookup by name then fails on its Transform.
    /// </summary>
    public Scene Scene => World.ActiveScene!;
    public GameManager Game => Scene.FindObjectOfType<GameManager>()!;
    public StageManager Stages => Scene.FindObjectOfType<StageManager>()!;
    public TutorialManager Tutorial => Scene.FindObjectOfType<TutorialManager>()!;
    public PlayerMovement Movement => Scene.FindObjectOfType<PlayerMovement>()!;
    public PlayerInstance Hub => Scene.FindObjectOfType<PlayerInstance>()!;
    public CameraFollow Camera => Scene.FindObjectOfType<CameraFollow>()!;
    public FocusInterface Dimmer => Scene.FindObjectOfType<FocusInterface>()!;
    public Transform Coast => Scene.Find("Coast")!.Transform;
    public Transform Player => Scene.Find("Player")!.Transform;
    public Transform Popup => Scene.Find("UI/Popup")!.Transform;
    public Material Water => Scene.Find("Water")!.GetComponent<MeshRenderer>()!.Material;

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Holds the stick for the coming frames (the host forgets nothing but key edges).</summary>
    public void Stick(float h, float v) => World.Input.SetJoystick(h, v);

    private static void Build(Scene scene, int[] amounts, Action<Scene, GameObject>? extra)
    {
        // The four managers share one object, which extra receives too, so a test can add further
        // components beside them.
        GameObject managers = scene.CreateObject("Managers");
        var game = managers.AddComponent<GameManager>();
        var stages = managers.AddComponent<StageManager>();
        var tutorial = managers.AddComponent<TutorialManager>();
        var clients = managers.AddComponent<ClientManager>();
        game._clientManager = clients;
        game.stagePurchaseAmount = amounts;
        stages._tutorialManager = tutorial;
        // An empty content, with no target or text, so the end of a stage has an object to work
        // with but nothing to point at.
        tutorial.onEndContent = new TutorialContent();

        GameObject water = scene.CreateObject("Water");
        var waterRenderer = water.AddComponent<MeshRenderer>();
        waterRenderer.Mesh = PrimitiveMesh.Plane;
        waterRenderer.Material.MainTexture = "water";
        game.waterMaterial = waterRenderer.Material;

        GameObject coast = scene.CreateObject("Coast");
        coast.Transform.LocalPosition = new Vector3(0f, 0f, 30f);
        coast.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        game.coastTransform = coast.Transform;

        GameObject ui = scene.CreateObject("UI");
        ui.AddComponent<UiElement>();
        GameObject popup = scene.CreateObject("Popup", ui.Transform);
        game.upgradePopup = popup.AddComponent<UiElement>();
        GameObject dim = scene.CreateObject("Dimmer", ui.Transform);
        dim.AddComponent<UiElement>();
        var dimmer = dim.AddComponent<FocusInterface>();
        dimmer._image = dim.AddComponent<Image>();
        // Starts at full alpha, which differs from the transparency of 0.6, so a test can tell the
        // starting value from the configured one.
        dimmer._image.Alpha = 1f;
        dimmer.transparency = 0.6f;

        // Created before the player because the movement needs the reference. Tests do not move
        // this object; Stick writes to World.Input.
        GameObject stick = scene.CreateObject("Joystick", ui.Transform);
        var joystick = stick.AddComponent<Joystick>();

        // A separate object with no rotation, so the movement's direction reference does not turn
        // with the player or the camera.
        GameObject rig = scene.CreateObject("Direction");

        GameObject player = scene.CreateObject("Player");
        player.Tag = Tags.Player;
        player.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        var controller = player.AddComponent<CharacterController>();
        controller.Radius = 0.35f;
        controller.Height = 1.8f;
        var animator = player.AddComponent<Animator>();
        var movement = player.AddComponent<PlayerMovement>();
        var hub = player.AddComponent<PlayerInstance>();
        movement._joystick = joystick;
        movement._characterController = controller;
        movement._direction = rig.Transform;
        hub._animator = animator;
        hub._movement = movement;
        // The tagged trigger is a child of its own, apart from the CharacterController on the
        // root. Its radius of 0.4 reaches 0.05 past the controller's 0.35.
        GameObject body = scene.CreateObject("Body", player.Transform);
        body.Tag = "PlayerCollider";
        var bodyCollider = body.AddComponent<SphereCollider>();
        bodyCollider.IsTrigger = true;
        bodyCollider.Radius = 0.4f;

        GameObject cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>();
        cam.Transform.LocalEulerAngles = new Vector3(50f, 0f, 0f);
        var follow = cam.AddComponent<CameraFollow>();
        follow.offset = new Vector3(0f, 12f, -9f);

        // Comes last so that extra finds the whole venue in place. It receives the scene and the
        // managers as arguments because the constructor has not yet returned a venue to the
        // caller.
        extra?.Invoke(scene, managers);
    }
}
