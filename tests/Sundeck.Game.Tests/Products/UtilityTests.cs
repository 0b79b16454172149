/*
 * Covers three small components: the screenshot key, the button's click bounce and SolidObject,
 * which keeps a newly built object passable until nobody would be caught inside. Each scene is
 * built in a ProductWorld callback and advanced by frames or seconds. SolidObject works by turning
 * solid colliders into triggers, and removes itself once it has turned them back. Its tests
 * therefore watch both the collider's IsTrigger flag and whether the component is still there.
 */
using System.Numerics;
using Sundeck.Engine;
using Sundeck.Engine.Input;
using Sundeck.Engine.Interface;
using Sundeck.Engine.Physics;
using Sundeck.Game.Products;
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Products;

public sealed class UtilityTests
{
    /// <summary>
    /// Stands in for the real platform and notes the calls instead of touching the disk, with a
    /// clock that moves only when it is set.
    /// </summary>
    private sealed class RecordingPlatform : IPlatform
    {
        public List<string> Directories { get; } = [];
        public List<(string path, int scale)> Captures { get; } = [];
        public DateTime Clock { get; set; } = new(2025, 12, 23, 14, 5, 9);
        public bool HasWindow => true;
        public void CaptureScreenshot(string path, int scale) => Captures.Add((path, scale));
        public void CreateDirectory(string path) => Directories.Add(path);
        /// <summary>
        /// The invariant culture keeps the separators fixed; under the machine's own culture "/"
        /// and ":" in a format could come out as other characters.
        /// </summary>
        public string LocalDateTimeText(string format) => Clock.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Z_saves_a_dated_screenshot_at_twice_the_resolution_and_logs_its_path()
    {
        var platform = new RecordingPlatform();
        var pw = ProductWorld.Create((_, scene) => scene.CreateObject("Dev").AddComponent<Screenshoter>(), new WorldOptions { Platform = platform });
        pw.Step(3);
        Assert.Empty(platform.Captures);

        pw.World.Input.PressKey(Key.Z);
        pw.Step();
        // The clock has not moved, so both captures get the same name, and both must still be
        // made. The later step without a key press must add no third.
        pw.World.Input.PressKey(Key.Z);
        pw.Step();

        const string expected = "Assets/Screenshots/Screenshot_23-12-2025-14-05-09.png";
        Assert.Equal([(expected, 2), (expected, 2)], platform.Captures);
        Assert.Equal("Assets/Screenshots/", platform.Directories[0]);
        Assert.Contains(expected, pw.World.Log.Recent);
        pw.Step();
        Assert.Equal(2, platform.Captures.Count);
    }

    /// <summary>
    /// Slashes, colons and dots each become one dash, while digits, letters, underscores and spaces
    /// stay. "../../etc" has six such characters before "etc", hence six dashes. An empty text
    /// falls back to "unknown", so the name still has a stamp.
    /// </summary>
    [Theory]
    [InlineData("2025-12-23_14-05-09", "2025-12-23_14-05-09")]
    [InlineData("23/12/2025 14:05:09", "23-12-2025 14-05-09")]
    [InlineData("../../etc", "------etc")]
    [InlineData("", "unknown")]
    public void The_clock_text_can_never_leave_the_screenshot_folder(string clock, string stamp)
    {
        Assert.Equal(stamp, Screenshoter.SafeStamp(clock));
    }

    [Fact]
    public void A_click_bounces_the_button_down_to_nine_tenths_and_back()
    {
        Button button = null!;
        var pw = ProductWorld.Create((_, scene) =>
        {
            GameObject obj = scene.CreateObject("Play");
            obj.AddComponent<UiElement>();
            button = obj.AddComponent<Button>();
            obj.AddComponent<ButtonTween>();
        });
        pw.Step();

        button.Click();
        // The bounce takes 0.1 s down and 0.1 s back, so the first run ends at its lowest point.
        pw.RunSeconds(0.1f);
        Assert.True(VectorMath.Approximately(new Vector3(0.9f), button.Transform.LocalScale));
        pw.RunSeconds(0.1f);
        Assert.True(VectorMath.Approximately(Vector3.One, button.Transform.LocalScale));
    }

    [Fact]
    public void A_built_object_with_nobody_inside_turns_solid_a_quarter_second_after_its_first_frame()
    {
        BoxCollider solid = null!, trigger = null!;
        GameObject built = null!;
        var pw = ProductWorld.Create((_, scene) =>
        {
            built = scene.CreateObject("Counter");
            built.Transform.Position = new Vector3(20f, 0f, 20f);
            solid = built.AddComponent<BoxCollider>();
            trigger = built.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            built.AddComponent<SolidObject>();
        });
        // Solid until the component's first frame, which makes it passable. The checks at 0.2 s
        // and 0.3 s then bracket the quarter second.
        Assert.False(solid.IsTrigger);
        pw.Step();
        Assert.True(solid.IsTrigger);

        pw.RunSeconds(0.2f);
        Assert.True(solid.IsTrigger);
        pw.RunSeconds(0.1f);
        Assert.False(solid.IsTrigger);
        // A collider that was a trigger from the start must remain one; turning every collider
        // solid at the end would break it.
        Assert.True(trigger.IsTrigger);
        Assert.Null(built.GetComponent<SolidObject>());
    }

    [Fact]
    public void A_built_object_switched_off_while_passable_still_turns_solid_after_it_comes_back()
    {
        BoxCollider solid = null!;
        GameObject built = null!;
        var pw = ProductWorld.Create((_, scene) =>
        {
            built = scene.CreateObject("Counter");
            built.Transform.Position = new Vector3(20f, 0f, 20f);
            solid = built.AddComponent<BoxCollider>();
            built.AddComponent<SolidObject>();
        });
        pw.Step(2);
        Assert.True(solid.IsTrigger);

        built.SetActive(false);
        // A frame passes while the object is off, interrupting the wait. If the wait were not
        // taken up again, the collider would stay a trigger for good.
        pw.Step();
        built.SetActive(true);
        pw.RunSeconds(1f);
        Assert.False(solid.IsTrigger);
        Assert.Null(built.GetComponent<SolidObject>());
    }

    /// <summary>A character of radius 0.3 standing at <paramref name="at"/>.</summary>
    private static GameObject Walker(Scene scene, string name, Vector3 at)
    {
        GameObject walker = scene.CreateObject(name);
        walker.Transform.Position = at;
        walker.AddComponent<CharacterController>().Radius = 0.3f;
        return walker;
    }

    /// <summary>A 2 × 1 × 2 box round (5, 0.5, 5): wide enough for the walkers to stand in.</summary>
    private static (GameObject built, BoxCollider solid) Counter(Scene scene)
    {
        GameObject built = scene.CreateObject("Counter");
        built.Transform.Position = new Vector3(5f, 0.5f, 5f);
        BoxCollider solid = built.AddComponent<BoxCollider>();
        // The box spans 4 to 6 on X and Z. A walker at X 5.5 reaches 5.8 and is fully inside,
        // while 9 and 30 are well clear.
        solid.Size = new Vector3(2f, 1f, 2f);
        return (built, solid);
    }

    [Fact]
    public void A_built_object_stays_passable_while_the_player_is_inside_and_turns_solid_once_it_has_left()
    {
        GameObject built = null!, player = null!;
        BoxCollider solid = null!;
        var pw = ProductWorld.Create((_, scene) =>
        {
            player = Walker(scene, "Walker", new Vector3(5f, 0.1f, 5f));
            player.Tag = Tags.Player;

            (built, solid) = Counter(scene);
            // Switched off before SolidObject is added, so the component first runs when the
            // object appears around a player already standing there, as when something is bought.
            built.SetActive(false);
            built.AddComponent<SolidObject>();
        });
        pw.Step();
        built.SetActive(true);
        pw.RunSeconds(1f);
        Assert.True(solid.IsTrigger);
        Assert.True(built.GetComponent<SolidObject>()!.playerTrigger);

        player.Transform.Position = new Vector3(9f, 0.1f, 5f);
        pw.RunSeconds(0.2f);
        Assert.False(solid.IsTrigger);
        Assert.Null(built.GetComponent<SolidObject>());
    }

    [Fact]
    public void A_player_leaving_right_after_any_entry_does_not_count_as_leaving()
    {
        GameObject built = null!, player = null!, client = null!;
        BoxCollider solid = null!;
        var pw = ProductWorld.Create((_, scene) =>
        {
            player = Walker(scene, "Walker", new Vector3(5f, 0.1f, 5f));
            player.Tag = Tags.Player;

            client = Walker(scene, "Client", new Vector3(30f, 0.1f, 5f));

            (built, solid) = Counter(scene);
            built.AddComponent<SolidObject>();
        });
        pw.RunSeconds(1f);

        // A client walks in, and the player steps out right after: the object stays passable.
        client.Transform.Position = new Vector3(5.5f, 0.1f, 5f);
        // Only two frames separate the client's entry from the player's exit, so that exit is
        // ignored: the object stays passable and playerTrigger stays set although the player has
        // gone.
        pw.Step(2);
        player.Transform.Position = new Vector3(9f, 0.1f, 5f);
        pw.RunSeconds(1f);
        SolidObject? still = built.GetComponent<SolidObject>();
        Assert.NotNull(still);
        Assert.True(still!.playerTrigger);
        Assert.True(solid.IsTrigger);

        // In again and out after a while: now it counts.
        player.Transform.Position = new Vector3(5f, 0.1f, 5f);
        // Half a second inside is long enough for the next exit to count. The client still stands
        // in the box, so only the player's leaving makes it solid.
        pw.RunSeconds(0.5f);
        player.Transform.Position = new Vector3(9f, 0.1f, 5f);
        pw.RunSeconds(0.2f);
        Assert.False(solid.IsTrigger);
        Assert.Null(built.GetComponent<SolidObject>());
    }
}
