namespace Sundeck.Engine.Scenes.Building;

/// <summary>
/// A scene written in code, for tests and small fixtures: the same objects, templates and components a scene file
/// describes. The description is kept, so <see cref="Populate"/> builds it afresh for every load and reload.
/// Component set-up call-backs run after every object and component of the scene exists (references can be
/// taken through the <see cref="SceneBuildContext"/>) and before any Awake.
/// <code>
/// new SceneBuilder("shop")
///     .Template("Bill", t =&gt; t.With&lt;MeshRenderer&gt;())
///     .Object("Player", o =&gt; o.Tag("Player").At(0, 0.1f, -2)
///         .With&lt;PlayerMovement&gt;((c, s) =&gt; { c.speed = 3; c._joystick = s.Get&lt;Joystick&gt;("UI/Joystick"); })
///         .Child("Interact", i =&gt; i.With&lt;SphereCollider&gt;(c =&gt; c.IsTrigger = true)));
/// </code>
/// </summary>
public sealed class SceneBuilder(string name) : ISceneSource
{
    private readonly List<ObjectBuilder> _templates = [];
    private readonly List<ObjectBuilder> _objects = [];

    public string Name { get; } = name;

    /// <summary>Adds a live root object, in scene order.</summary>
    public SceneBuilder Object(string name, Action<ObjectBuilder>? build = null)
    {
        _objects.Add(Describe(name, build));
        return this;
    }

    /// <summary>Adds a template root (cloned at run time, found with <see cref="Scene.FindTemplate"/>).</summary>
    public SceneBuilder Template(string name, Action<ObjectBuilder>? build = null)
    {
        _templates.Add(Describe(name, build));
        return this;
    }

    public void Populate(Scene scene)
    {
        var context = new SceneBuildContext(scene);
        var setups = new List<Action>();
        foreach (ObjectBuilder t in _templates) context.AddTemplate(t.Create(scene, null, true, setups, context));
        foreach (ObjectBuilder o in _objects) context.AddRoot(o.Create(scene, null, false, setups, context));
        foreach (Action setup in setups) setup();
    }

    private static ObjectBuilder Describe(string name, Action<ObjectBuilder>? build)
    {
        var b = new ObjectBuilder(name);
        build?.Invoke(b);
        return b;
    }
}
