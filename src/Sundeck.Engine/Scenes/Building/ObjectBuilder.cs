/*
 * Records a tree of objects through chained calls and later turns it into real scene objects. The
 * chained methods only store values: a repeated tag, placement or scale call replaces the earlier
 * one, while components and children accumulate in call order. Create then walks the tree, parent
 * first, making objects and components at once but only queueing the set-up actions in the
 * caller's list. For live objects the caller must keep a scene batch open until those actions have
 * run, or components wake with their fields unset.
 */
using System.Numerics;

namespace Sundeck.Engine.Scenes.Building;

/// <summary>The description of one object of a <see cref="SceneBuilder"/>: transform, tag, components, children.</summary>
public sealed class ObjectBuilder
{
    private readonly List<(Type type, Action<Component, SceneBuildContext>? setup)> _components = [];
    private readonly List<ObjectBuilder> _children = [];
    private string _tag = "Untagged";
    private bool _active = true;
    private Vector3 _position;
    /// <summary>
    /// A default Quaternion is all zeros, which is no rotation, and a default scale would be zero,
    /// so both need explicit starting values.
    /// </summary>
    private Quaternion _rotation = Quaternion.Identity;
    private Vector3 _scale = Vector3.One;

    internal ObjectBuilder(string name) => Name = name;

    public string Name { get; }

    public ObjectBuilder Tag(string tag)
    {
        _tag = tag;
        return this;
    }

    /// <summary>Local position.</summary>
    public ObjectBuilder At(float x, float y, float z) => At(new Vector3(x, y, z));

    public ObjectBuilder At(Vector3 position)
    {
        _position = position;
        return this;
    }

    /// <summary>Local rotation from Euler degrees.</summary>
    public ObjectBuilder Rotated(float x, float y, float z)
    {
        _rotation = VectorMath.Euler(x, y, z);
        return this;
    }

    public ObjectBuilder Scaled(float uniform) => Scaled(uniform, uniform, uniform);

    public ObjectBuilder Scaled(float x, float y, float z)
    {
        _scale = new Vector3(x, y, z);
        return this;
    }

    /// <summary>Starts inactive (its components do not wake until it is activated).</summary>
    public ObjectBuilder Inactive()
    {
        _active = false;
        return this;
    }

    /// <summary>Adds a component; <paramref name="setup"/> sets its fields once the whole scene exists, before Awake.</summary>
    public ObjectBuilder With<T>(Action<T>? setup = null) where T : Component, new()
    {
        // A null set-up stays null so that Create queues nothing for it; the cast holds because
        // Create makes the component from the type stored beside it.
        _components.Add((typeof(T), setup == null ? null : (c, _) => setup((T)c)));
        return this;
    }

    /// <summary>Adds a component whose set-up can take references through the scene context.</summary>
    public ObjectBuilder With<T>(Action<T, SceneBuildContext> setup) where T : Component, new()
    {
        _components.Add((typeof(T), (c, s) => setup((T)c, s)));
        return this;
    }

    /// <summary>
    /// Runs build immediately and returns this object, not the child, so grandchildren must be
    /// described inside build.
    /// </summary>
    public ObjectBuilder Child(string name, Action<ObjectBuilder>? build = null)
    {
        var child = new ObjectBuilder(name);
        build?.Invoke(child);
        _children.Add(child);
        return this;
    }

    internal GameObject Create(Scene scene, Transform? parent, bool template, List<Action> setups, SceneBuildContext context)
    {
        GameObject go = template ? scene.CreateTemplate(Name, parent) : scene.CreateObject(Name, parent);
        go.Tag = _tag;
        if (!_active) go.SetActive(false);
        go.Transform.LocalPosition = _position;
        go.Transform.LocalRotation = _rotation;
        go.Transform.LocalScale = _scale;
        foreach ((Type type, Action<Component, SceneBuildContext>? setup) in _components)
        {
            Component c = go.AddComponent(type);
            // Deferred so that a set-up can refer to objects created later in the walk, such as a
            // parent's component pointing at its child.
            if (setup != null) setups.Add(() => setup(c, context));
        }
        foreach (ObjectBuilder child in _children) child.Create(scene, go.Transform, template, setups, context);
        return go;
    }
}
