using Sundeck.Engine.Physics;

namespace Sundeck.Engine.Tests.Physics;

/// <summary>Writes every trigger call-back it gets as "owner+other" / "owner-other" into a shared list.</summary>
internal sealed class TriggerLog : Component
{
    public List<string> events = [];

    public Action<Collider>? onEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        events.Add($"{GameObject.Name}+{other.GameObject.Name}");
        onEnter?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => events.Add($"{GameObject.Name}-{other.GameObject.Name}");
}
