
/*
 * Checks the rules a level must meet for its StaffControl components, by passing a small YAML
 * venue to LevelCheck.Expect. Court is a well-formed centre with id 0 and stays the same
 * throughout, while each case supplies the properties of a second centre, Bar. A case names either
 * part of the expected fault or null for a level that has none.
 */
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Staff;

public sealed class StaffControlRuleTests
{
    /// <summary>
    /// The string is not interpolated, so {bar} stays as text until the test replaces it. The
    /// braces around it belong to the YAML mapping: the row "id: 1" gives StaffControl: { id: 1 }.
    /// Loafer has no StaffBehaviour, which makes it the unfit template, and Grill and Tank make
    /// different products so that a shelf can mismatch its factory.
    /// </summary>
    private const string Level = """
        templates:
          - name: HotDog
            components: [MeshRenderer]
          - name: Fish
            components: [MeshRenderer]
          - name: Worker
            components:
              - NavAgent
              - Animator
              - CarryInstance: { staff: true, _staffBehaviour: "@." }
              - StaffBehaviour: { _carryInstance: "@.", _agent: "@.", _animator: "@.", _interactBehaviour: "@Interact", _putBehaviour: "@Put" }
            children:
              - { name: Interact, components: [{ SphereCollider: { isTrigger: true } }, { InteractBehaviour: { staff: true } }] }
              - { name: Put, components: [{ SphereCollider: { isTrigger: true } }, PutBehaviour] }
          - name: Loafer
            components: [Animator]
        objects:
          - name: Catalogue
            components:
              - ProductInstance: { productArray: [{ type: hotDog, prefab: "@Templates/HotDog", cost: 5 }, { type: fish, prefab: "@Templates/Fish", cost: 8 }] }
          - name: Grill
            components:
              - ProductFactory: { type: hotDog }
              - InteractArea: { productFactory: true, _productFactory: "@Grill" }
          - name: Tank
            components:
              - ProductFactory: { type: fish }
              - InteractArea: { productFactory: true, _productFactory: "@Tank" }
          - name: HotDogShelf
            components: [{ StackArea: { type: hotDog } }]
          - name: FishShelf
            components: [{ StackArea: { type: fish } }]
          - name: Court
            components:
              - StaffControl: { id: 0, staffPrefab: "@Templates/Worker", factoryInteractive: "@Grill", serviceStackArray: ["@HotDogShelf"] }
          - name: Bar
            components:
              - StaffControl: { {bar} }
        """;

    /// <summary>
    /// The second row shows that a centre with neither factory nor shelves is accepted; shelves
    /// without their factory are not. In the fourth row HotDogShelf suits the Grill, so only
    /// FishShelf is named.
    /// </summary>
    [Theory]
    [InlineData("id: 1, staffPrefab: \"@Templates/Worker\", additionalFactoryInteractive: \"@Tank\", additionalServiceStackArray: [\"@FishShelf\"]", null)]
    [InlineData("id: 1, staffPrefab: \"@Templates/Worker\"", null)]
    [InlineData("id: 0, staffPrefab: \"@Templates/Worker\"", "id 0 is already used by Court")]
    [InlineData("id: 1, staffPrefab: \"@Templates/Worker\", factoryInteractive: \"@Grill\", serviceStackArray: [\"@HotDogShelf\", \"@FishShelf\"]", "shelf 'FishShelf' takes fish but factoryInteractive makes hotDog")]
    [InlineData("id: 1, staffPrefab: \"@Templates/Worker\", additionalServiceStackArray: [\"@FishShelf\"]", "needs additionalFactoryInteractive")]
    [InlineData("id: 1, staffPrefab: \"@Templates/Loafer\"", "has no StaffBehaviour")]
    [InlineData("id: 1", "needs staffPrefab")]
    public void A_staff_centre_needs_its_own_id_a_worker_template_and_shelves_that_take_what_their_factory_makes(string bar, string? fault)
    {
        // The pattern matches only when an error comes back, so rows without a fault skip the path
        // check. With the duplicate id, the error is placed on Bar while its text names Court, the
        // holder of id 0.
        if (LevelCheck.Expect(Level.Replace("{bar}", bar), "venue.yaml", fault) is { } error)
            Assert.Equal("Bar", error.ObjectPath);
    }
}
