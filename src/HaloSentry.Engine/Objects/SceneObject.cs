namespace HaloSentry.Engine;

/// <summary>
/// A named object of the current scene with a transform, components and children.
/// Created objects join the active scene at once; destruction is deferred to the end of the frame.
/// </summary>
public sealed class SceneObject
{
    static int nextSeq;

    internal readonly List<Component> components = new();
    bool activeSelf = true;
    internal bool destroyPending;
    internal readonly int seq;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; private set; }
    public Scene Scene { get; }
    public bool IsDestroyed { get; internal set; }

    public SceneObject(string name = "SceneObject")
    {
        Name = name;
        seq = Interlocked.Increment(ref nextSeq);
        Transform = new Transform(this);
        Scene = GameRuntime.Current.ActiveScene;
        Scene.AddRoot(this);
        Scene.Register(this);
    }

    /// <summary>Creation order, used as the last tie-breaker of drawing.</summary>
    public int CreationOrder => seq;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        GameRuntime.Current.OnActiveChanged(this);
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Turns the plain transform into a rectangle transform, keeping placement, parent and children.</summary>
    public RectTransform GetOrAddRectTransform()
    {
        if (Transform is RectTransform rt) return rt;
        var old = Transform;
        var nt = new RectTransform(this);
        nt.parent = old.parent;
        nt.CopyFrom(old);
        if (old.parent != null) old.parent.children[old.parent.children.IndexOf(old)] = nt;
        foreach (var c in old.children) { nt.children.Add(c); c.parent = nt; }
        old.children.Clear();
        Transform = nt;
        return nt;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object \"{Name}\".");
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    internal void AddComponentInstance(Component c)
    {
        c.SceneObject = this;
        components.Add(c);
        GameRuntime.Current.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) yield return t;
    }

    public IReadOnlyList<Component> Components => components;

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IEnumerable<SceneObject> Children => Transform.children.Select(c => c.SceneObject).ToArray();

    public SceneObject? Parent => Transform.parent?.SceneObject;

    /// <summary>
    /// Finds a child or descendant by name: the direct children first, then each child's subtree in turn,
    /// depth-first (so anything under the first child, however deep, wins over a grandchild under the second).
    /// </summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in Transform.children)
            if (c.SceneObject.Name == name && !c.SceneObject.IsDestroyed) return c.SceneObject;
        foreach (var c in Transform.children)
        {
            var f = c.SceneObject.FindChild(name);
            if (f != null) return f;
        }
        return null;
    }

    internal void OnHierarchyChanged() => GameRuntime.Current.OnHierarchyChanged(this);

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.destroyPending) return;
        obj.destroyPending = true;
        GameRuntime.Current.QueueDestroy(obj);
    }

    /// <summary>The first active object of the current scene with this name, or null.</summary>
    public static SceneObject? Find(string name) => GameRuntime.Current.ActiveScene.Find(name);

    public override string ToString() => Name;
}
