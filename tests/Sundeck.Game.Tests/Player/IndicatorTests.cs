/*
 * Covers three on-screen indicators: the progress ring, the title shown near a place and the
 * dimmer behind a focus. WithIndicators adds a ring, a title with a trigger and a tagged worker to
 * the usual venue, while the dimmer test uses the plain one. The tests call an indicator or move a
 * collider, step the venue and read scale, fill, alpha or screen position. For ring and title,
 * hidden means a scale of zero, not an inactive object.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Physics;
using Sundeck.Game.Player;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Player;

public sealed class IndicatorTests
{
    /// <summary>
    /// Builds the extra objects while the scene is being made and wires the component references by
    /// hand. The ring hangs under the UI object if there is one.
    /// </summary>
    private static TestVenue WithIndicators() => new(extra: (scene, _) =>
    {
        GameObject ring = scene.CreateObject("Ring", scene.Find("UI")?.Transform);
        var progress = ring.AddComponent<InteractProgress>();
        progress.rect = ring.AddComponent<UiElement>();
        progress._image = ring.AddComponent<Image>();

        GameObject title = scene.CreateObject("Title");
        title.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        // The title starts turned by 70 degrees so that the later check for an identity rotation
        // shows that the view has reset it.
        title.Transform.LocalEulerAngles = new Vector3(0f, 70f, 0f);
        var box = title.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 2f);
        var view = title.AddComponent<TitleView>();
        GameObject label = scene.CreateObject("Label", title.Transform);
        label.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        label.AddComponent<UiElement>().WorldSpace = true;
        view.text = label.AddComponent<TextLabel>();
        view.text.Text = "0/8";

        GameObject worker = scene.CreateObject("Worker");
        // A collider that is not the player's, used to show that the title ignores it both on
        // entering and on leaving. It waits far from the title.
        worker.Tag = "Staff";
        worker.Transform.LocalPosition = new Vector3(-20f, 0f, 0f);
        var capsule = worker.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
    });

    [Fact]
    public void The_ring_starts_hidden_fills_linearly_restarts_on_a_new_set_and_hides_on_interrupt()
    {
        TestVenue venue = WithIndicators();
        InteractProgress ring = venue.Scene.FindObjectOfType<InteractProgress>()!;
        venue.Step();
        Assert.Equal(Vector3.Zero, ring.rect!.Transform.LocalScale);
        // Interrupting a ring that was not started has to leave it hidden.
        ring.Interrupt();
        Assert.Equal(Vector3.Zero, ring.rect.Transform.LocalScale);

        ring.Set(new Vector3(0f, 0f, 4f), 2f);
        Assert.Equal(new Vector3(1f, 1f, 0f), ring.rect.Transform.LocalScale);
        Vector2 first = ring.rect.ScreenPosition;
        // The ring is drawn three units above the point it was given, so the point (0, 0, 4) is
        // projected as (0, 3, 4).
        Vector3 projected = ring._camera!.WorldToScreenPoint(new Vector3(0f, 3f, 4f));
        Assert.True(Vector2.Distance(new Vector2(projected.X, projected.Y), first) < 0.5f);
        venue.Step(60);
        Assert.Equal(0.5f, ring._image!.FillAmount, 2);

        // Set again while the first fill is half done: the fill goes back to 0 and takes the new
        // duration, so 30 frames are half of 1 s. A first fill still running would disturb that
        // value.
        ring.Set(new Vector3(3f, 0f, 4f), 1f);
        Assert.Equal(0f, ring._image.FillAmount);
        Assert.True(ring.rect.ScreenPosition.X > first.X);
        venue.Step(30);
        Assert.Equal(0.5f, ring._image.FillAmount, 2);
        // This runs half a second past the end of the fill; a full ring stays visible until it is
        // interrupted.
        venue.Step(60);
        Assert.Equal(1f, ring._image.FillAmount);
        Assert.Equal(new Vector3(1f, 1f, 0f), ring.rect.Transform.LocalScale);

        ring.Fill(1f);
        venue.Step(15);
        ring.Interrupt();
        // Read after the interrupt, so an unchanged value 30 frames later proves that the fill has
        // stopped and is not just hidden.
        float stopped = ring._image.FillAmount;
        venue.Step(30);
        Assert.Equal(stopped, ring._image.FillAmount);
        Assert.Equal(Vector3.Zero, ring.rect.Transform.LocalScale);
    }

    [Fact]
    public void The_ring_stays_over_its_point_while_the_camera_still_trails()
    {
        TestVenue venue = WithIndicators();
        InteractProgress ring = venue.Scene.FindObjectOfType<InteractProgress>()!;
        venue.Step();
        Transform camera = ring._camera!.Transform;
        var point = new Vector3(2f, 0f, 4f);
        ring.Set(point, 1f);
        Vector2 before = ring.rect!.ScreenPosition;

        camera.Position += new Vector3(-3f, 0f, 1f);
        venue.Step();
        // Projected after the step, from wherever the camera ended up, because following may have
        // moved it too. The 20 pixel check below rules out a ring that stayed put.
        Vector3 projected = ring._camera.WorldToScreenPoint(point + new Vector3(0f, 3f, 0f));
        Assert.True(Vector2.Distance(new Vector2(projected.X, projected.Y), ring.rect.ScreenPosition) < 0.5f);
        Assert.True(Vector2.Distance(before, ring.rect.ScreenPosition) > 20f);

        // Hidden, it is left where it was.
        ring.Interrupt();
        Vector2 hidden = ring.rect.ScreenPosition;
        camera.Position += new Vector3(2f, 0f, 0f);
        venue.Step();
        Assert.Equal(hidden, ring.rect.ScreenPosition);
    }

    [Fact]
    public void A_title_shows_only_while_the_player_collider_is_inside_and_faces_the_camera()
    {
        TestVenue venue = WithIndicators();
        TitleView view = venue.Scene.FindObjectOfType<TitleView>()!;
        Transform label = view.text!.Transform;
        Assert.Equal(Vector3.Zero, label.LocalScale);
        Assert.Equal(Quaternion.Identity, view.Transform.Rotation);
        venue.Step();

        // Another tag neither shows nor hides it.
        Transform worker = venue.Scene.Find("Worker")!.Transform;
        worker.Position = new Vector3(5f, 0f, 0f);
        venue.Step(2);
        Assert.Equal(Vector3.Zero, label.LocalScale);

        // Setting the text while the title is hidden must not show it, only be there when the
        // player comes in.
        view.Set("3/8");
        venue.Player.Position = new Vector3(5f, 0.1f, 0f);
        venue.Step(2);
        Assert.Equal(Vector3.One, label.LocalScale);
        Assert.Equal("3/8", view.text.Text);
        Vector3 toCamera = Vector3.Normalize(venue.Camera.Transform.Position - label.Position);
        // A dot product above 0.999 allows about 2.6 degrees between the label's forward axis and
        // the direction to the camera.
        Assert.True(Vector3.Dot(label.Forward, toCamera) > 0.999f);

        // The worker leaves while the player is still inside; hiding on any exit would fail here.
        worker.Position = new Vector3(-20f, 0f, 0f);
        venue.Step(2);
        Assert.Equal(Vector3.One, label.LocalScale);

        venue.Player.Position = new Vector3(-5f, 0.1f, 0f);
        venue.Step(2);
        Assert.Equal(Vector3.Zero, label.LocalScale);
        Assert.Equal("3/8", view.text.Text);
    }

    [Fact]
    public void The_dimmer_starts_clear_and_fades_or_jumps_as_asked()
    {
        var venue = new TestVenue();
        FocusInterface dimmer = venue.Dimmer;
        venue.Step();
        Assert.Equal(0f, dimmer._image!.Alpha);

        dimmer.Focus(true);
        venue.Step(15);
        Assert.InRange(dimmer._image.Alpha, 0.05f, 0.59f);
        // Without a fade the alpha jumps to 0.6 at once. The fade started above is still running,
        // so the check five frames later shows that it no longer writes.
        dimmer.Focus(false);
        Assert.Equal(0.6f, dimmer._image.Alpha);
        venue.Step(5);
        Assert.Equal(0.6f, dimmer._image.Alpha);

        dimmer.Unfocus(true);
        venue.Step(15);
        Assert.InRange(dimmer._image.Alpha, 0.01f, 0.55f);
        // With these 15 frames the fade out has had 0.5 s, by which time it must have reached
        // exactly zero.
        venue.Step(15);
        Assert.Equal(0f, dimmer._image.Alpha);
    }
}
