namespace Platform;

/// <summary>A node of the scene: name, tag, layer, activation and a list of components, the first being its <see cref="Transform"/>.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> Components = new();
    bool activeSelf = true;
    /// <summary>Built inside a construction scope that has not finished yet.</summary>
    internal bool Pending;
    int layer;

    /// <summary>The scene that owns this object; null for templates, which never receive callbacks.</summary>
    public Scene? Scene { get; internal set; }

    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>True for a template or a part of one (never live).</summary>
    public bool IsTemplate => Scene is null;

    public GameObject(string name = "GameObject") : this(name, Runtime.SceneForNewObjects()) { }

    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform();
        Transform.Attach(this);
        Components.Add(Transform);
        scene?.AddRoot(this);
        if (scene is not null) Runtime.OnObjectCreated(this);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Updates the whole subtree's state first and only then calls the components, top down, so a component
    /// waking on activation already sees its children active (a vehicle measuring its renderers, say).
    /// </summary>
    internal void RefreshActiveInHierarchy()
    {
        // Components called here may switch other objects: each nested refresh takes a list of its own.
        var changed = spareChangeLists.Count > 0 ? spareChangeLists.Pop() : new List<GameObject>();
        CollectActivationChanges(changed);
        foreach (var go in changed)
        {
            if (go.ActiveInHierarchy) Runtime.OnActivated(go);
            else Runtime.OnDeactivated(go);
        }
        changed.Clear();
        spareChangeLists.Push(changed);
    }

    /// <summary>Lists for <see cref="RefreshActiveInHierarchy"/>, so switching an object allocates nothing.</summary>
    static readonly Stack<List<GameObject>> spareChangeLists = new();

    void CollectActivationChanges(List<GameObject> changed)
    {
        var parent = Transform.Parent;
        bool now = activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        changed.Add(this);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectActivationChanges(changed);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    internal Component AddComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("an object has exactly one Transform");
        component.Attach(this);
        Components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => Components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].DestroyRequested) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        CollectOwn(result);
        return result.ToArray();
    }

    internal void CollectOwn<T>(List<T> into) where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].DestroyRequested) into.Add(t);
    }

    /// <summary>Depth first, this object first, children in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectOwn(into);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>This object first, then each ancestor up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.GameObject.ActiveInHierarchy) t.GameObject.CollectOwn(result);
        return result.ToArray();
    }

    /// <summary>Every live object with the tag, active ones only.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var root in SceneManager.AllLiveRoots())
            root.CollectTagged(tag, result);
        return result.ToArray();
    }

    public static GameObject? FindWithTag(string tag)
    {
        var all = FindGameObjectsWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>The first live object with the name, active ones only.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var root in SceneManager.AllLiveRoots())
        {
            var found = root.FindNamed(name);
            if (found is not null) return found;
        }
        return null;
    }

    GameObject? FindNamed(string name)
    {
        if (!ActiveInHierarchy || DestroyRequested) return null;
        if (Name == name) return this;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.FindNamed(name);
            if (found is not null) return found;
        }
        return null;
    }

    void CollectTagged(string tag, List<GameObject> into)
    {
        if (!ActiveInHierarchy || DestroyRequested) return;
        if (Tag == tag) into.Add(this);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectTagged(tag, into);
    }

    /// <summary>Every component of the type in the live scenes; inactive objects and disabled behaviours only when asked.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var root in SceneManager.AllLiveRoots())
            root.CollectInChildren(result, includeInactive);
        if (!includeInactive)
            result.RemoveAll(c => c is Behaviour b && !b.Enabled);
        return result.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }
}
