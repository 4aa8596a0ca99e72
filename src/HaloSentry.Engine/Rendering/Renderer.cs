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

    /// <summary>
    /// The least contrast its colours are drawn with against the camera's background (0, the default: as they
    /// are). A colour below it is drawn brightened keeping its hue (<see cref="Contrast.AtLeast"/>); the
    /// material's colour is left as it is, so what the game set and reads back stays the same.
    /// </summary>
    public float MinimumContrast { get; set; }

    // The last colour lifted and what it became: a renderer draws one colour over many frames (a burst's
    // dots share theirs), and the search is worth doing once per colour, not per draw.
    Color liftFrom, liftOver, liftTo;
    bool lifted;

    /// <summary>The colour <paramref name="c"/> is drawn in over <paramref name="background"/>, alpha kept.</summary>
    protected internal Color DrawnColor(Color c, Color background)
    {
        if (!(MinimumContrast > 1f)) return c;
        var opaque = new Color(c.R, c.G, c.B, 1);
        if (!lifted || opaque != liftFrom || background != liftOver)
        {
            liftTo = Contrast.AtLeast(opaque, background, MinimumContrast);
            (liftFrom, liftOver, lifted) = (opaque, background, true);
        }
        return new Color(liftTo.R, liftTo.G, liftTo.B, c.A);
    }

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
