/*
 * Checks the ways to reach a SceneSingleton manager: the static Instance, For with a component, In
 * with a world, and ScenePorts.Find by an interface it implements. Each test builds one or more
 * Venue objects, each with its own World holding a Boss and a Caller, then destroys, reloads or
 * switches threads and asks again. Instance depends on which world the current thread last loaded
 * or stepped, so the order in which venues are built and stepped matters here.
 */
using Sundeck.Engine;
using Sundeck.Engine.Hosting;

namespace Sundeck.Game.Tests;

public sealed class SceneSingletonTests
{
    private sealed class Boss : SceneSingleton<Boss>, IStageState
    {
        public int stage;
        public int created;
        public int destroyed;

        public int CurrentStage => stage;

        protected override void OnCreated() => created++;

        protected override void OnDestroyed() => destroyed++;
    }

    private sealed class Caller : Component;

    private sealed class Venue
    {
        public Venue(int stage)
        {
            World = new World();
            // The callback runs again on ReloadActiveScene and reassigns both properties, so after
            // a reload they refer to the new objects.
            World.LoadScene(new CodeScene("singletons", scene =>
            {
                Boss = scene.CreateObject("Boss").AddComponent<Boss>();
                Boss.stage = stage;
                Caller = scene.CreateObject("Caller").AddComponent<Caller>();
            }));
            Host = new HeadlessHost(World);
        }

        public World World { get; }
        public HeadlessHost Host { get; }
        public Boss Boss { get; private set; } = null!;
        public Caller Caller { get; private set; } = null!;
    }

    [Fact]
    public void The_instance_is_set_at_creation_and_cleared_when_that_manager_is_destroyed()
    {
        var venue = new Venue(stage: 2);
        Boss boss = venue.Boss;

        Assert.Same(boss, Boss.Instance);
        Assert.Equal(1, boss.created);
        Assert.Same(boss, Boss.For(venue.Caller));
        Assert.Same(boss, Boss.In(venue.World));
        Assert.Equal(2, ScenePorts.Find<IStageState>(venue.Caller)?.CurrentStage);

        boss.GameObject.Destroy();
        // The checks wait for a step, so they do not rely on Destroy having finished its work when
        // it returns.
        venue.Host.Step();

        Assert.Null(Boss.Instance);
        Assert.Equal(1, boss.destroyed);
        Assert.Null(Boss.For(venue.Caller));
        Assert.Null(ScenePorts.Find<IStageState>(venue.Caller));
    }

    [Fact]
    public void Each_world_reaches_its_own_manager_and_an_unloaded_scene_leaves_none_behind()
    {
        var first = new Venue(stage: 1);
        var second = new Venue(stage: 3);

        Assert.Same(first.Boss, Boss.For(first.Caller));
        Assert.Same(second.Boss, Boss.For(second.Caller));
        Assert.Equal(1, ScenePorts.Find<IStageState>(first.Caller)?.CurrentStage);
        Assert.Equal(3, ScenePorts.Find<IStageState>(second.World)?.CurrentStage);

        // A reload replaces the manager: the old one is gone, the new one answers.
        Boss old = second.Boss;
        second.World.ReloadActiveScene();
        second.Host.Step();
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, second.Boss);
        Assert.Same(second.Boss, Boss.For(second.Caller));
        Assert.Same(first.Boss, Boss.For(first.Caller));
    }

    [Fact]
    public void A_second_manager_in_one_scene_takes_over_and_its_destruction_does_not_clear_the_first()
    {
        var venue = new Venue(stage: 0);
        // Added beside the Boss the scene was built with; venue.Boss still refers to that earlier
        // one, with stage 0.
        Boss later = venue.World.ActiveScene!.CreateObject("Later").AddComponent<Boss>();
        later.stage = 5;

        Assert.Same(later, Boss.For(venue.Caller));
        Assert.Equal(5, ScenePorts.Find<IStageState>(venue.Caller)?.CurrentStage);

        // The earlier manager goes while the later one holds the place, so its removal must leave
        // the later registration alone.
        venue.Boss.GameObject.Destroy();
        venue.Host.Step();

        Assert.Same(later, Boss.Instance);
        Assert.Same(later, Boss.For(venue.Caller));
    }

    [Fact]
    public void The_named_instance_is_the_one_of_the_world_this_thread_drives_and_no_other_threads()
    {
        var first = new Venue(stage: 1);
        var second = new Venue(stage: 3);
        Assert.Same(second.Boss, Boss.Instance);
        // The count is per world: the Boss of the first venue is not in it, and neither is the
        // Caller, a plain Component.
        Assert.Equal(1, second.World.Managers.Count);

        // Stepping makes the first world current on this thread again, although the second was
        // loaded later.
        first.Host.Step();
        Assert.Same(first.Boss, Boss.Instance);
        Assert.Same(first.World, World.Current);

        // A thread that drives no world sees no manager; one that drives its own sees only its own.
        Boss? elsewhere = first.Boss;
        // The variable starts out non-null, so a null after Join can only have been written by the
        // thread.
        var thread = new Thread(() => elsewhere = Boss.Instance);
        thread.Start();
        thread.Join();
        Assert.Null(elsewhere);
        Venue? third = null;
        thread = new Thread(() =>
        {
            // Loading a world inside the thread makes it current there only; the last assertion
            // checks that this thread still sees the first.
            third = new Venue(stage: 4);
            elsewhere = Boss.Instance;
        });
        thread.Start();
        thread.Join();
        Assert.Same(third!.Boss, elsewhere);
        Assert.Same(first.Boss, Boss.Instance);
    }

    [Fact]
    public void A_registry_refuses_a_manager_of_another_world_and_empties_when_its_scene_goes()
    {
        var first = new Venue(stage: 1);
        var second = new Venue(stage: 2);

        Assert.Throws<InvalidOperationException>(() => first.World.Managers.Add(second.Boss));

        // Loading another scene empties the registry without a step in between, and the second
        // world keeps its manager.
        first.World.LoadScene(new CodeScene("empty", _ => { }));
        Assert.Equal(0, first.World.Managers.Count);
        Assert.Null(Boss.In(first.World));
        Assert.Same(second.Boss, Boss.In(second.World));
    }
}
