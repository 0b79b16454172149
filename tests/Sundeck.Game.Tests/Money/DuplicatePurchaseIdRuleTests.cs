/*
 * Checks that loading a level fails when two placed PurchaseArea components share an id, and that
 * the error points at the second one and names the first. Parse fills in the Counter's id and runs
 * the level through SceneLoader, so one text serves both the clashing and the passing case.
 */
using Sundeck.Engine.Scenes;
using Sundeck.Game.Money;

namespace Sundeck.Game.Tests.Money;

public sealed class DuplicatePurchaseIdRuleTests
{
    /// <summary>
    /// Spare repeats the Grill's id on purpose, to show that templates are exempt. Adding or
    /// removing lines above the Counter's area shifts the error line expected below.
    /// </summary>
    private const string Level = """
        templates:
          - name: Spare
            components:
              - PurchaseArea: { id: 1 }
        objects:
          - name: Deck
            children:
              - name: Grill
                components:
                  - PurchaseArea: { id: 1, cost: 20 }
              - name: Counter
                components:
                  - PurchaseArea: { id: {0}, cost: 60 }
              - name: Register
                components:
                  - PurchaseArea: { id: 2, cost: 90 }
        """;

    /// <summary>
    /// Plain replacement is used because the braces of the YAML mappings would be read as
    /// placeholders by string.Format.
    /// </summary>
    private static bool Parse(int counterId, out IReadOnlyList<SceneError> errors) =>
        new SceneLoader(typeof(PurchaseArea).Assembly).TryParse(Level.Replace("{0}", counterId.ToString()), "venue.yaml", out _, out errors);

    [Fact]
    public void A_level_with_two_areas_sharing_an_id_is_refused_naming_both()
    {
        Assert.False(Parse(1, out IReadOnlyList<SceneError> errors));
        SceneError error = Assert.Single(errors);
        Assert.Equal("Deck/Counter", error.ObjectPath);
        Assert.Contains("Deck/Grill", error.Message);
        Assert.Contains("id 1", error.Message);
        Assert.Equal(13, error.Line); // the line of the repeating component
    }

    [Fact]
    public void Distinct_ids_pass_and_template_areas_are_not_counted()
    {
        Assert.True(Parse(3, out IReadOnlyList<SceneError> errors), string.Join("\n", errors));
    }
}
