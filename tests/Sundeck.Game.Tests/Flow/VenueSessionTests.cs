using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Storage;
using Sundeck.Game.Flow;
using Sundeck.Game.Money;
using Sundeck.Game.Player;

namespace Sundeck.Game.Tests.Flow;

/// <summary>Whole stages of the real level played with the joystick: walking to each pad and standing on it.</summary>
public sealed class VenueSessionTests
{
    public static TheoryData<int> Stages => [0, 1, 2, 3];

    [Theory]
    [MemberData(nameof(Stages))]
    public void Buying_every_counted_pad_of_a_stage_with_its_other_tutorial_steps_done_completes_it(int stage)
    {
        var settings = new SettingsStore();
        settings.SetInt("money", 99999);
        settings.SetInt("stage", stage);
        var venue = new RealVenue(settings, seed: 3);
        World world = venue.World;
        HeadlessHost host = venue.Host;
        host.Step(2);
        // Everything of the earlier stages is bought already: mark it and load again.
        foreach (PurchaseArea a in world.ActiveScene!.FindObjectsOfType<PurchaseArea>(true))
            if (a.stage < stage) settings.SetInt("purchase" + a.id, 1);
        world.LoadScene("venue");
        host.Step(5);
        venue.ReportTutorialChores();
        Scene scene = world.ActiveScene!;
        Transform player = scene.FindWithTag(Tags.Player)!.Transform;
        var log = new List<string>();
        for (int round = 0; round < 20 && settings.GetInt("stage") == stage; round++)
        {
            PurchaseArea? next = null;
            foreach (PurchaseArea a in scene.FindObjectsOfType<PurchaseArea>())
                if (a.stage == stage && !a.decoration && !a.purchased && a.IsShown && (next == null || a.cost < next.cost)) next = a;
            if (next == null) break;
            Vector3 target = next.Transform.Position;
            // Round the obstacles the way the walking grid goes, as a player steers round them.
            var path = new List<Vector3>();
            world.Navigation.FindPath(player.Position, target, path);
            path.Add(target);
            int stuck = 0, waypoint = 0;
            for (int frame = 0; frame < 60 * 20; frame++)
            {
                Vector3 d = path[waypoint] - player.Position;
                d.Y = 0f;
                if (d.Length() < 0.15f && ++waypoint == path.Count) break;
                if (d.Length() < 0.15f) continue;
                Vector3 before = player.Position;
                d = Vector3.Normalize(d);
                world.Input.SetJoystick(d.X, d.Z);
                host.Step();
                // A tutorial step's camera focus holds the player for a moment: that is waiting, not being stuck.
                bool frozen = PlayerInstance.Instance!._movement!.freeze;
                stuck = Vector3.Distance(before, player.Position) < 0.01f && !frozen ? stuck + 1 : 0;
                if (stuck == 10)
                {
                    // Held up: ask the walking grid again from here (the way round may have changed since the start).
                    world.Navigation.FindPath(player.Position, target, path);
                    path.Add(target);
                    waypoint = 0;
                }
                Assert.True(stuck < 30, $"stuck at {player.Position} on the way to {next.GameObject.Name} at {target} by {string.Join(" ", path)}; {string.Join(", ", log)}");
            }
            world.Input.SetJoystick(0f, 0f);
            for (int frame = 0; frame < 60 * 20 && !next.purchased; frame++) host.Step();
            Assert.True(next.purchased, $"{next.GameObject.Name} not bought, paid {next.paidCash}/{next.cost}");
            log.Add(next.GameObject.Name);
            host.Step(3);
        }
        host.Step(5);
        Assert.True(settings.GetInt("stage") == stage + 1, $"stage {stage} not complete after {string.Join(", ", log)}");

        // The helm closes the stage: the popup shows, and its button plays the next stage in a reloaded scene.
        Vector3 helm = scene.Find("Bridge/Helm/Point")!.Transform.Position;
        var way = new List<Vector3>();
        world.Navigation.FindPath(player.Position, helm, way);
        way.Add(helm);
        venue.WalkThrough([.. way], maxFrames: 60 * 20);
        host.RunSeconds(2.5f);
        Assert.Equal(Vector3.One, scene.Find("UI/Popup")!.Transform.LocalScale);
        scene.Find("UI/Popup/PlayButton")!.GetComponent<Button>()!.Click();
        host.RunSeconds(1f);
        Assert.NotSame(scene, world.ActiveScene);
        Assert.Equal(stage + 1, StageManager.Instance!.currentStage);
        Assert.True(VectorMath.IsHidden(world.ActiveScene!.Find("UI/Popup")!.Transform.LocalScale));
        Assert.Empty(world.Exceptions);
    }
}
