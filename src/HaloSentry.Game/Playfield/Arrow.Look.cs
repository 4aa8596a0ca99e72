using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Playfield;

// The arrow's shape and its bursting away when an arc has been hit.
public partial class Arrow
{
    const float Sqrt2x2 = 2.828427f;
    const float Sqrt2x3 = 4.2426405f;
    const float Sqrt2x4 = 5.656854f;
    const float FeatherPitch = 4.8284273f;

    // Particles per second over the one second of emission: enough for a visible puff of small dots.
    const float BurstRate = 60f;

    /// <summary>
    /// The burst's speed and spread are measured in tenths of the screen height. In logical units a
    /// speed of 1 would keep every dot on the arrow's centre, and the burst would show as one speck.
    /// </summary>
    public static float BurstUnit => Env.ScreenHeight / 10f;

    /// <summary>
    /// The flat arrow along the local x axis, head at -x: an 8-unit head with a notch, a shaft of
    /// <see cref="bodyHeight"/>, and three pairs of feathers slanting back at 45 degrees.
    /// </summary>
    public Mesh CreateArrowMesh()
    {
        float h = arrowLength / 2f, b = bodyHeight / 2f;
        var v = new Vector3[32];
        var t = new int[48];

        v[0] = new Vector3(-h, 0, 0);
        v[1] = new Vector3(8 - h, -6, 0);
        v[2] = new Vector3(8 - h, 6, 0);
        v[3] = new Vector3(5 - h, 0, 0);
        Tri(t, 0, 0, 1, 3); Tri(t, 1, 0, 2, 3);

        v[4] = new Vector3(4 - h, b, 0);
        v[5] = new Vector3(4 - h, -b, 0);
        v[6] = new Vector3(h, b, 0);
        v[7] = new Vector3(h, -b, 0);
        Tri(t, 2, 4, 5, 6); Tri(t, 3, 6, 5, 7);

        float x = h - 16f;
        for (int k = 0; k < 6; k++)
        {
            float s = k % 2 == 0 ? 1f : -1f;
            int w = 8 + 4 * k;
            v[w] = new Vector3(x, s * b, 0);
            v[w + 1] = new Vector3(x + Sqrt2x3, s * (b + Sqrt2x3), 0);
            v[w + 2] = new Vector3(x + Sqrt2x2, s * b, 0);
            v[w + 3] = new Vector3(x + Sqrt2x4, s * (b + Sqrt2x2), 0);
            Tri(t, 4 + 2 * k, w, w + 1, w + 2);
            Tri(t, 5 + 2 * k, w + 2, w + 1, w + 3);
            if (s < 0) x += FeatherPitch;
        }

        var mesh = new Mesh();
        mesh.SetAll(v, t, new Vector2[32]);
        mesh.Fringe = ArrowFringe(v, b);
        return mesh;
    }

    /// <summary>
    /// The soft edge round the whole arrow: head, the shaft with its feathers sticking out, and back.
    /// The pieces overlap (the shaft starts inside the head), so the outline crosses from the head's inner
    /// edge onto the shaft where the two meet, at points of its own; the mesh's vertices on the outline
    /// move with it.
    /// </summary>
    static MeshFringe ArrowFringe(Vector3[] v, float b)
    {
        var points = new List<Vector2>(31);
        var vertices = new List<int>(31);
        void At(Vector2 p, int vertex) { points.Add(p); vertices.Add(vertex); }
        void Vertex(int i) => At(new Vector2(v[i].X, v[i].Y), i);

        // Where the head's inner edge (barb to notch) crosses a side of the shaft.
        float t = (MathF.Abs(v[1].Y) - b) / MathF.Abs(v[1].Y);
        float join = v[1].X + t * (v[3].X - v[1].X);
        Vertex(0);
        Vertex(1);
        At(new Vector2(join, -b), -1);
        for (int w = 12; w <= 28; w += 8) { Vertex(w); Vertex(w + 1); Vertex(w + 3); Vertex(w + 2); }
        Vertex(7);
        Vertex(6);
        for (int w = 24; w >= 8; w -= 8) { Vertex(w + 2); Vertex(w + 3); Vertex(w + 1); Vertex(w); }
        At(new Vector2(join, b), -1);
        Vertex(2);
        return new MeshFringeBuilder(v.Length).Outline(points.ToArray(), vertices.ToArray()).Build();
    }

    static void Tri(int[] t, int i, int a, int b, int c)
    {
        t[3 * i] = a; t[3 * i + 1] = b; t[3 * i + 2] = c;
    }

    /// <summary>
    /// Bursts into particles of the colour the arrow shows now and fades out over a second;
    /// <paramref name="callback"/> is raised once the last particle has died (about two seconds).
    /// The flight is left alone: the archer has paused it.
    /// </summary>
    public void Disapear(Callback callback)
    {
        // Cleared first, so stopping the fresh system while it is set up raises nothing.
        onDesapear = null;
        var ps = AddComponent<ParticleSystem>();
        ps.Stop();
        ps.Duration = 1f;
        ps.Looping = false;
        ps.StartLifetime = 1f;
        ps.StartSpeed = 1f * BurstUnit;
        ps.StartColor = meshRenderer.Material.Color;
        ps.ShapeRadius = 0.1f * BurstUnit;
        ps.MaxParticleSize = bodyHeight / Env.ScreenHeight * 2f;
        ps.StartSize = bodyHeight * 2f;
        ps.EmissionRate = BurstRate;
        var shared = PlayfieldHelpers.TryLoad<Material>("Materials/Particle");
        // Without the particle texture the dots are drawn in flat colour.
        ps.Material = shared != null ? new Material(shared) : new Material();
        ps.SortingLayerName = meshRenderer.SortingLayerName;
        ps.MinimumContrast = meshRenderer.MinimumContrast;
        ps.Play();
        ps.StopAction = ParticleStopAction.Callback;
        particles = ps;

        var m = meshRenderer.Material;
        Tween.To(() => m.Color, c => m.Color = c, Color.Clear, 1f).SetEase(Ease.InCubic).SetTarget(this);

        onDesapear = callback;
    }

    protected override void OnParticleSystemStopped() => onDesapear?.Invoke();
}
