namespace HaloSentry.Engine;

/// <summary>Something that puts triangles into the draw list. Each renderer owns its material instance.</summary>
public abstract class Renderer : Component
{
    string sortingLayerName = "Default";

    public Material Material { get; set; } = new();

    public string SortingLayerName
    {
        get => sortingLayerName;
        set { sortingLayerName = value ?? "Default"; SortingLayer = SortingLayers.IndexOf(sortingLayerName); }
    }

    public int SortingLayer { get; private set; }
    public int SortingOrder { get; set; }

    /// <summary>
    /// Its draws may cover the whole window, the bars beside a view whose window was resized included
    /// (a scene's fade); everything else is kept to the view.
    /// </summary>
    public bool CoversWindow { get; set; }

    internal override void Attach(GameRuntime rt) => rt.Renderers.Add(this);
    internal override void Detach(GameRuntime rt) => rt.Renderers.Remove(this);

    /// <summary>Where this renderer's draws sort: its layer and order, then its object's creation.</summary>
    internal DrawKey DrawKey => new(SortingLayer, SortingOrder, SceneObject.CreationOrder);

    internal abstract void Emit(DrawList list);
}

/// <summary>Every renderer of the running scene, in the order they were added.</summary>
internal sealed class RenderRegistry
{
    readonly List<Renderer> items = new();
    bool dirty;

    public void Add(Renderer r) => items.Add(r);
    public void Remove(Renderer r) { int i = items.IndexOf(r); if (i >= 0) { items[i] = null!; dirty = true; } }

    public void EmitAll(DrawList list)
    {
        if (dirty) { items.RemoveAll(static r => r == null); dirty = false; }
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i];
            if (r == null || !r.Enabled || r.IsDestroyed || !r.SceneObject.ActiveInHierarchy) continue;
            r.Emit(list);
        }
    }
}
