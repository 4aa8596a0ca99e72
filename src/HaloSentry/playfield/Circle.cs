using System.Numerics;
using HaloSentry.Engine;

namespace HaloSentry;

/// <summary>Which entrance a circle plays when it starts.</summary>
public enum AnimateInType
{
    Complex = 0,
    Simple = 1,
}

/// <summary>
/// The player's arc: a thick ring arc with rounded ends around its object's origin. It turns about that
/// origin (<see cref="Scroll"/>, <see cref="ScrollTo"/>) and reports through <see cref="onGetShot"/>
/// when an arrow touches its centre line.
///
/// The creator adds it to a fresh object under the scene's UI root and sets its fields in the same frame;
/// start-up reads them, adds the renderer, mesh holder, body, trigger line and hit sound, and plays the
/// entrance. The defaults of <see cref="radius"/> and <see cref="startAngle"/> come from the logical
/// screen, so <see cref="Env.ResetCanvasScaler"/> must already have run in this scene.
/// </summary>
public partial class Circle : Component
{
    const float RadToDeg = 57.29578f;

    public float lineWidth = 8f;
    public float angle = Config.DefaultCircleAngle;
    public float radius = Env.ScreenHeight * Config.LiveRadiusRatio;
    public float startAngle = Config.DefaultCircleAngle * 0.5f + MathF.PI / 2f;
    public AnimateInType animateInType = AnimateInType.Simple;
    public AfterIn? afterIn;
    public Color color = Config.P1CircleColor;
    bool _twinkling;
    public OnGetShot? onGetShot;
    public string? layer;
    public Vector2 center;
    public float initialStartAngle;
    public MeshRenderer mr = null!;
    public MeshFilter mf = null!;
    public Rigidbody2D rb = null!;
    public EdgeCollider2D cl = null!;
    public Tween? twinkleSeq;
    public AudioSource hitAudio = null!;

    /// <summary>Whether the arc pulses (to transparent and back, a second each way).</summary>
    public bool twinkling
    {
        get => _twinkling;
        set
        {
            if (value == _twinkling) return;
            _twinkling = value;
            // Before start-up there is no material yet: the loop starts once the entrance is over.
            if (mr == null) return;
            if (value) StartTwinkle();
            else
            {
                twinkleSeq?.Kill();
                twinkleSeq = null;
                mr.Material.Color = color;
            }
        }
    }

    protected override void Start()
    {
        hitAudio = Playfield.AddAudio(this, "Audios/arrow-hit");
        initialStartAngle = startAngle;
        SceneObject.Tag = "Player";
        mr = AddComponent<MeshRenderer>();
        mr.Material.Color = color;
        if (layer != null) mr.SortingLayerName = layer;
        mf = AddComponent<MeshFilter>();
        rb = AddComponent<Rigidbody2D>();
        cl = AddComponent<EdgeCollider2D>();
        cl.IsTrigger = true;
        AnimateIn(() =>
        {
            if (_twinkling && twinkleSeq == null) StartTwinkle();
            afterIn?.Invoke();
        });
    }

    void StartTwinkle()
    {
        twinkleSeq?.Kill();
        var m = mr.Material;
        var seq = Tween.Sequence();
        seq.Append(Tween.To(() => m.Color, c => m.Color = c, Color.Clear, 1f).SetEase(Ease.InOutBack));
        seq.Append(Tween.To(() => m.Color, c => m.Color = c, color, 1f).SetEase(Ease.InOutBack));
        seq.SetLoops(-1).SetTarget(this);
        twinkleSeq = seq;
    }

    /// <summary>
    /// Rebuilds the mesh and the trigger line for an arc from <paramref name="sr"/> to <paramref name="er"/>
    /// (radians): a body of 101 vertex pairs, a half-disc cap beyond each end, and a 101-point polyline
    /// along the centre line that does not reach into the caps.
    /// </summary>
    public void Draw(float sr, float er)
    {
        const int steps = 100;
        float w = lineWidth, r = radius, half = w / 2f;
        float step = (er - sr) / steps;
        var vertices = new Vector3[406];
        var triangles = new int[1200];

        float a = sr;
        for (int i = 0; i <= steps; i++)
        {
            float c = MathF.Cos(a), s = MathF.Sin(a);
            vertices[2 * i] = new Vector3(center.X + (r + half) * c, center.Y + (r + half) * s, 0);
            vertices[2 * i + 1] = new Vector3(center.X + (r - half) * c, center.Y + (r - half) * s, 0);
            a += step;
        }
        for (int i = 0; i < steps; i++)
        {
            int t = 6 * i, v = 2 * i;
            triangles[t] = v; triangles[t + 1] = v + 1; triangles[t + 2] = v + 2;
            triangles[t + 3] = v + 2; triangles[t + 4] = v + 1; triangles[t + 5] = v + 3;
        }

        Cap(vertices, triangles, 202, 600, sr, ((sr + MathF.PI) - sr) / steps, r, half);
        Cap(vertices, triangles, 304, 900, er, ((er - MathF.PI) - er) / steps, r, half);

        var mesh = new Mesh();
        mesh.SetAll(vertices, triangles, new Vector2[406]);
        if (mf != null) mf.Mesh = mesh;

        var line = new Vector2[steps + 1];
        for (int l = 0; l <= steps; l++)
        {
            float t = sr + l * step;
            line[l] = new Vector2(r * MathF.Cos(t), r * MathF.Sin(t));
        }
        if (cl != null) cl.Points = line;
    }

    /// <summary>A half disc of radius <paramref name="half"/> around the end of the centre line at <paramref name="end"/>.</summary>
    static void Cap(Vector3[] vertices, int[] triangles, int hub, int firstIndex, float end, float step, float r, float half)
    {
        var h = new Vector3(r * MathF.Cos(end), r * MathF.Sin(end), 0);
        vertices[hub] = h;
        float phi = end;
        for (int k = 0; k <= 100; k++)
        {
            vertices[hub + 1 + k] = h + new Vector3(half * MathF.Cos(phi), half * MathF.Sin(phi), 0);
            phi += step;
        }
        for (int k = 0; k < 100; k++)
        {
            int t = firstIndex + 3 * k;
            triangles[t] = hub + 1 + k; triangles[t + 1] = hub; triangles[t + 2] = hub + 2 + k;
        }
    }

    /// <summary>Plays the entrance chosen by <see cref="animateInType"/>, then calls <paramref name="callback"/>.</summary>
    public void AnimateIn(Callback callback)
    {
        switch (animateInType)
        {
            // The complex entrance is not built yet; the arc fades in meanwhile.
            case AnimateInType.Complex:
            case AnimateInType.Simple:
            default:
                AnimateInSimple(callback);
                break;
        }
    }

    void AnimateInSimple(Callback callback)
    {
        var m = mr.Material;
        m.Color = Color.Clear;
        Draw(startAngle, startAngle - angle);
        Tween.To(() => m.Color, c => m.Color = c, color, 1f).SetEase(Ease.InCubic).SetTarget(this)
            .OnComplete(() => callback());
    }

    /// <summary>Turns the arc by <paramref name="deltaAngle"/> radians (positive is counter-clockwise).</summary>
    public void Scroll(float deltaAngle)
    {
        startAngle += deltaAngle;
        ApplyRotation();
    }

    /// <summary>Turns the arc so that its first end is at angle <paramref name="to"/>.</summary>
    public void ScrollTo(float to)
    {
        startAngle = to;
        ApplyRotation();
    }

    // The mesh keeps the shape drawn at start-up; only the object turns.
    void ApplyRotation() => Transform.LocalRotation = (startAngle - initialStartAngle) * RadToDeg;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.SceneObject.Tag != "Arrow" || onGetShot == null) return;
        hitAudio.Play();
        onGetShot();
    }
}
