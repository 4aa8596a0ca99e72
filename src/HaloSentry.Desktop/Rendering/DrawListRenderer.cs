using System.Collections.Concurrent;
using FontStashSharp;
using FontStashSharp.Interfaces;
using HaloSentry.Engine;
using Microsoft.Xna.Framework.Graphics;
using Num = System.Numerics;
using Xna = Microsoft.Xna.Framework;

namespace HaloSentry.Desktop;

/// <summary>
/// Draws the engine's draw list. Consecutive items with the same texture and clip go out in one draw call;
/// text is laid out by FontStashSharp, whose glyph quads join the same batches. Flat-colour shapes are drawn
/// from a small white block kept inside the font atlases, so a label and the plain button under it share
/// one texture and the drawing order never has to change to batch them. Everything is blended as
/// premultiplied alpha: images are premultiplied when decoded, colours when batched.
/// </summary>
public sealed class DrawListRenderer : IFontStashRenderer2, IDisposable
{
    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    // Opaque flat shapes (the level buttons, panels) drawn first, before anything blended: a software
    // rasteriser then writes their pixels without reading the window back or sampling a texture.
    readonly BasicEffect flatEffect;
    bool opaquePass;
    bool measuring;
    Num.Vector4 measured;
    bool[] promoted = new bool[256];
    readonly List<Num.Vector4> blockers = new();
    // Where a text's glyphs fall in its own space, by text, font and size: laying text out only to
    // measure it every frame would cost as much again as drawing it.
    readonly Dictionary<(string Text, Font Font, float Size, float Pixels), Num.Vector4> textBounds = new();
    readonly Texture2D white;
    readonly RasterizerState rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4096];
    int[] indices = new int[8192];
    int vertexCount, indexCount;
    Texture2D? batchTexture;
    Xna.Rectangle batchClip;

    // The centre of the white block reserved in each font atlas texture (NaN where the atlas had no room),
    // and the atlas texture text went to last, which the next flat shape joins.
    readonly Dictionary<Texture2D, Xna.Vector2> whiteTexels = new();
    Texture2D? lastAtlas;
    // The font systems text was drawn with, whose atlases DropGlyphs empties.
    readonly HashSet<FontSystem> fontSystems = new();
    const int WhiteBlock = 4;

    // Where text being laid out goes: its matrix to world space.
    Num.Matrix3x2 textMatrix;
    Xna.Rectangle textClip;

    public DrawListRenderer(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        flatEffect = new BasicEffect(device) { TextureEnabled = false, VertexColorEnabled = true, LightingEnabled = false };
        white = new Texture2D(device, 1, 1);
        white.SetData(new[] { Xna.Color.White });
    }

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>Draw calls of the last frame (the batching at work).</summary>
    public int DrawCalls { get; private set; }

    float scale;
    Num.Vector2 offset;
    int pixelHeight;

    bool warming;

    /// <summary>
    /// Goes through a frame's drawing without drawing it: a scissor of one pixel keeps every pixel but one
    /// as it was, while the textures, glyphs and the driver's compiled shaders for each kind of texture are
    /// made as drawing it would make them (a software rasteriser compiles a shader for each on its first
    /// draw). The window calls it where it would otherwise wait for its first frame's time.
    /// </summary>
    public void Warm(DrawList list, int pixelWidth, int pixelHeight)
    {
        warming = true;
        try { Draw(list, pixelWidth, pixelHeight); }
        finally { warming = false; }
    }

    public void Draw(DrawList list, int pixelWidth, int pixelHeight)
    {
        DrawCalls = 0;
        this.pixelHeight = pixelHeight;
        var bg = list.Background;
        device.ScissorRectangle = new Xna.Rectangle(0, 0, pixelWidth, pixelHeight);
        device.Clear(new Xna.Color(Clamp(bg.R), Clamp(bg.G), Clamp(bg.B), 1f));
        if (pixelWidth <= 0 || pixelHeight <= 0) return;

        (scale, offset) = Camera.ViewToPixels(list.ViewSize, pixelWidth, pixelHeight);
        // Logical units (origin at the centre, y up) straight to clip space.
        float halfW = pixelWidth / 2f / scale, halfH = pixelHeight / 2f / scale;
        effect.World = Xna.Matrix.Identity;
        effect.View = Xna.Matrix.Identity;
        effect.Projection = Xna.Matrix.CreateOrthographicOffCenter(-halfW, halfW, -halfH, halfH, -1, 1);
        flatEffect.World = Xna.Matrix.Identity;
        flatEffect.View = Xna.Matrix.Identity;
        flatEffect.Projection = effect.Projection;

        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = rasterizer;
        device.SamplerStates[0] = SamplerState.LinearClamp;

        var view = ToScissor(new Engine.Rect(-list.ViewSize.X / 2, -list.ViewSize.Y / 2, list.ViewSize.X, list.ViewSize.Y));
        var window = new Xna.Rectangle(0, 0, pixelWidth, pixelHeight);
        var positions = list.Positions;
        var uvs = list.Uvs;
        var coverage = list.Coverage;
        var idx = list.Indices;

        int promotedCount = Promote(list, view, window);
        if (promotedCount > 0)
        {
            device.BlendState = BlendState.Opaque;
            opaquePass = true;
            for (int i = 0; i < list.Count; i++)
            {
                if (!promoted[i]) continue;
                ref readonly var item = ref list[i];
                var clip = ClipOf(item, view, window);
                Begin(white, clip, item.VertexCount, item.IndexCount);
                var color = Premultiplied(item.Color);
                int b = vertexCount;
                for (int v = 0; v < item.VertexCount; v++)
                {
                    var p = positions[item.VertexStart + v];
                    vertices[b + v] = new VertexPositionColorTexture(new Xna.Vector3(p.X, p.Y, 0), color, default);
                }
                for (int k = 0; k < item.IndexCount; k++) indices[indexCount + k] = b + idx[item.IndexStart + k];
                vertexCount += item.VertexCount;
                indexCount += item.IndexCount;
            }
            Flush();
            opaquePass = false;
            batchTexture = null;
        }
        device.BlendState = BlendState.AlphaBlend;

        for (int i = 0; i < list.Count; i++)
        {
            if (promotedCount > 0 && promoted[i]) continue;
            ref readonly var item = ref list[i];
            var clip = ClipOf(item, view, window);
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            // In premultiplied alpha a clear colour draws nothing; a software rasteriser would still blend
            // every pixel it covers (the invisible hit areas of list rows are as wide as the list).
            if (!(item.Color.A > 0)) continue;
            if (item.Kind == DrawKind.Triangles)
            {
                var whiteUv = default(Xna.Vector2);
                var tex = item.Texture == null ? FlatTexture(out whiteUv) : TextureOf(item.Texture);
                // An image that could not be decoded (said once) is a plain block of its size, so its
                // button can still be seen and pressed.
                bool standIn = tex == null;
                if (standIn) tex = FlatTexture(out whiteUv);
                if (tex!.Tag == FullyTransparent) continue;   // nothing to see: a hit area
                bool fromAtlas = (item.Texture == null || standIn) && tex != white;
                Begin(tex, clip, item.VertexCount, item.IndexCount);
                var color = Premultiplied(item.Color);
                int b = vertexCount;
                for (int v = 0; v < item.VertexCount; v++)
                {
                    var p = positions[item.VertexStart + v];
                    var uv = fromAtlas ? whiteUv : new Xna.Vector2(uvs[item.VertexStart + v].X, uvs[item.VertexStart + v].Y);
                    float c = coverage[item.VertexStart + v];
                    vertices[b + v] = new VertexPositionColorTexture(new Xna.Vector3(p.X, p.Y, 0), c >= 1f ? color : color * c, uv);
                }
                for (int k = 0; k < item.IndexCount; k++) indices[indexCount + k] = b + idx[item.IndexStart + k];
                vertexCount += item.VertexCount;
                indexCount += item.IndexCount;
            }
            else if (item.Text is { Length: > 0 } && item.Font != null)
            {
                textClip = clip;
                DrawText(item);
            }
        }
        Flush();
    }

    void DrawText(in DrawItem item, bool measuringOnly = false)
    {
        if (!measuringOnly) textMatrix = item.TextMatrix;
        var color = Premultiplied(item.Color);
        switch (item.Font)
        {
            case SystemFont sf:
                {
                    float px = GlyphPixels(item.FontSize * scale * ScaleOf(item.TextMatrix));
                    float back = item.FontSize / px;
                    sf.At(px).DrawText(this, item.Text, Xna.Vector2.Zero, color, scale: new Xna.Vector2(back, back));
                    ReserveWhite(sf.System);
                    break;
                }
            case BitmapFont bf:
                BindPages(bf);
                float k = bf.ScaleFor(item.FontSize);
                bf.Sprite.DrawText(this, item.Text, Xna.Vector2.Zero, color, scale: new Xna.Vector2(k, k));
                break;
        }
    }

    Xna.Rectangle ClipOf(in DrawItem item, Xna.Rectangle view, Xna.Rectangle window)
    {
        var bounds = item.WindowWide ? window : view;
        return item.Clipped ? Xna.Rectangle.Intersect(bounds, ToScissor(item.Clip)) : bounds;
    }

    /// <summary>
    /// Marks the opaque flat shapes that can be drawn ahead of everything else without changing the picture:
    /// those that overlap nothing drawn before them that stays in its place. Overlaps are judged on bounding
    /// boxes in world units (unclipped, so never too small). Returns how many were marked.
    /// </summary>
    int Promote(DrawList list, Xna.Rectangle view, Xna.Rectangle window)
    {
        if (promoted.Length < list.Count) promoted = new bool[Math.Max(list.Count, promoted.Length * 2)];
        Array.Clear(promoted, 0, list.Count);
        var positions = list.Positions;
        var coverage = list.Coverage;
        bool any = false;
        for (int i = 0; i < list.Count && !any; i++) any = IsOpaqueFlat(list[i], coverage);
        if (!any) return 0;

        blockers.Clear();
        int count = 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            var clip = ClipOf(item, view, window);
            if (clip.Width <= 0 || clip.Height <= 0 || !(item.Color.A > 0)) continue;
            Num.Vector4 box;
            if (item.Kind == DrawKind.Triangles)
            {
                if (item.Texture != null && TextureOf(item.Texture) is { } t && t.Tag == FullyTransparent) continue;
                if (item.VertexCount == 0) continue;
                box = new Num.Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
                for (int v = 0; v < item.VertexCount; v++)
                {
                    var p = positions[item.VertexStart + v];
                    box = new Num.Vector4(MathF.Min(box.X, p.X), MathF.Min(box.Y, p.Y), MathF.Max(box.Z, p.X), MathF.Max(box.W, p.Y));
                }
                if (IsOpaqueFlat(item, coverage) && !Overlaps(box))
                {
                    promoted[i] = true;
                    count++;
                    continue;
                }
            }
            else if (item.Text is { Length: > 0 } && item.Font != null)
            {
                float px = item.Font is SystemFont ? GlyphPixels(item.FontSize * scale * ScaleOf(item.TextMatrix)) : 0f;
                var key = (item.Text, item.Font, item.FontSize, px);
                if (!textBounds.TryGetValue(key, out var local))
                {
                    measuring = true;
                    textMatrix = Num.Matrix3x2.Identity;
                    measured = new Num.Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
                    try { DrawText(item, measuringOnly: true); }
                    finally { measuring = false; }
                    if (textBounds.Count >= 4096) textBounds.Clear();
                    textBounds[key] = local = measured;
                }
                if (local.X > local.Z) continue;
                box = Transformed(local, item.TextMatrix);
            }
            else continue;
            blockers.Add(box);
        }
        return count;
    }

    /// <summary>The bounding box of a box's four corners taken through a matrix.</summary>
    static Num.Vector4 Transformed(Num.Vector4 b, in Num.Matrix3x2 m)
    {
        var p0 = Num.Vector2.Transform(new Num.Vector2(b.X, b.Y), m);
        var p1 = Num.Vector2.Transform(new Num.Vector2(b.Z, b.Y), m);
        var p2 = Num.Vector2.Transform(new Num.Vector2(b.X, b.W), m);
        var p3 = Num.Vector2.Transform(new Num.Vector2(b.Z, b.W), m);
        var lo = Num.Vector2.Min(Num.Vector2.Min(p0, p1), Num.Vector2.Min(p2, p3));
        var hi = Num.Vector2.Max(Num.Vector2.Max(p0, p1), Num.Vector2.Max(p2, p3));
        return new Num.Vector4(lo.X, lo.Y, hi.X, hi.Y);
    }

    bool Overlaps(Num.Vector4 box)
    {
        foreach (var b in blockers)
            if (box.X < b.Z && b.X < box.Z && box.Y < b.W && b.Y < box.W) return true;
        return false;
    }

    static bool IsOpaqueFlat(in DrawItem item, ReadOnlySpan<float> coverage)
    {
        if (item.Kind != DrawKind.Triangles || item.Texture != null || !(item.Color.A >= 1f) || item.IndexCount == 0) return false;
        for (int v = 0; v < item.VertexCount; v++)
            if (!(coverage[item.VertexStart + v] >= 1f)) return false;
        return true;
    }

    /// <summary>
    /// The largest size glyphs are rasterised at, so the largest glyph (a Chinese one, set on a larger
    /// em) still fits a glyph atlas; bigger text is scaled up from it.
    /// </summary>
    public const float MaxGlyphPixels = 384f;

    /// <summary>
    /// The size glyphs are rasterised at for text that shows <paramref name="onScreen"/> pixels tall, so text
    /// stays sharp however it is scaled: by the window, by its own transform (the countdown's shrinking
    /// digits, tweens) or both. Up to 64 pixels that is the size itself to half a pixel; above, the next
    /// size up on a grid of quarter octaves, so text that grows or shrinks over many frames leaves only a
    /// few sizes in the glyph atlas, and glyphs are only ever scaled down a little (by at most 16%), which
    /// keeps their edges crisp.
    /// </summary>
    public static float GlyphPixels(float onScreen)
    {
        if (!(onScreen > 1f)) return 1f;
        if (onScreen <= 64f) return MathF.Round(onScreen * 2f) / 2f;
        float quarters = MathF.Ceiling(MathF.Log2(onScreen / 64f) * 4f - 1e-3f);
        return MathF.Min(MaxGlyphPixels, 64f * MathF.Pow(2f, quarters / 4f));
    }

    /// <summary>How much a matrix scales lengths (the square root of its area scale).</summary>
    static float ScaleOf(in Num.Matrix3x2 m)
    {
        float s = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        return float.IsFinite(s) && s > 0 ? s : 1f;
    }

    /// <summary>
    /// The texture a flat-colour shape is drawn with: the batch's own when it is a font atlas with a white
    /// block, else the atlas text used last, else a plain white texel (before any text was ever drawn).
    /// </summary>
    Texture2D FlatTexture(out Xna.Vector2 uv)
    {
        if (batchTexture != null && whiteTexels.TryGetValue(batchTexture, out uv) && !float.IsNaN(uv.X)) return batchTexture;
        if (lastAtlas != null && whiteTexels.TryGetValue(lastAtlas, out uv) && !float.IsNaN(uv.X)) return lastAtlas;
        uv = default;
        return white;
    }

    /// <summary>
    /// Reserves a white block in every atlas of <paramref name="system"/> that has none yet. The atlas packer
    /// hands out the block like a glyph's room, so no glyph is ever drawn over it.
    /// </summary>
    void ReserveWhite(FontSystem system)
    {
        var atlases = system.Atlases;
        if (atlases.Count > 0) fontSystems.Add(system);
        for (int i = 0; i < atlases.Count; i++)
        {
            var atlas = atlases[i];
            var texture = atlas.Texture;
            if (texture == null || texture.IsDisposed || texture.GraphicsDevice != device) continue;
            if (i == atlases.Count - 1) lastAtlas = texture;
            if (whiteTexels.ContainsKey(texture)) continue;
            int x = 0, y = 0;
            if (!atlas.AddRect(WhiteBlock, WhiteBlock, ref x, ref y))
            {
                whiteTexels[texture] = new Xna.Vector2(float.NaN, float.NaN);
                continue;
            }
            var block = new Xna.Color[WhiteBlock * WhiteBlock];
            Array.Fill(block, Xna.Color.White);
            texture.SetData(0, new Xna.Rectangle(x, y, WhiteBlock, WhiteBlock), block, 0, block.Length);
            // The middle of the block: linear filtering there only ever reads white texels.
            whiteTexels[texture] = new Xna.Vector2((x + WhiteBlock / 2f) / texture.Width, (y + WhiteBlock / 2f) / texture.Height);
        }
    }

    /// <summary>
    /// Lets go of every glyph rasterised so far: the atlas textures are disposed and each font system starts
    /// again empty, so the next frame rasterises only the text it shows, at the sizes it shows it. Glyphs
    /// are kept for every size they were drawn at (a window dragged through a hundred sizes leaves a
    /// hundred sizes of each label, and the atlas pages to hold them); the window calls this once it has
    /// settled at a new size. Returns how many atlas pages went.
    /// </summary>
    public int DropGlyphs()
    {
        int pages = 0;
        foreach (var system in fontSystems)
        {
            foreach (var atlas in system.Atlases)
            {
                if (atlas.Texture is { IsDisposed: false } t && t.GraphicsDevice == device) t.Dispose();
                pages++;
            }
            system.Reset();
        }
        fontSystems.Clear();
        // Their bounds are kept by glyph size too.
        textBounds.Clear();
        whiteTexels.Clear();
        lastAtlas = null;
        batchTexture = null;
        return pages;
    }

    /// <summary>A logical rectangle as a scissor rectangle in window pixels (y down).</summary>
    Xna.Rectangle ToScissor(Engine.Rect r)
    {
        int x0 = (int)MathF.Floor(r.XMin * scale + offset.X), x1 = (int)MathF.Ceiling(r.XMax * scale + offset.X);
        int yBottom = (int)MathF.Floor(r.YMin * scale + offset.Y), yTop = (int)MathF.Ceiling(r.YMax * scale + offset.Y);
        return new Xna.Rectangle(x0, pixelHeight - yTop, Math.Max(0, x1 - x0), Math.Max(0, yTop - yBottom));
    }

    void Begin(Texture2D texture, Xna.Rectangle clip, int verts, int idx)
    {
        if (texture != batchTexture || clip != batchClip) Flush();
        batchTexture = texture;
        batchClip = clip;
        if (vertexCount + verts > vertices.Length) Array.Resize(ref vertices, Math.Max(vertices.Length * 2, vertexCount + verts));
        if (indexCount + idx > indices.Length) Array.Resize(ref indices, Math.Max(indices.Length * 2, indexCount + idx));
    }

    void Flush()
    {
        if (indexCount > 0 && batchTexture != null)
        {
            device.ScissorRectangle = warming ? new Xna.Rectangle(batchClip.X, batchClip.Y, 1, 1) : batchClip;
            var fx = opaquePass ? flatEffect : effect;
            if (!opaquePass) effect.Texture = batchTexture;
            foreach (var pass in fx.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
            }
            DrawCalls++;
        }
        vertexCount = 0;
        indexCount = 0;
    }

    /// <summary>A glyph quad from FontStashSharp, in text space; it joins the batch in world space.</summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (measuring)
        {
            Measure(topLeft); Measure(topRight); Measure(bottomLeft); Measure(bottomRight);
            return;
        }
        Begin(texture, textClip, 4, 6);
        int b = vertexCount;
        vertices[b] = ToWorld(topLeft);
        vertices[b + 1] = ToWorld(topRight);
        vertices[b + 2] = ToWorld(bottomRight);
        vertices[b + 3] = ToWorld(bottomLeft);
        indices[indexCount] = b; indices[indexCount + 1] = b + 1; indices[indexCount + 2] = b + 2;
        indices[indexCount + 3] = b; indices[indexCount + 4] = b + 2; indices[indexCount + 5] = b + 3;
        vertexCount += 4;
        indexCount += 6;
    }

    void Measure(in VertexPositionColorTexture v)
    {
        var p = Num.Vector2.Transform(new Num.Vector2(v.Position.X, v.Position.Y), textMatrix);
        measured = new Num.Vector4(MathF.Min(measured.X, p.X), MathF.Min(measured.Y, p.Y), MathF.Max(measured.Z, p.X), MathF.Max(measured.W, p.Y));
    }

    VertexPositionColorTexture ToWorld(in VertexPositionColorTexture v)
    {
        var p = Num.Vector2.Transform(new Num.Vector2(v.Position.X, v.Position.Y), textMatrix);
        return new VertexPositionColorTexture(new Xna.Vector3(p.X, p.Y, 0), v.Color, v.TextureCoordinate);
    }

    static float Clamp(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    static Xna.Color Premultiplied(Engine.Color c)
    {
        float a = Clamp(c.A);
        return new Xna.Color(Clamp(c.R) * a, Clamp(c.G) * a, Clamp(c.B) * a, a);
    }

    // ---- textures -----------------------------------------------------------------------------

    static readonly object undecodable = new();

    /// <summary>The <see cref="GraphicsResource.Tag"/> of a texture whose every pixel is clear: drawing it changes nothing.</summary>
    static readonly object FullyTransparent = new();

    Texture2D? TextureOf(Engine.Texture texture)
    {
        if (texture.BackendHandle is Texture2D t && !t.IsDisposed && t.GraphicsDevice == device) return t;
        if (texture.BackendHandle == undecodable) return null;
        var loaded = LoadPremultiplied(device, texture.Path);
        texture.BackendHandle = (object?)loaded ?? undecodable;
        return loaded;
    }

    readonly Dictionary<string, Texture2D?> pages = new();

    void BindPages(BitmapFont font)
    {
        if (font.TexturesBound) return;
        font.TexturesBound = true;
        var textures = new Texture2D?[font.PageFiles.Count];
        for (int i = 0; i < textures.Length; i++)
        {
            // Bitmap fonts are made larger than they are drawn and only scaled down: with a mip chain they
            // stay smooth and free of shimmer at any size below the one they were made at.
            if (!pages.TryGetValue(font.PageFiles[i], out var t)) pages[font.PageFiles[i]] = t = LoadPremultiplied(device, font.PageFiles[i], mipmaps: true);
            textures[i] = t;
        }
        foreach (var (codepoint, page) in font.GlyphPages)
            if (font.Sprite.Glyphs.TryGetValue(codepoint, out var glyph))
                glyph.Texture = page >= 0 && page < textures.Length ? textures[page] ?? white : white;
    }

    /// <summary>
    /// Decodes a PNG into a texture with premultiplied alpha, with a mip chain when asked; a bad file is
    /// logged (one line) and gives null. The decoded pixels are dropped once they are on the device.
    /// </summary>
    public static Texture2D? LoadPremultiplied(GraphicsDevice device, string file, bool mipmaps = false)
    {
        try
        {
            var levels = decodedAhead.TryRemove((file, mipmaps), out var ahead) ? ahead.Value : Decode(file, mipmaps);
            var tex = new Texture2D(device, levels[0].Width, levels[0].Height, mipmaps, SurfaceFormat.Color);
            for (int level = 0; level < tex.LevelCount && level < levels.Count; level++)
                tex.SetData(level, null, levels[level].Data, 0, levels[level].Data.Length);
            if (AllClear(levels[0].Data)) tex.Tag = FullyTransparent;
            return tex;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            // The decoder's reasons can carry stray bytes; the log gets one clean line.
            var reason = new string(e.Message.Select(c => char.IsControl(c) ? ' ' : c).ToArray()).Trim();
            Log.Warning($"Image \"{file}\" cannot be shown: {(reason.Length > 0 ? reason : "the file is damaged")}");
            return null;
        }
    }

    // Images decoded on a worker thread before the window needs them (see DecodeAhead), each taken by its
    // first upload. A decode still running when the upload comes is waited for, not done twice; its failure
    // comes out of the upload as if the upload had decoded.
    static readonly ConcurrentDictionary<(string File, bool Mipmaps), Lazy<List<(byte[] Data, int Width, int Height)>>> decodedAhead = new();

    /// <summary>
    /// Decodes the pages of a bitmap font on the calling thread, for the window to upload when it first
    /// draws the font; pages already bound are left alone. A page that fails is left for the upload to report.
    /// </summary>
    public static void DecodeAhead(BitmapFont font)
    {
        if (font.TexturesBound) return;
        foreach (var file in font.PageFiles)
        {
            var pending = decodedAhead.GetOrAdd((file, true), key => new(() => Decode(key.File, key.Mipmaps)));
            try { _ = pending.Value; }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Whether every pixel (premultiplied RGBA) is clear.</summary>
    static bool AllClear(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 0) return false;
        return true;
    }

    /// <summary>A PNG's pixels in premultiplied alpha, and with <paramref name="mipmaps"/> every smaller level down to one pixel.</summary>
    static List<(byte[] Data, int Width, int Height)> Decode(string file, bool mipmaps)
    {
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var data = img.Data;
        for (int i = 0; i < data.Length; i += 4)
        {
            int a = data[i + 3];
            if (a == 255) continue;
            data[i] = (byte)((data[i] * a + 127) / 255);
            data[i + 1] = (byte)((data[i + 1] * a + 127) / 255);
            data[i + 2] = (byte)((data[i + 2] * a + 127) / 255);
        }
        int w = img.Width, h = img.Height;
        var levels = new List<(byte[], int, int)> { (data, w, h) };
        while (mipmaps && (w > 1 || h > 1))
        {
            (data, w, h) = HalfSize(data, w, h);
            levels.Add((data, w, h));
        }
        return levels;
    }

    /// <summary>The next mip level: each pixel the mean of (up to) four, in premultiplied alpha as they are.</summary>
    static (byte[] data, int w, int h) HalfSize(byte[] src, int w, int h)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int c = 0; c < 4; c++)
                {
                    int sum = src[(y0 * w + x0) * 4 + c] + src[(y0 * w + x1) * 4 + c] + src[(y1 * w + x0) * 4 + c] + src[(y1 * w + x1) * 4 + c];
                    dst[(y * nw + x) * 4 + c] = (byte)((sum + 2) / 4);
                }
            }
        return (dst, nw, nh);
    }

    public void Dispose()
    {
        effect.Dispose();
        flatEffect.Dispose();
        white.Dispose();
        rasterizer.Dispose();
        foreach (var t in pages.Values) t?.Dispose();
    }
}
