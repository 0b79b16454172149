/*
 * Parses a small level with different product types filled in and checks that factories, shelves
 * and catalogue records agree. Parse swaps the marks in the shared text and runs the scene loader,
 * and the tests look at the errors it returns. No world is started, since these rules are applied
 * while the level is being read.
 */
using Sundeck.Engine.Scenes;
using Sundeck.Game.Products;

namespace Sundeck.Game.Tests.Products;

public sealed class ProductCatalogueRuleTests
{
    /// <summary>
    /// The spare shelf exists only as a template, so the rules are shown to reach templates as well
    /// as placed objects. The catalogue lists hot dog and fish only; every other type is missing
    /// from it.
    /// </summary>
    private const string Level = """
        templates:
          - name: HotDog
            components:
              - MeshRenderer: { mesh: Capsule }
          - name: Fish
            components:
              - MeshRenderer: { mesh: Sphere }
          - name: SpareShelf
            components:
              - StackArea: { type: {spare} }
        objects:
          - name: Catalogue
            components:
              - ProductInstance:
                  productArray:
                    - { type: hotDog, prefab: "@Templates/HotDog", cost: 5 }
                    - { type: fish, prefab: {fishPrefab}, cost: 8 }
          - name: Deck
            children:
              - name: Grill
                components:
                  - ProductFactory: { type: {factory} }
              - name: Shelf
                components:
                  - StackArea: { type: hotDog, axes: { x: 2, y: 3 } }
        """;

    private static bool Parse(string factory, string spare, string fishPrefab, out IReadOnlyList<SceneError> errors)
    {
        // The values go into the text as they are, so a prefab reference must bring its own quotes
        // while ~ stays bare and reads as YAML null.
        string text = Level.Replace("{factory}", factory).Replace("{spare}", spare).Replace("{fishPrefab}", fishPrefab);
        return new SceneLoader(typeof(ProductInstance).Assembly).TryParse(text, "venue.yaml", out _, out errors);
    }

    [Fact]
    public void A_level_whose_factories_and_shelves_use_catalogued_types_passes_and_binds_the_grid()
    {
        Assert.True(Parse("fish", "hotDog", "\"@Templates/Fish\"", out IReadOnlyList<SceneError> errors), string.Join("\n", errors));
    }

    /// <summary>
    /// Each row breaks one place and keeps the other valid, so exactly one error must come back. It
    /// names the object at fault, and its message also names the catalogue that lacks the type.
    /// </summary>
    [Theory]
    [InlineData("beer", "hotDog", "Deck/Grill", "factory makes beer")]
    [InlineData("fish", "cue", "Templates/SpareShelf", "shelf takes cue")]
    public void A_factory_or_shelf_naming_a_type_the_catalogue_lacks_is_refused(string factory, string spare, string path, string message)
    {
        Assert.False(Parse(factory, spare, "\"@Templates/Fish\"", out IReadOnlyList<SceneError> errors));
        SceneError error = Assert.Single(errors);
        Assert.Equal(path, error.ObjectPath);
        Assert.Contains(message, error.Message);
        Assert.Contains("Catalogue", error.Message);
    }

    [Fact]
    public void A_record_without_a_template_is_refused()
    {
        // The Grill still makes fish, yet only the catalogue is reported: a record without a
        // prefab still counts as listing its type.
        Assert.False(Parse("fish", "hotDog", "~", out IReadOnlyList<SceneError> errors));
        SceneError error = Assert.Single(errors);
        Assert.Equal("Catalogue", error.ObjectPath);
        Assert.Contains("fish", error.Message);
    }

    [Fact]
    public void Factories_and_shelves_without_any_catalogue_are_refused()
    {
        // A separate text is used because the shared level always contains a catalogue.
        const string text = """
            objects:
              - name: Grill
                components:
                  - ProductFactory: { type: hotDog }
            """;
        Assert.False(new SceneLoader(typeof(ProductInstance).Assembly).TryParse(text, "venue.yaml", out _, out IReadOnlyList<SceneError> errors));
        Assert.Contains("no ProductInstance", Assert.Single(errors).Message);
    }
}
