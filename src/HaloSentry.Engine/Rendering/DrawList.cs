using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// What the backend draws this frame, sorted back to front: by sorting layer, then order in layer,
/// then hierarchy order (UI) and creation order. Buffers are reused from frame to frame.
/// </summary>
public sealed partial class DrawList
{
    DrawItem[] items = new DrawItem[256];
    int count;
    Vector2[] positions = new Vector2[4096];
    Vector2[] uvs = new Vector2[4096];
    int[] indices = new int[8192];
    int vertexCount, indexCount;
    int sequence;
    int[] order = new int[256];
    readonly Comparison<int> comparison;

    public DrawList() => comparison = CompareIndices;

    public int Count => count;
    public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, vertexCount);
    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    /// <summary>The i-th item in drawing order (back to front).</summary>
    public ref readonly DrawItem this[int i] => ref items[order[i]];

    public IEnumerable<DrawItem> Items
    {
        get { for (int i = 0; i < count; i++) yield return items[order[i]]; }
    }

    /// <summary>The clear colour: the main camera's background.</summary>
    public Color Background { get; private set; } = Color.Black;

    /// <summary>The logical rectangle the backend must show (see <see cref="Camera.ViewSize"/>).</summary>
    public Vector2 ViewSize { get; private set; } = new(1334, 750);

    internal void Build(GameRuntime rt)
    {
        Clear();
        var cam = Camera.MainOf(rt);
        if (cam != null) { Background = cam.BackgroundColor; ViewSize = cam.ViewSize; }
        MeasurePixel(rt.Host);
        rt.Renderers.EmitAll(this);
        CanvasWalker.EmitAll(rt, this);
        Sort();
    }

    public void Clear()
    {
        count = 0; vertexCount = 0; indexCount = 0; sequence = 0;
    }

    ref DrawItem NewItem(DrawKind kind, in DrawKey key, Color color, SceneObject? source)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref order, count * 2);
        }
        ref var it = ref items[count];
        it = default;
        it.Kind = kind;
        it.Key = key;
        it.Color = color;
        it.Source = source;
        it.Sequence = sequence++;
        order[count] = count;
        count++;
        return ref it;
    }

    void Reserve(int verts, int idx)
    {
        if (vertexCount + verts > positions.Length)
        {
            int n = Math.Max(positions.Length * 2, vertexCount + verts);
            Array.Resize(ref positions, n);
            Array.Resize(ref uvs, n);
            Array.Resize(ref coverage, n);
        }
        if (indexCount + idx > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + idx));
    }

    public void AddMesh(Mesh mesh, in Matrix3x2 world, Color color, Texture? texture, in DrawKey key, SceneObject? source)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var uv = mesh.Uv;
        Reserve(v.Length, t.Length);
        ref var it = ref NewItem(DrawKind.Triangles, key, color, source);
        it.Texture = texture;
        it.World = world;
        it.VertexStart = vertexCount; it.VertexCount = v.Length;
        it.IndexStart = indexCount; it.IndexCount = t.Length;
        for (int i = 0; i < v.Length; i++)
        {
            positions[vertexCount + i] = Vector2.Transform(new Vector2(v[i].X, v[i].Y), world);
            uvs[vertexCount + i] = i < uv.Length ? uv[i] : Vector2.Zero;
        }
        coverage.AsSpan(vertexCount, v.Length).Fill(1f);
        for (int i = 0; i < t.Length; i++)
        {
            int k = t[i];
            indices[indexCount + i] = (uint)k < (uint)v.Length ? k : 0;
        }
        vertexCount += v.Length;
        indexCount += t.Length;
        if (mesh.Fringe is { } fringe) AddFringe(fringe, world, count - 1);
    }

    /// <summary>A textured quad: <paramref name="source"/> in texture pixels (y down), <paramref name="local"/> in local units.</summary>
    public void AddSprite(Texture texture, Rect source, Rect local, in Matrix3x2 world, Color color, in DrawKey key,
        SceneObject? owner)
    {
        float tw = texture.Width, th = texture.Height;
        AddQuad(texture, local, new Vector2(source.X / tw, source.Y / th), new Vector2(source.XMax / tw, source.YMax / th),
            world, color, key, owner);
    }

    /// <summary>A quad with texture coordinates from uv0 (top-left) to uv1 (bottom-right); texture null is flat colour.</summary>
    public void AddQuad(Texture? texture, Rect local, Vector2 uv0, Vector2 uv1, in Matrix3x2 world, Color color,
        in DrawKey key, SceneObject? owner)
    {
        Reserve(4, 6);
        ref var it = ref NewItem(DrawKind.Triangles, key, color, owner);
        it.Texture = texture;
        it.World = world;
        it.VertexStart = vertexCount; it.VertexCount = 4;
        it.IndexStart = indexCount; it.IndexCount = 6;
        int b = vertexCount;
        positions[b] = Vector2.Transform(new Vector2(local.XMin, local.YMax), world); uvs[b] = uv0;
        positions[b + 1] = Vector2.Transform(new Vector2(local.XMax, local.YMax), world); uvs[b + 1] = new Vector2(uv1.X, uv0.Y);
        positions[b + 2] = Vector2.Transform(new Vector2(local.XMax, local.YMin), world); uvs[b + 2] = uv1;
        positions[b + 3] = Vector2.Transform(new Vector2(local.XMin, local.YMin), world); uvs[b + 3] = new Vector2(uv0.X, uv1.Y);
        indices[indexCount] = 0; indices[indexCount + 1] = 1; indices[indexCount + 2] = 2;
        indices[indexCount + 3] = 0; indices[indexCount + 4] = 2; indices[indexCount + 5] = 3;
        coverage.AsSpan(b, 4).Fill(1f);
        vertexCount += 4;
        indexCount += 6;
    }

    public void AddText(string text, Font font, float fontSize, in Matrix3x2 textToWorld, Color color, in DrawKey key,
        SceneObject? owner)
    {
        ref var it = ref NewItem(DrawKind.Text, key, color, owner);
        it.Text = text; it.Font = font; it.FontSize = fontSize; it.TextMatrix = textToWorld;
    }

    /// <summary>How many logical units one window pixel is this frame.</summary>
    public float UnitsPerPixel => unitsPerPixel;

    /// <summary>Marks the items added since <paramref name="first"/> (a <see cref="Count"/> taken before) as window-wide.</summary>
    internal void MarkWindowWide(int first)
    {
        for (int i = first; i < count; i++) items[i].WindowWide = true;
    }

    /// <summary>Marks the items added since <paramref name="first"/> as drawn only where they are at each step.</summary>
    internal void MarkUnblended(int first)
    {
        for (int i = first; i < count; i++) items[i].Unblended = true;
    }

    /// <summary>Makes this list a copy of <paramref name="other"/>, reusing its own buffers.</summary>
    internal void CopyFrom(DrawList other)
    {
        if (items.Length < other.count)
        {
            items = new DrawItem[other.items.Length];
            order = new int[other.order.Length];
        }
        if (positions.Length < other.vertexCount)
        {
            positions = new Vector2[other.positions.Length];
            uvs = new Vector2[other.positions.Length];
            coverage = new float[other.positions.Length];
        }
        if (indices.Length < other.indexCount) indices = new int[other.indices.Length];
        count = other.count; vertexCount = other.vertexCount; indexCount = other.indexCount; sequence = other.sequence;
        other.items.AsSpan(0, count).CopyTo(items);
        other.order.AsSpan(0, count).CopyTo(order);
        other.positions.AsSpan(0, vertexCount).CopyTo(positions);
        other.uvs.AsSpan(0, vertexCount).CopyTo(uvs);
        other.coverage.AsSpan(0, vertexCount).CopyTo(coverage);
        other.indices.AsSpan(0, indexCount).CopyTo(indices);
        Background = other.Background;
        ViewSize = other.ViewSize;
        unitsPerPixel = other.unitsPerPixel;
        FringeWidth = other.FringeWidth;
    }

    /// <summary>The i-th item in drawing order, to be changed in place (a blended copy's).</summary>
    internal ref DrawItem ItemAt(int i) => ref items[order[i]];

    /// <summary>Takes the vertices of <paramref name="item"/> through <paramref name="m"/>.</summary>
    internal void TransformVertices(in DrawItem item, in Matrix3x2 m)
    {
        var span = positions.AsSpan(item.VertexStart, item.VertexCount);
        for (int i = 0; i < span.Length; i++) span[i] = Vector2.Transform(span[i], m);
    }

    // Sorting a span with a cached comparison: Array.Sort with an IComparer makes a new delegate every call.
    void Sort() => order.AsSpan(0, count).Sort(comparison);

    int CompareIndices(int a, int b)
    {
        ref var x = ref items[a];
        ref var y = ref items[b];
        int c = x.Key.CompareTo(y.Key);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    }

    /// <summary>Items whose source object has this name (for tests).</summary>
    public IEnumerable<DrawItem> ItemsOf(string objectName) => Items.Where(i => i.Source?.Name == objectName);
}
