namespace Tarnwick.Engine;

/// <summary>The objects of one loaded scene.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>Every object of the scene, depth first, active or not.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
        {
            foreach (var o in Walk(root))
                yield return o;
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject o)
    {
        yield return o;
        foreach (var child in o.transform.children.ToArray())
        {
            foreach (var d in Walk(child.gameObject))
                yield return d;
        }
    }

    private bool _tearingDown;

    // Islands hold ten thousand root objects: whether one is a root is kept on the object, so adding
    // and re-parenting never search the list.
    internal void AttachRoot(GameObject o)
    {
        if (o.IsRoot)
            return;
        o.IsRoot = true;
        _roots.Add(o);
    }

    internal void DetachRoot(GameObject o)
    {
        if (!o.IsRoot)
            return;
        o.IsRoot = false;
        if (!_tearingDown)
            _roots.Remove(o);
    }

    /// <summary>The whole scene goes: its objects stop leaving the root list one by one.</summary>
    internal void BeginTearDown() => _tearingDown = true;
}

/// <summary>The scenes one engine can build, by name; its composition root fills it before the first scene.</summary>
public sealed class SceneTable
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal Action<Scene> BuilderOf(string name) =>
        _builders.TryGetValue(name, out var b) ? b : throw new InvalidOperationException($"no scene named '{name}' is registered");
}

/// <summary>
/// Scene changes asked for by the running game. Loading is deferred to the end of the current frame;
/// the old scene's objects are destroyed first.
/// </summary>
public static class SceneLoader
{
    /// <summary>Asks for the scene to be loaded at the end of this frame.</summary>
    public static void LoadScene(string name) => GameEngine.Current.RequestScene(name);

    public static string ActiveSceneName => GameEngine.Current.Scene.Name;
}
