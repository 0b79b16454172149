/*
 * Checks that the scene loader refuses a level that could not be played and says where the fault
 * is. One small YAML level serves as a template: With fills its slots with playable values, except
 * for the one under test. TryParse must then return false with a single error, whose line, object
 * path and message are compared. The faults of other components are tried in a one-object level
 * built on the spot.
 */
using Sundeck.Engine.Scenes;
using Sundeck.Game.Player;

namespace Sundeck.Game.Tests.Flow;

/// <summary>
/// Levels that load but cannot be played are refused by the check, each fault at its file, line and object path:
/// numbers that are not finite, positions beyond the world, speeds and sizes past the limits, references a
/// component cannot work without, the player's tag.
/// </summary>
public sealed class PlayableLevelTests
{
    private const string Level = """
        objects:
          - name: Player
            tag: {tag}
            position: {position}
            scale: {scale}
            components:
              - CharacterController: { radius: {radius} }
              - PlayerMovement: { speed: {speed}, _characterController: {body} }
          - name: Deck
            components:
              - BoxCollider: { size: {size} }
          - name: Rail
            tag: {railTag}
            components:
              - BoxCollider
        """;

    /// <summary>
    /// Holds a value for each slot of the template; a slot without an entry here would stay in the
    /// text as a name in braces.
    /// </summary>
    private static readonly Dictionary<string, string> Playable = new()
    {
        ["tag"] = "Player",
        ["position"] = "[0, 0.1, -2]",
        ["scale"] = "1",
        ["radius"] = "0.35",
        ["speed"] = "3",
        ["body"] = "\"@Player\"",
        ["size"] = "[20, 0.2, 12]",
        ["railTag"] = "Untagged",
    };

    private static string With(string? slot, string? value)
    {
        string text = Level;
        // A null slot equals no key, so With(null, null) gives the fully playable level. The
        // braces are part of the searched text, which keeps {tag} from matching inside {railTag}.
        foreach ((string key, string playable) in Playable) text = text.Replace("{" + key + "}", key == slot ? value : playable);
        return text;
    }

    /// <summary>
    /// -1e39 is past the largest float, about 3.4e38, so it counts as not finite although it is
    /// written as a plain number. A scale of 5000 is inside the world's bounds of 10000 and meets
    /// the separate limit of 1000 times, while 2147483647 already fails the bounds.
    /// </summary>
    [Theory]
    // slot, value written, line, object path, what the refusal says
    [InlineData("speed", "1e5", 8, "Player", "1e5 is out of range: it is a speed (0 to 100 units a second)")]
    [InlineData("speed", "NaN", 8, "Player", "NaN is not a finite number")]
    [InlineData("speed", "-2", 8, "Player", "out of range")]
    [InlineData("position", "[-1e39, 0, 0]", 4, "Player", "-1e39 is not a finite number")]
    [InlineData("position", "[0, 0, 25000]", 4, "Player", "25000 lies beyond the world's bounds (-10000 to 10000 on every axis)")]
    [InlineData("position", "{ x: Infinity }", 4, "Player", "Infinity is not a finite number")]
    [InlineData("scale", "[2147483647, 1, 1]", 5, "Player", "beyond the world's bounds")]
    [InlineData("scale", "5000", 5, "Player", "scaled at most 1000 times")]
    [InlineData("radius", "-1", 7, "Player", "it is a size (0 to 1,000 units)")]
    [InlineData("size", "[1, 1, 2147483647]", 11, "Deck", "2147483647 lies beyond the world's bounds")]
    [InlineData("body", "null", 8, "Player", "PlayerMovement needs '_characterController' (the body it moves); it is set to nothing")]
    [InlineData("tag", "Playr", 3, "Player", "the player's object must be tagged \"Player\", not \"Playr\"")]
    [InlineData("railTag", "Player", 13, "Rail", "only one object may be tagged \"Player\"; 2 are")]
    public void A_level_that_cannot_be_played_is_refused_where_the_fault_is_written(string slot, string value, int line, string path, string fault)
    {
        var loader = new SceneLoader(typeof(PlayerTagRule).Assembly);
        // The untouched level has to load first, otherwise a fault in the template could pass for
        // the one put into the slot.
        Assert.True(loader.TryParse(With(null, null), "stage.yaml", out _, out IReadOnlyList<SceneError> none), string.Join("\n", none));

        Assert.False(loader.TryParse(With(slot, value), "stage.yaml", out _, out IReadOnlyList<SceneError> errors));

        SceneError error = Assert.Single(errors);
        Assert.Equal(("stage.yaml", line, path), (error.File, error.Line, error.ObjectPath));
        Assert.Contains(fault, error.Message);
    }

    [Theory]
    [InlineData("StaffManager: { helperCost: 2147483647 }", "field 'helperCost' on StaffManager: 2147483647 is out of range: it is a price ($0 to $99,999, what a wallet holds)")]
    [InlineData("ServiceBehaviour: { serviceCost: 100000 }", "field 'serviceCost' on ServiceBehaviour: 100000 is out of range: it is a price in bills (0 to 99,999 bills)")]
    [InlineData("ParticleEmitter: { speed: 1e5 }", "field 'speed' on ParticleEmitter: 1e5 is out of range")]
    [InlineData("TextLabel: { fontSize: -50 }", "it is a size (0 to 1,000 units)")]
    [InlineData("MoneyPool: { prefab: null }", "MoneyPool needs 'prefab' (the pile bill it clones); it is set to nothing")]
    [InlineData("ClientManager: { clientPrefab: \"@Till\", carPrefab: \"@Till\", turnInterval: [2.5, -1] }", "field 'turnInterval' on ClientManager, item 2: -1 is out of range: it is a time")]
    public void A_value_past_its_limit_or_a_missing_reference_of_any_component_is_refused(string component, string fault)
    {
        string level = $"objects:\n  - name: Till\n    components:\n      - {component}\n";

        Assert.False(new SceneLoader(typeof(PlayerTagRule).Assembly).TryParse(level, "stage.yaml", out _, out IReadOnlyList<SceneError> errors));

        SceneError error = Assert.Single(errors);
        Assert.Equal((4, "Till"), (error.Line, error.ObjectPath));
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void A_required_reference_left_out_is_named_with_what_it_is_for()
    {
        // Cuts the reference out of the filled-in text, which leaves { speed: 3 }. A key left out
        // is reported as "not set", a key written as null as "set to nothing".
        string level = With(null, null).Replace(", _characterController: \"@Player\"", "");

        Assert.False(new SceneLoader(typeof(PlayerTagRule).Assembly).TryParse(level, "stage.yaml", out _, out IReadOnlyList<SceneError> errors));

        Assert.Equal("PlayerMovement needs '_characterController' (the body it moves); it is not set", Assert.Single(errors).Message);
    }
}
