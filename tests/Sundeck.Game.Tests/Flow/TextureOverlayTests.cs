/*
 * Checks how TextureOverlay dresses floor pieces: each gets a material of its own, with the
 * texture and emission of the stored stage and an offset taken from its world position. The Venue
 * helper fills the store, then adds four looks, the pieces and the overlay through the fixture's
 * scene-building callback, so they are in place when the scene starts. The look follows the stage
 * in the store, not the running one, and changes when Refresh is called.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Rendering;
using Sundeck.Engine.Storage;
using Sundeck.Game.Flow;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Flow;

public sealed class TextureOverlayTests
{
    private static TestVenue Venue(int? stage, Vector3[] pieces)
    {
        var settings = new SettingsStore();
        if (stage is int s) settings.SetInt("stage", s);
        return new TestVenue(settings, extra: (scene, managers) =>
        {
            StageManager stages = managers.GetComponent<StageManager>()!;
            // Look i has texture "floor" + i and red emission i / 4, so both values tell which
            // look was applied: look 2 gives "floor2" and 0.5.
            stages._floorVisual = [.. Enumerable.Range(0, 4).Select(i => new StageManager.FloorMaterial { texture = "floor" + i, emission = new Color(i / 4f, 0f, 0f) })];
            // The pieces begin with one shared material; if the overlay wrote to it directly, the
            // last piece's offset would show on all of them.
            var shared = new Material();
            var renderers = new List<MeshRenderer>();
            foreach (Vector3 p in pieces)
            {
                GameObject piece = scene.CreateObject("Floor");
                piece.Transform.LocalPosition = p;
                var r = piece.AddComponent<MeshRenderer>();
                r.Material = shared;
                renderers.Add(r);
            }
            scene.CreateObject("Overlay").AddComponent<TextureOverlay>()._meshRendererArray = [.. renderers];
        });
    }

    /// <summary>
    /// With no stored stage look 0 is used, and a stage past the four looks, such as 9, gets the
    /// last one, 3.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 3)]
    public void Each_piece_takes_the_stored_stage_look_in_its_own_material_with_world_offsets(int? stage, int look)
    {
        TestVenue venue = Venue(stage, [new Vector3(7.5f, 0f, -2.5f), new Vector3(0f, 0f, 5f)]);
        venue.Step();

        MeshRenderer[] pieces = venue.Scene.FindObjectOfType<TextureOverlay>()!._meshRendererArray;
        Assert.NotSame(pieces[0].Material, pieces[1].Material);
        foreach (MeshRenderer r in pieces)
        {
            Assert.Equal("floor" + look, r.Material.MainTexture);
            Assert.Equal(new Color(look / 4f, 0f, 0f), r.Material.EmissionColor);
            Assert.True(r.Material.EmissionEnabled);
        }
        // The offset is world x and z times 0.2: (7.5, −2.5) gives (1.5, −0.5) and (0, 5) gives
        // (0, 1).
        Assert.True(VectorMath.Approximately(new Vector2(1.5f, -0.5f), pieces[0].Material.MainTextureOffset));
        Assert.True(VectorMath.Approximately(new Vector2(0f, 1f), pieces[1].Material.MainTextureOffset));

        // A piece slid by (3, 0, 0) moves its offset by (0.6, 0) at the next refresh.
        pieces[0].Transform.Position += new Vector3(3f, 0f, 0f);
        TextureOverlay.Instance!.Refresh();
        Assert.True(VectorMath.Approximately(new Vector2(2.1f, -0.5f), pieces[0].Material.MainTextureOffset));
    }

    [Fact]
    public void Once_a_completion_is_stored_a_refresh_in_the_same_scene_shows_the_next_stage_look()
    {
        TestVenue venue = Venue(null, [new Vector3(1f, 0f, 1f)]);
        venue.Step();
        MeshRenderer piece = TextureOverlay.Instance!._meshRendererArray[0];
        Assert.Equal("floor0", piece.Material.MainTexture);

        // The second purchase completes stage 0 and stores 1 at once, yet the piece keeps its old
        // look until the refresh.
        venue.Game.AddPurchase(0);
        venue.Game.AddPurchase(0);
        Assert.Equal(1, venue.Settings.GetInt("stage"));
        Assert.Equal(0, venue.Stages.currentStage);
        Assert.Equal("floor0", piece.Material.MainTexture);

        TextureOverlay.Instance.Refresh();
        Assert.Equal("floor1", piece.Material.MainTexture);
        Assert.Equal(new Color(0.25f, 0f, 0f), piece.Material.EmissionColor);
    }
}
