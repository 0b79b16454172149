using Sundeck.Engine.Rendering;

namespace Sundeck.Engine.Tests.Core;

/// <summary>The main camera is the first enabled camera of an active object in scene order, whatever comes and goes.</summary>
public sealed class MainCameraTests
{
    [Fact]
    public void The_first_enabled_camera_in_scene_order_through_activation_enabling_adding_cloning_and_destroying()
    {
        var stage = new CoreStage(scene =>
        {
            scene.CreateObject("Early").AddComponent<CameraSeeker>();
            GameObject off = scene.CreateObject("Off");
            off.AddComponent<Camera>();
            off.SetActive(false);
            scene.CreateObject("Dim").AddComponent<Camera>().Enabled = false;
            scene.CreateObject("Main").AddComponent<Camera>();
            scene.CreateObject("Second").AddComponent<Camera>();
            scene.CreateTemplate("Drone").AddComponent<Camera>();
        });
        Scene scene = stage.Scene;
        World world = stage.World;

        void Expect(string? name)
        {
            Camera? main = world.MainCamera;
            Assert.Equal(name, main?.GameObject.Name);
            // The same answer as a walk over every object.
            Assert.Same(scene.FindObjectsOfType<Camera>().Find(c => c.Enabled), main);
        }

        // A component made before the camera in scene order already finds it while the scene is created.
        Assert.Same(stage.Get<Camera>("Main"), stage.Get<CameraSeeker>("Early").SeenAtAwake);
        Expect("Main");
        stage.Get<Camera>("Main").Enabled = false;
        Expect("Second");
        stage.Object("Off").SetActive(true);
        Expect("Off");
        stage.Object("Off").SetActive(false);
        stage.Get<Camera>("Dim").Enabled = true;
        Expect("Dim");

        // Added later to an earlier object: scene order is the object's place.
        Camera late = stage.Object("Early").AddComponent<Camera>();
        Expect("Early");
        Component.Destroy(late);
        stage.Step();
        Expect("Dim");

        // A clone comes after everything loaded; the template itself never counts.
        GameObject drone = scene.Instantiate(scene.FindTemplate("Drone")!);
        Expect("Dim");
        stage.Get<Camera>("Dim").Enabled = false;
        stage.Get<Camera>("Second").GameObject.SetActive(false);
        Assert.Same(drone.GetComponent<Camera>(), world.MainCamera);
        Expect(drone.Name);
        drone.Destroy();
        stage.Step();
        Expect(null);
    }
}
