/*
 * Ties components and a transform into a tree node owned by the world that is current at
 * construction. Parent links live in the transforms, so activity, paths and child searches are
 * worked out by walking them on each call. Components stay in the order they were added, and
 * searches pass over those marked for destruction but still listed. Once MarkDead has run, the
 * object reads as inactive whatever its own flag says.
 */
namespace PacketTiles.Runtime;

/// <summary>A named node of the scene: a transform, ordered children and components.</summary>
public sealed class GameObject : ITweenTarget
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        world = World.Current ?? throw new InvalidOperationException("No world is running.");
        this.name = name;
        transform = new Transform(this);
        world.Register(this);
        if (parent != null) transform.SetParent(parent);
    }

    public string name { get; set; }
    public Transform transform { get; }
    public World world { get; }

    /// <summary>False once the object has been removed from the world.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>Survives screen loads (root objects only).</summary>
    public bool IsPersistent { get; internal set; }

    internal bool DestroyPending { get; set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            // Starts at this object and climbs to the root, so one inactive ancestor is enough:
            // with "a" off, "a/b" gives false although its activeSelf is still true.
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return IsAlive;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The path from the root, names joined by "/".</summary>
    public string Path => transform.parent == null ? name : transform.parent.gameObject.Path + "/" + name;

    /// <summary>
    /// Flips only this object's flag and calls nothing on components; descendants follow because
    /// activeInHierarchy is computed when read.
    /// </summary>
    public void SetActive(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component whose fields <paramref name="configure"/> sets before its Awake, as a layout does.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var component = new T();
        _components.Add(component);
        // Must precede configure and Awake, since a component reaches its transform and world
        // through gameObject.
        component.Attach(this);
        configure?.Invoke(component);
        world.Register(component);
        // RunAwake logs an exception from Awake instead of passing it on, so the component is
        // still returned and stays attached.
        component.RunAwake();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.DestroyPending) return match;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        // Depth first: a child's whole subtree is searched before its next sibling, and the first
        // match ends the search.
        foreach (var child in transform.children)
            if (child.gameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Collect(this, found, includeInactive);
        return found;

        static void Collect(GameObject obj, List<T> into, bool includeInactive)
        {
            // An inactive object cuts off its whole subtree, as nothing below it can be active in
            // the hierarchy.
            if (!includeInactive && !obj.activeInHierarchy) return;
            foreach (var c in obj._components)
                if (c is T match && !c.DestroyPending) into.Add(match);
            foreach (var child in obj.transform.children) Collect(child.gameObject, into, includeInactive);
        }
    }

    /// <summary>The object at a path below this one ("a/b/c"), or null.</summary>
    public GameObject? Find(string path) => transform.Find(path)?.gameObject;

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void MarkDead() => IsAlive = false;

    public override string ToString() => Path;
}
