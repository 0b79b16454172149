namespace Sundeck.Engine.Scenes.Checking;

/// <summary>
/// What an <see cref="ISceneRule"/> sees: every component of the file in file order (templates first, then the
/// live objects), each with its source location. The components are a trial build: their Awake has not run and
/// they are never part of a running scene, so a rule must only read them.
/// </summary>
public sealed class SceneCheckContext
{
    private readonly Dictionary<Component, SceneComponentInfo> _byComponent = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneError> _errors;

    internal SceneCheckContext(string file, IReadOnlyList<SceneComponentInfo> components, List<SceneError> errors)
    {
        File = file;
        Components = components;
        _errors = errors;
        foreach (SceneComponentInfo info in components) _byComponent[info.Component] = info;
    }

    /// <summary>The file as it was named to the loader.</summary>
    public string File { get; }

    public IReadOnlyList<SceneComponentInfo> Components { get; }

    /// <summary>The components of type <typeparamref name="T"/> (or derived), in file order.</summary>
    public List<T> ComponentsOf<T>(bool includeTemplates = true) where T : class
    {
        var list = new List<T>();
        foreach (SceneComponentInfo info in Components)
            if (info.Component is T t && (includeTemplates || !info.InTemplate)) list.Add(t);
        return list;
    }

    /// <summary>Where a component of this file was written.</summary>
    public SceneComponentInfo Locate(Component component) =>
        _byComponent.TryGetValue(component, out SceneComponentInfo? info)
            ? info
            : throw new ArgumentException("The component does not come from this scene file.", nameof(component));

    /// <summary>Reports a fault of the component's object's tag at the tag's line (the component's, when no tag is written).</summary>
    public void TagError(Component component, string message)
    {
        SceneComponentInfo info = Locate(component);
        if (info.TagMark is not SourceMark mark) Error(component, message);
        else _errors.Add(new SceneError(mark.File, mark.Line, mark.Column, info.ObjectPath, message));
    }

    /// <summary>Reports a fault at the component's place in the file; the scene is refused.</summary>
    public void Error(Component component, string message)
    {
        SceneComponentInfo info = Locate(component);
        _errors.Add(new SceneError(info.File, info.Line, info.Column, info.ObjectPath, message));
    }
}
