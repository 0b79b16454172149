
/*
 * Puts different InteractArea settings into one small level text and checks which the level check
 * accepts: a mode switched on needs its matching reference, and the two modes exclude each other.
 */
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Products;

public sealed class InteractAreaRuleTests
{
    private const string Level = """
        templates:
          - name: HotDog
            components:
              - MeshRenderer
        objects:
          - name: Catalogue
            components:
              - ProductInstance: { productArray: [{ type: hotDog, prefab: "@Templates/HotDog", cost: 5 }] }
          - name: Grill
            components:
              - ProductFactory: { type: hotDog }
              - Trash
              - InteractArea: { {mode} }
        """;

    [Theory]
    [InlineData("productFactory: true, _productFactory: \"@Grill\"", null)]
    [InlineData("trash: true, _trash: \"@Grill\", loop: true", null)]
    [InlineData("delay: 1", null)]
    [InlineData("productFactory: true", "needs _productFactory")]
    [InlineData("trash: true", "needs _trash")]
    [InlineData("productFactory: true, _productFactory: \"@Grill\", trash: true, _trash: \"@Grill\"", "not both")]
    public void A_point_must_have_the_action_its_mode_names(string mode, string? fault)
    {
        // A null fault marks a row that must load. When an error comes back it must name the
        // object at fault; otherwise there is no path to compare.
        if (LevelCheck.Expect(Level.Replace("{mode}", mode), "venue.yaml", fault) is { } error)
            Assert.Equal("Grill", error.ObjectPath);
    }
}
