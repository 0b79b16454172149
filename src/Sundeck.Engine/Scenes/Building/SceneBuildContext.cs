namespace Sundeck.Engine.Scenes.Building;

/// <summary>
/// What a <see cref="SceneBuilder"/> set-up call-back can reach: every object of the scene being built, by path
/// from a live root ("UI/Joystick") or from a template ("Templates/Bill"). Valid only during the set-up call-backs.
/// </summary>
public sealed class SceneBuildContext
{
    private readonly List<GameObject> _roots = [];
    private readonly List<GameObject> _templates = [];

    internal SceneBuildContext(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    internal void AddRoot(GameObject root) => _roots.Add(root);

    internal void AddTemplate(GameObject template) => _templates.Add(template);

    /// <summary>The object at a path; throws when there is none (a fault in the test's own scene).</summary>
    public GameObject Find(string path)
    {
        bool template = path.StartsWith(SceneLoader.TemplatesRoot + "/", StringComparison.Ordinal);
        string rest = template ? path[(SceneLoader.TemplatesRoot.Length + 1)..] : path;
        int slash = rest.IndexOf('/');
        string rootName = slash < 0 ? rest : rest[..slash];
        foreach (GameObject root in template ? _templates : _roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            Transform? t = root.Transform.Find(rest[(slash + 1)..]);
            if (t != null) return t.GameObject;
        }
        throw new ArgumentException($"Scene '{Scene.Name}' has no object '{path}'.", nameof(path));
    }

    /// <summary>The one component of type <typeparamref name="T"/> on the object at a path; throws when it has none.</summary>
    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new ArgumentException($"'{path}' has no {typeof(T).Name}.", nameof(path));

    public Transform TransformOf(string path) => Find(path).Transform;
}
