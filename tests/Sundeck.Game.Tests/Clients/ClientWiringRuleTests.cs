
/*
 * Checks the level rules that accept or refuse the wiring of service points, queues and client
 * managers. A fixed level holds a shelf, a counter with its line and several templates, plus one
 * Probe object into which each case writes a single component. LevelCheck.Expect receives the
 * finished text with the fault the case expects, where null stands for wiring that must be
 * accepted.
 */
using Sundeck.Game.Tests.Support;

namespace Sundeck.Game.Tests.Clients;

public sealed class ClientWiringRuleTests
{
    /// <summary>
    /// Probe comes last, and its component list is the 22nd line of this text, the number the test
    /// asserts, so a line added above it moves that number. Statue and Van lack the component that
    /// Client and Car carry, which gives the two prefab faults something to find.
    /// </summary>
    private const string Level = """
        templates:
          - name: HotDog
            components: [MeshRenderer]
          - name: Client
            components: [NavAgent, Animator, { ClientBehaviour: { _agent: "@." } }]
          - name: Statue
            components: [Animator]
          - name: Car
            components: [Animator, CarObject]
          - name: Van
            components: [Animator]
        objects:
          - name: Catalogue
            components: [{ ProductInstance: { productArray: [{ type: hotDog, prefab: "@Templates/HotDog", cost: 5 }] } }]
          - name: Shelf
            components: [{ StackArea: { type: hotDog } }]
          - name: Counter
            components:
              - ServiceBehaviour: { _stack: "@Shelf", _queue: "@Counter" }
              - QueueInstance: { type: service, _service: "@Counter" }
          - name: Probe
            components: [{ {probe} }]
        """;

    [Theory]
    [InlineData("ServiceBehaviour: { noStack: true }", null)]
    [InlineData("ServiceBehaviour: { _stack: \"@Shelf\", collaboration: [\"@Counter\"] }", null)]
    [InlineData("ClientManager: { clientPrefab: \"@Templates/Client\", carPrefab: \"@Templates/Car\" }", null)]
    [InlineData("ServiceBehaviour: {}", "needs _stack (the shelf it serves from) or noStack: true")]
    [InlineData("ServiceBehaviour: { noStack: true, collaboration: [\"@Probe\"] }", "collaboration lists the service point itself")]
    [InlineData("ServiceBehaviour: { noStack: true, _queue: \"@Counter\" }", "_queue 'Counter' must be a service line whose _service is this point")]
    [InlineData("ServiceBehaviour: { noStack: true, _cashRegistration: \"@Counter\" }", "_cashRegistration 'Counter' must be a cashRegister line")]
    [InlineData("QueueInstance: { type: service }", "a service line needs _service")]
    [InlineData("QueueInstance: { type: cashRegister }", "a cashRegister line needs _cashRegister")]
    [InlineData("ClientManager: { clientPrefab: \"@Templates/Statue\", carPrefab: \"@Templates/Car\" }", "clientPrefab 'Statue' has no ClientBehaviour")]
    [InlineData("ClientManager: { clientPrefab: \"@Templates/Client\", carPrefab: \"@Templates/Van\" }", "carPrefab 'Van' has no CarObject")]
    public void Client_wiring_that_would_hold_a_client_for_good_is_refused_at_its_line(string probe, string? fault)
    {
        // The location is compared when Expect hands back an error. Each probe text is a single
        // line, so the substitution leaves the line count as it was.
        if (LevelCheck.Expect(Level.Replace("{probe}", probe), "venue.yaml", fault) is { } error)
            Assert.Equal(("venue.yaml", "Probe", 22), (error.File, error.ObjectPath, error.Line));
    }
}
