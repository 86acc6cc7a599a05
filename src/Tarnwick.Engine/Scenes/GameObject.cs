using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// A node of the scene: a name, a transform, components and children. New objects join the
/// engine's current scene as roots.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    // Active here and in every parent. Kept up to date where any of those change (showing, hiding,
    // re-parenting, destroying), so the steps that ask it every frame for every component never walk up.
    private bool _activeInHierarchy = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        Engine = GameEngine.Current;
        Scene = Engine.Scene;
        if (parent != null)
            transform.SetParent(parent);
        else
            Scene.AttachRoot(this);
    }

    public string name;
    public Transform transform { get; }
    /// <summary>The engine whose scene holds this object.</summary>
    public GameEngine Engine { get; }
    internal Scene? Scene { get; private set; }

    /// <summary>Free-form tag the game can use to tell kinds of objects apart in hits.</summary>
    public string tag = "";

    public bool IsDestroyed { get; private set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>In its scene's list of root objects.</summary>
    internal bool IsRoot { get; set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveChanged(was);
    }

    /// <summary>Adds a component; <paramref name="configure"/> sets its fields before it is created.</summary>
    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        configure?.Invoke(component);
        Attach(component);
        return component;
    }

    /// <summary>Adds a component built elsewhere (with its fields already set).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>The first T on this object or below it, depth first; inactive children only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null)
                return own;
        }
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            yield break;
        foreach (var c in GetComponents<T>())
            yield return c;
        foreach (var child in transform.children.ToArray())
        {
            foreach (var c in child.gameObject.GetComponentsInChildren<T>(includeInactive))
                yield return c;
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> (emptied first) with every T on this object and below it, in the
    /// order the enumerating overload gives; reusing the list, a caller that looks every frame allocates nothing.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Gather(results, includeInactive);
    }

    private void Gather<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.Gather(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>Removes the object and its children at the end of the frame (or after scaled seconds).</summary>
    public static void Destroy(GameObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed)
            return;
        target.Engine.QueueDestroy(target, delaySeconds);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed)
            return;
        target.gameObject.Engine.QueueDestroy(target);
    }

    /// <summary>The first active object with this name in the current scene, depth first.</summary>
    public static GameObject? Find(string objectName) =>
        GameEngine.Current.Scene.AllObjects().FirstOrDefault(o => o.name == objectName && o.activeInHierarchy);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        GameEngine.Current.Scene.AllObjects()
            .Where(o => includeInactive || o.activeInHierarchy)
            .SelectMany(o => o.GetComponents<T>());

    public override string ToString() => name;

    private void Attach(Component component)
    {
        Engine.Scheduler.AssertMainThread("adding a component", component.GetType().Name);
        if (component.gameObject != null)
            throw new InvalidOperationException("a component belongs to one object");
        component.gameObject = this;
        _components.Add(component);
        Engine.OnComponentAdded(component);
    }

    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        RefreshActive();
        bool now = _activeInHierarchy;
        if (now == wasActive)
            return;
        PropagateActive(now);
    }

    private void PropagateActive(bool nowActive)
    {
        // What is told may add or remove components and children: both lists are walked as they were
        // when the change began, from rented copies, so showing and hiding objects (the trees about a
        // walking player) makes no garbage.
        var pool = System.Buffers.ArrayPool<Component>.Shared;
        int count = _components.Count;
        var components = pool.Rent(count);
        _components.CopyTo(components);
        try
        {
            for (int i = 0; i < count; i++)
                Engine.OnComponentActiveChanged(components[i], nowActive);
        }
        finally
        {
            pool.Return(components, clearArray: true);
        }

        var children = transform.children;
        count = children.Count;
        if (count == 0)
            return;
        var kids = System.Buffers.ArrayPool<Transform>.Shared.Rent(count);
        for (int i = 0; i < count; i++)
            kids[i] = children[i];
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (kids[i].gameObject._activeSelf)
                    kids[i].gameObject.PropagateActive(nowActive);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Transform>.Shared.Return(kids, clearArray: true);
        }
    }

    /// <summary>Works the flag out again from this object's own and its parent's, and its children's when it changed.</summary>
    private void RefreshActive()
    {
        bool now = _activeSelf && !IsDestroyed && (transform.parent?.gameObject._activeInHierarchy ?? true);
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.RefreshActive();
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        RefreshActive();
        transform.DetachFromParentForDestroy();
        Scene?.DetachRoot(this);
        Scene = null;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>A fresh object at a world position, for quick scene building.</summary>
    public static GameObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var o = new GameObject(name, parent);
        o.transform.position = position;
        return o;
    }
}
