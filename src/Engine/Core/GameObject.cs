namespace Vexa.Engine;

/// <summary>A node of the scene: name, tag, active flag, transform, children and components.</summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    internal bool _activeInHierarchy = true;
    internal bool _destroyed;
    internal bool _destroyPending;
    internal readonly List<Component> _components = new(4);
    internal SceneSlot _slot;

    /// <summary>A new root object in the runtime entered on this thread (the one building or ticking).</summary>
    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        Runtime = Runtime.Current;
        Runtime.RegisterRoot(this);
    }

    public string Name { get; set; }
    /// <summary>The runtime this object lives in.</summary>
    public Runtime Runtime { get; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>The template this object was built from, when it is a template's root.</summary>
    public Template? SourceTemplate { get; internal set; }

    /// <summary>Kept alive across scene loads (only meaningful on root objects).</summary>
    public bool SurvivesSceneLoad => _slot == SceneSlot.Persistent;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !_destroyed;
    public bool IsAlive => !_destroyed;
    public bool IsDestroyed => _destroyed;
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        _activeSelf = value;
        Runtime.RefreshActive(this);
    }

    /// <summary>Adds a component; it is made, woken and enabled in this object's runtime.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        using var entered = Runtime.Enter();
        return Runtime.AddComponent(this, new T(), null);
    }

    /// <summary>Adds a component and lets authoring code set its fields before it is created.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        using var entered = Runtime.Enter();
        var c = new T();
        return Runtime.AddComponent(this, c, () => configure(c));
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c._destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c._destroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>First matching component on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>First matching component on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        var children = Transform.Children; // indexed: a foreach over the interface would allocate
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) in the same order; allocates nothing once it has grown.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        Collect(this, into, includeInactive);
    }

    internal static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        foreach (var c in go._components)
            if (!c._destroyed && c is T t) list.Add(t);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, list, includeInactive);
    }

    /// <summary>Depth-first walk of this object and every descendant.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToArray())
            foreach (var d in child.GameObject.SelfAndDescendants())
                yield return d;
    }

    public override string ToString() => Name;
}

internal enum SceneSlot { Scene, Persistent }
