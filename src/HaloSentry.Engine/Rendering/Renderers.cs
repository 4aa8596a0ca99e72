using System.Numerics;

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

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> in the material's flat colour, both faces.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    internal override void Emit(DrawList list)
    {
        filter ??= SceneObject.GetComponent<MeshFilter>();
        var mesh = filter?.Mesh;
        if (mesh == null || mesh.Triangles.Length == 0 || Material.Color.A <= 0f) return;
        int first = list.Count;
        list.AddMesh(mesh, Transform.WorldMatrix, Material.Color, Material.Texture, DrawKey, SceneObject);
        if (CoversWindow) list.MarkWindowWide(first);
    }
}

/// <summary>Draws a sprite centred on the object, one local unit per pixel.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    internal override void Emit(DrawList list)
    {
        var s = Sprite;
        if (s == null || Color.A <= 0f) return;
        var size = s.Size;
        var r = new Rect(-size.X / 2, -size.Y / 2, size.X, size.Y);
        list.AddSprite(s.Texture, s.Rect, r, Transform.WorldMatrix, Color, DrawKey, SceneObject);
    }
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
