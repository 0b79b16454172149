using Sundeck.Engine.Scenes.Plans;

namespace Sundeck.Engine.Scenes.Building;

/// <summary>
/// Creates checked object trees in a scene: every object and component first, then the transforms and fields,
/// so references may point anywhere in the file. In a trial build the live objects are made as templates too
/// (nothing wakes), and a setter that throws becomes an error at its line instead of an exception.
/// </summary>
internal sealed class SceneInstantiator(Scene scene, bool trial)
{
    private readonly BuildState _state = new();
    private readonly List<(Component component, ComponentNode node)> _created = [];

    /// <summary>Setter failures of a trial build, with the place they were written.</summary>
    public List<(ComponentNode node, FieldBinding binding, Exception error)> Failures { get; } = [];

    public IReadOnlyList<(Component component, ComponentNode node)> Created => _created;

    public void Build(IReadOnlyList<ObjectNode> templates, IReadOnlyList<ObjectNode> objects)
    {
        foreach (ObjectNode t in templates) Create(t, null, true);
        foreach (ObjectNode o in objects) Create(o, null, trial);
        foreach ((Component component, ComponentNode node) in _created)
        {
            foreach (FieldBinding b in node.Bindings)
            {
                try
                {
                    b.Member.SetValue(component, b.Plan.Create(_state, b.Member.GetValue(component)));
                }
                catch (Exception e) when (trial)
                {
                    Failures.Add((node, b, e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e));
                }
            }
        }
    }

    private void Create(ObjectNode node, Transform? parent, bool template)
    {
        GameObject go = template ? scene.CreateTemplate(node.Name, parent) : scene.CreateObject(node.Name, parent);
        go.Tag = node.Tag;
        if (!node.Active) go.SetActive(false);
        go.Transform.LocalPosition = node.Position;
        go.Transform.LocalRotation = node.Rotation;
        go.Transform.LocalScale = node.Scale;
        _state.Objects[node] = go;
        foreach (ComponentNode c in node.Components)
        {
            var component = (Component)Activator.CreateInstance(c.Type, nonPublic: true)!;
            go.AddComponent(component);
            _state.Components[c] = component;
            _created.Add((component, c));
        }
        foreach (ObjectNode child in node.Children) Create(child, go.Transform, template);
    }
}
