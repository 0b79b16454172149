/*
 * Runs the sandbox scene headless and drives it the way a player would, by joystick, by standing
 * in a zone and by clicking a button. Load builds a new world for each test from the real scene
 * file and the game's own loader, so the tests also depend on object paths and components in that
 * file. Each test changes an input or a position, steps the host, and then reads the components
 * that should have reacted.
 */
using System.Numerics;
using Sundeck.Desktop.Hosting;
using Sundeck.Desktop.Sandbox;
using Sundeck.Desktop.Tests.Cli;
using Sundeck.Engine.Animation;
using Sundeck.Engine.Hosting;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Rendering;
using Sundeck.Engine.Scenes;
using Sundeck.Engine;
using Sundeck.Game;

namespace Sundeck.Desktop.Tests.Sandbox;

/// <summary>The sandbox file through the real loader and engine: input moves the sailor, the pad lights, the button counts.</summary>
public sealed class SandboxSceneTests
{
    /// <summary>
    /// The seed is fixed so that runs repeat. The library is attached before the world is asked to
    /// load the path.
    /// </summary>
    private static (World world, HeadlessHost host) Load()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var library = new SceneLibrary(GameSession.CreateLoader());
        library.Attach(world);
        world.LoadScene(ProgramTests.SandboxPath());
        return (world, new HeadlessHost(world));
    }

    [Fact]
    public void The_joystick_walks_the_sailor_with_the_walk_animation()
    {
        (World world, HeadlessHost host) = Load();
        GameObject player = world.ActiveScene!.FindWithTag(Tags.Player)!;
        Animator animator = player.GetComponent<Animator>()!;
        Vector3 start = player.Transform.Position;
        world.Input.SetJoystick(0f, 1f);
        // The joystick keeps its value until it is set again, so one call moves the sailor through
        // all thirty steps.
        host.Step(30);
        Assert.True(player.Transform.Position.Z - start.Z > 1.5f);
        Assert.True(animator.GetBool("Walk"));
        world.Input.SetJoystick(0f, 0f);
        host.Step();
        Assert.False(animator.GetBool("Walk"));
    }

    [Fact]
    public void The_pad_glows_while_the_sailor_stands_in_it()
    {
        (World world, HeadlessHost host) = Load();
        GameObject player = world.ActiveScene!.FindWithTag(Tags.Player)!;
        MeshRenderer pad = world.ActiveScene.Find("Zone/Pad")!.GetComponent<MeshRenderer>()!;
        Image ring = world.ActiveScene.Find("Zone/Ring")!.GetComponent<Image>()!;
        host.Step();
        Assert.False(pad.Material.EmissionEnabled);

        // The sailor is put in the zone directly, without walking, and the two steps give the zone
        // time to notice.
        player.Transform.Position = world.ActiveScene.Find("Zone")!.Transform.Position;
        host.Step(2);
        Assert.True(pad.Material.EmissionEnabled);
        host.RunSeconds(2f);
        // An exact 1 after two seconds means the ring is full and has not run past its end.
        Assert.Equal(1f, ring.FillAmount);

        player.Transform.Position = new Vector3(-4f, 0f, -6f);
        host.Step(2);
        Assert.False(pad.Material.EmissionEnabled);
    }

    [Fact]
    public void The_button_counts_its_clicks()
    {
        (World world, HeadlessHost host) = Load();
        host.Step();
        Button button = world.ActiveScene!.Find("UI/Counter")!.GetComponent<Button>()!;
        TextLabel label = world.ActiveScene.Find("UI/Counter/Text")!.GetComponent<TextLabel>()!;
        Assert.Equal("Clicks: 0", label.Text);
        button.Click();
        button.Click();
        Assert.Equal("Clicks: 2", label.Text);
        // No step is needed after the clicks: the handler runs inside Click, and the counter's
        // field and the label must agree.
        Assert.Equal(2, world.ActiveScene.FindObjectOfType<SandboxCounter>()!.clicks);
    }
}
