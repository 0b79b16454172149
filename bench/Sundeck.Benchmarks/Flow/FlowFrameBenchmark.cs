/*
 * Builds a voyage scene in code and measures the time and memory of stepping its world by one
 * frame. Setup loads FlowScene, wraps the world in a headless host, holds the stick and starts the
 * game, so the measured calls begin with the voyage already under way. Frame then turns the stick
 * a little and steps the host once. The world and the angle carry over between calls, so each call
 * continues from the state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sundeck.Engine.Animation;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Physics;
using Sundeck.Engine.Rendering;
using Sundeck.Engine;
using Sundeck.Game.Flow;
using Sundeck.Game.Player;
using Sundeck.Game;

namespace Sundeck.Benchmarks.Flow;

/// <summary>
/// One frame of the voyage with the player walking: the ferry sails (water scroll, coast slide with 60 looping
/// scenery pieces), the player walks a circle with the stick held (constant speed, smooth turn, pinned height),
/// the camera trails it, a title faces the camera and the position is stored every second.
/// Expected: 0 bytes allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FlowFrameBenchmark
{
    private sealed class FlowScene : ISceneSource
    {
        public string Name => "flow-bench";

        public void Populate(Scene scene)
        {
            GameObject managers = scene.CreateObject("Managers");
            var game = managers.AddComponent<GameManager>();
            managers.AddComponent<StageManager>();

            GameObject sea = scene.CreateObject("Sea");
            game.waterRenderer = sea.AddComponent<MeshRenderer>();
            GameObject coast = scene.CreateObject("Coast");
            coast.AddComponent<CoastLoop>().period = 160f;
            game.coastTransform = coast.Transform;
            for (int i = 0; i < 60; i++)
            {
                GameObject piece = scene.CreateObject("Piece" + i, coast.Transform);
                // Spreads the 60 pieces evenly over one coast period of 160: the step is 160 / 60,
                // about 2.67 units, so piece 0 sits at x = -80 and piece 59 at about 77.3, one
                // step short of 80. Change the count, the width and the period together.
                piece.Transform.LocalPosition = new Vector3(-80f + i * 160f / 60f, 0f, 30f);
                piece.AddComponent<MeshRenderer>();
            }

            GameObject stick = scene.CreateObject("Joystick");
            var joystick = stick.AddComponent<Joystick>();
            GameObject rig = scene.CreateObject("CameraRig");

            GameObject player = scene.CreateObject("Player");
            player.Tag = Tags.Player;
            player.Transform.Position = new Vector3(0f, 0.1f, 0f);
            var controller = player.AddComponent<CharacterController>();
            controller.Radius = 0.35f;
            var movement = player.AddComponent<PlayerMovement>();
            var hub = player.AddComponent<PlayerInstance>();
            hub._animator = player.AddComponent<Animator>();
            hub._movement = movement;
            movement._joystick = joystick;
            // Movement takes its direction from the rig, while the 48 degree pitch is set on the
            // camera below it, so that tilt does not turn the rig.
            movement._direction = rig.Transform;
            movement._characterController = controller;
            GameObject hitbox = scene.CreateObject("Hitbox", player.Transform);
            hitbox.Tag = TitleView.PlayerColliderTag;
            hitbox.AddComponent<SphereCollider>().IsTrigger = true;

            GameObject cam = scene.CreateObject("Camera", rig.Transform);
            cam.Transform.EulerAngles = new Vector3(48f, 0f, 0f);
            cam.AddComponent<Camera>();
            cam.AddComponent<CameraFollow>().offset = new Vector3(0f, 14f, -12.5f);

            GameObject title = scene.CreateObject("Title");
            var box = title.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(8f, 2f, 8f);
            var view = title.AddComponent<TitleView>();
            GameObject label = scene.CreateObject("Label", title.Transform);
            label.AddComponent<UiElement>().WorldSpace = true;
            view.text = label.AddComponent<TextLabel>();
        }
    }

    private World _world = null!;
    private HeadlessHost _host = null!;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.LoadScene(new FlowScene());
        _host = new HeadlessHost(_world);
        // (1, 0) is the stick at angle 0, where _angle starts, so the first Frame turns it by only
        // 0.02 with no jump.
        _world.Input.SetJoystick(1f, 0f);
        _host.Step(10);
        GameManager.Instance!.GameInteract();
        // Start-up work done in these frames stays out of the measured calls.
        _host.Step(120);
    }

    [Benchmark]
    public void Frame()
    {
        // In radians: a full circle takes about 314 frames (2π / 0.02). Cosine and sine keep the
        // stick's length at 1, so only its direction changes.
        _angle += 0.02f;
        _world.Input.SetJoystick(MathF.Cos(_angle), MathF.Sin(_angle));
        _host.Step();
    }
}
