
/*
 * Feeds small level texts to LevelCheck and expects faulty tutorial wiring to be refused with a
 * given message, file and object path. Each case fills two gaps in one shared level: the
 * tutorial's second step and the components of the object Hint. The first case is the valid one.
 */
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Tutorial;

public sealed class TutorialWiringRuleTests
{
    /// <summary>
    /// This raw string is not interpolated, so {step} and {hint} are plain text until the test
    /// replaces them. Step 0 already points at Shelf, which is what makes a second step at Shelf a
    /// duplicate.
    /// </summary>
    private const string Level = """
        templates:
          - name: HotDog
            components: [MeshRenderer]
        objects:
          - name: Catalogue
            components: [{ ProductInstance: { productArray: [{ type: hotDog, prefab: "@Templates/HotDog", cost: 5 }] } }]
          - name: Shelf
            components: [{ StackArea: { type: hotDog } }]
          - name: Fridge
            components: [{ StackArea: { type: hotDog } }]
          - name: Flagged
            components: [{ StackArea: { type: hotDog } }, TutorialTrigger]
          - name: Rock
          - name: Tutorial
            components:
              - TutorialManager: { contentStage: [{ contentOrder: [{ targetObject: "@Shelf" }, {step}] }] }
          - name: Hint
            components: {hint}
        """;

    private const string Shelf = "{ StackArea: { type: hotDog } }";
    private const string Content = "{ TutorialTrigger: { hasContent: true, _content: { context: \"Stock up\" } } }";

    /// <summary>
    /// A null path and fault mean that the level must pass. Otherwise path names the object blamed:
    /// Tutorial for a bad step, Hint for a bad trigger.
    /// </summary>
    [Theory]
    [InlineData("{ targetObject: \"@Fridge\" }", Shelf + ", " + Content, null, null)]
    [InlineData("{}", Shelf, "Tutorial", "contentStage[0] step 1 needs targetObject")]
    [InlineData("{ targetObject: \"@Rock\" }", Shelf, "Tutorial", "'Rock' is not a purchase area, an interaction point or a shelf")]
    [InlineData("{ targetObject: \"@Flagged\" }", Shelf, "Tutorial", "'Flagged' already carries a TutorialTrigger")]
    [InlineData("{ targetObject: \"@Shelf\" }", Shelf, "Tutorial", "step 1 has the target of step 0, 'Shelf'")]
    [InlineData("{ targetObject: \"@Fridge\" }", Shelf + ", { TutorialTrigger: { hasContent: true } }", "Hint", "needs _content, the hint it shows")]
    [InlineData("{ targetObject: \"@Fridge\" }", Content, "Hint", "needs a purchase area, an interaction point or a shelf on its object")]
    public void Tutorial_wiring_that_would_hold_a_stage_open_or_hide_a_hint_is_refused(string step, string hint, string? path, string? fault)
    {
        // The hint argument lists components without brackets, so they are added here to make a
        // YAML list.
        string level = Level.Replace("{step}", step).Replace("{hint}", "[" + hint + "]");
        if (LevelCheck.Expect(level, "stage0.yaml", fault) is { } error)
            Assert.Equal(("stage0.yaml", path), (error.File, error.ObjectPath));
    }
}
