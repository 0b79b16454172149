/*
 * Loads one small scene from a string and follows it through to live objects: a template, nested
 * objects, references in both directions and an event call. Parse takes the text itself, so
 * 'smoke.yaml' is a name and no such file is written.
 */
using Sundeck.Engine.Scenes;
using static Sundeck.Engine.Tests.Scenes.SceneFixtures;

namespace Sundeck.Engine.Tests.Scenes;

public sealed class SceneLoaderSmokeTests
{
    [Fact]
    public void Small_scene_loads()
    {
        var loader = new SceneLoader(typeof(SceneFixtures).Assembly);
        SceneFile file = loader.Parse("""
            templates:
              - name: Bill
                components:
                  - FxMover: { speed: 4, anchor: "@." }
            objects:
              - name: Player
                position: [1, 2, 3]
                components:
                  - FxMover: { speed: 3, target: "@Player/Hand", _spawner: "@Spawner", onDone: [{ target: "@Spawner", method: Ping }] }
                children:
                  - name: Hand
              - name: Spawner
                components:
                  - FxSpawner: { template: "@Templates/Bill", _mover: "@Player" }
            """, "smoke.yaml");
        var world = new World();
        Scene scene = world.LoadScene(new YamlSceneSource(file));
        FxMover mover = scene.Find("Player")!.GetComponent<FxMover>()!;
        Assert.Equal(3f, mover.speed);
        Assert.Same(scene.Find("Player/Hand"), mover.target);
        FxSpawner spawner = scene.Find("Spawner")!.GetComponent<FxSpawner>()!;
        Assert.Same(spawner, mover._spawner);
        Assert.Same(scene.FindTemplate("Bill"), spawner.template);
        // The YAML gives the spawner no id, so the 1 below is the sign that the onDone entry was
        // bound to the spawner and called Ping.
        mover.onDone.Invoke();
        Assert.Equal(1, spawner.id);
    }
}
