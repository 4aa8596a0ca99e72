namespace HaloSentry.Engine;

/// <summary>The objects of one loaded scene. Objects join it when created and leave it when destroyed.</summary>
public sealed class Scene
{
    readonly List<SceneObject> roots = new();
    readonly List<SceneObject> all = new();

    public string Name { get; }

    internal Scene(string name) => Name = name;

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>Every live object of the scene, in creation order.</summary>
    public IReadOnlyList<SceneObject> AllObjects => all;

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal void Register(SceneObject o) => all.Add(o);
    internal void Unregister(SceneObject o) => all.Remove(o);

    public SceneObject? Find(string name)
    {
        foreach (var o in all)
            if (o.Name == name && !o.IsDestroyed && !o.destroyPending && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>All live objects with this name, active or not.</summary>
    public IEnumerable<SceneObject> FindAll(string name) => all.Where(o => o.Name == name && !o.IsDestroyed).ToArray();

    public IEnumerable<T> FindComponents<T>() where T : class =>
        all.Where(o => !o.IsDestroyed).SelectMany(o => o.GetComponents<T>()).ToArray();
}
