using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Playfield;

/// <summary>
/// The player's arc: a thick ring arc with rounded ends around its object's origin. It turns about that
/// origin (<see cref="Scroll"/>, <see cref="ScrollTo"/>) and reports through <see cref="onGetShot"/>
/// when an arrow touches its centre line.
///
/// The creator adds it to a fresh object under the scene's UI root and sets its fields in the same frame;
/// start-up reads them, adds the renderer, mesh holder, body, trigger line and hit sound, and plays the
/// entrance. The default of <see cref="radius"/> comes from the logical screen as it is at start-up, so
/// <see cref="Env.ResetCanvasScaler"/> must already have run in this scene.
/// </summary>
public class Circle : Component
{
    const float RadToDeg = Angles.RadToDeg;

    public float lineWidth = 8f;
    public float angle = Config.DefaultCircleAngle;
    /// <summary>Radius of the arc's centre line; left at 0 it is the centre circle's, worked out at start-up from the logical screen.</summary>
    public float radius;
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
        if (radius <= 0) radius = Env.ScreenHeight * Config.LiveRadiusRatio;
        hitAudio = PlayfieldHelpers.AddAudio(this, "Audios/arrow-hit");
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
            Log.Event($"Arc in: {SceneObject.Name}");
            afterIn?.Invoke();
        });
    }

    void StartTwinkle()
    {
        twinkleSeq?.Kill();
        twinkleSeq = PlayfieldHelpers.Twinkle(mr.Material, color, Ease.InOutBack, this);
    }

    /// <summary>
    /// Rebuilds the mesh and the trigger line for an arc from <paramref name="sr"/> to <paramref name="er"/>
    /// (radians): a body of 101 vertex pairs, a half-disc cap beyond each end, and a 101-point polyline
    /// along the centre line that does not reach into the caps.
    /// </summary>
    public void Draw(float sr, float er)
    {
        const int steps = 100;
        float r = radius, half = lineWidth / 2f;
        var vertices = new Vector3[406];
        var triangles = new int[1200];
        Common.FillRing(vertices, triangles, 0, 0, center, r + half, r - half, sr, er, steps);
        // The caps sit on the ends of the centre line and bulge away from the body.
        Common.FillSector(vertices, triangles, 202, 600, OnCentreLine(sr), half, sr, sr + MathF.PI, steps);
        Common.FillSector(vertices, triangles, 304, 900, OnCentreLine(er), half, er, er - MathF.PI, steps);

        var mesh = new Mesh();
        mesh.SetAll(vertices, triangles, new Vector2[406]);
        mesh.Fringe = Common.ArcFringe(vertices, center, steps);
        if (mf != null) mf.Mesh = mesh;

        float step = (er - sr) / steps;
        var line = new Vector2[steps + 1];
        for (int l = 0; l <= steps; l++) line[l] = OnCentreLine(sr + l * step);
        if (cl != null) cl.Points = line;
    }

    Vector2 OnCentreLine(float a) => new(radius * MathF.Cos(a), radius * MathF.Sin(a));

    /// <summary>Plays the entrance chosen by <see cref="animateInType"/>, then calls <paramref name="callback"/>.</summary>
    public void AnimateIn(Callback callback)
    {
        switch (animateInType)
        {
            case AnimateInType.Complex:
                AnimateInComplex(callback);
                break;
            case AnimateInType.Simple:
            default:
                AnimateInSimple(callback);
                break;
        }
    }

    public const string TmpCircleName = "TmpCircle";

    /// <summary>
    /// The long entrance: a dark disc reaching to the screen's lower-right corner contracts onto the arc's
    /// first end while taking the first player's colour (1.5 s), the arc grows clockwise out of it (1 s),
    /// and the whole circle makes one full clockwise turn (1 s). The dot is left in place: it is the arc's
    /// first cap from then on and turns with it.
    /// </summary>
    void AnimateInComplex(Callback callback)
    {
        entranceDone = callback;
        entranceRotation = Transform.LocalRotation;
        float half = lineWidth / 2f;
        var p = OnCentreLine(startAngle);

        var dot = entranceDot = new SceneObject(TmpCircleName);
        Utils.SetParent(dot, SceneObject);
        dot.Transform.LocalPosition = new Vector3(p, 0);
        var dotRenderer = dot.AddComponent<MeshRenderer>();
        var dotMaterial = dotRenderer.Material;
        dotMaterial.Color = new Color(0, 0, 0, 1);
        if (layer != null) dotRenderer.SortingLayerName = layer;
        dot.AddComponent<MeshFilter>().Mesh = Common.CreateCircleMesh(Vector2.Zero, half, 0, 0, 6.2831855f, 100);

        float d = Common.DistanceOfPoints(p, new Vector2(Env.ScreenWidth / 2f, -Env.ScreenHeight / 2f));
        float s = d / half;
        dot.Transform.LocalScale = new Vector3(s, s, 1);

        var arc = mr.Material;
        entrance.Clear();
        entrance.Add(Tween.Color(dotMaterial, Config.P1CircleColor, 2f, this).SetEase(Ease.Linear));
        entrance.Add(Tween.Scale(dot.Transform, Vector3.One, 1.5f).SetEase(Ease.Linear).SetTarget(this).OnComplete(() =>
        {
            // This entrance is the first player's, whatever colour the arc was given.
            arc.Color = Config.P1CircleColor;
            float from = startAngle, to = startAngle - angle;
            float x = from;
            entrance.Add(Tween.To(() => x, v => { x = v; Draw(from, x); }, to, 1f).SetEase(Ease.InOutCubic).SetTarget(this)
                .OnComplete(() =>
                {
                    float r0 = Transform.LocalRotation;
                    entrance.Add(Tween.Rotate(Transform, r0 - 360f, 1f).SetEase(Ease.InOutCubic).SetTarget(this)
                        .OnComplete(() =>
                        {
                            // A full turn: the same place, without the 360 the tween leaves behind.
                            Transform.LocalRotation = r0;
                            EntranceDone();
                        }));
                }));
        }));
    }

    // The long entrance while it plays, so it can be cut short.
    Callback? entranceDone;
    SceneObject? entranceDot;
    float entranceRotation;
    readonly List<Tween> entrance = new();

    /// <summary>The long entrance is playing.</summary>
    public bool Entering => entranceDone != null;

    void EntranceDone()
    {
        var done = entranceDone;
        entranceDone = null;
        entranceDot = null;
        entrance.Clear();
        done?.Invoke();
    }

    /// <summary>
    /// Cuts the long entrance short: the arc is at once as the entrance leaves it (drawn whole in the first
    /// player's colour, its dot the first cap, where it started), and the entrance's callback runs now.
    /// Nothing happens when no long entrance is playing.
    /// </summary>
    public void FinishEntrance()
    {
        if (entranceDone == null) return;
        foreach (var t in entrance) t.Kill();
        if (entranceDot is { IsDestroyed: false } dot)
        {
            dot.Transform.LocalScale = Vector3.One;
            if (dot.GetComponent<MeshRenderer>() is { } r) r.Material.Color = Config.P1CircleColor;
        }
        mr.Material.Color = Config.P1CircleColor;
        Draw(startAngle, startAngle - angle);
        Transform.LocalRotation = entranceRotation;
        EntranceDone();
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
