using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Playfield;

/// <summary>
/// One flying arrow. The archer creates it on its own object under the archer's, fills in the planned
/// path, calls <see cref="Prepare"/> at once and, once <see cref="started"/>, <see cref="Fire"/> when its
/// time has come. From then on its tweens (kept in <see cref="actions"/>) drive it: along a straight line
/// or an arc from just outside the screen to just outside the other side, head first, optionally spinning
/// and twinkling. While it flies it is a trigger tagged "Arrow".
///
/// Start-up (first frame): tag, collider (when <see cref="enableCollider"/>), renderer and mesh.
/// </summary>
public partial class Arrow : Component
{
    const float RadToDeg = Angles.RadToDeg;
    const float DegToRad = Angles.DegToRad;

    public ArrowPath arrowPath = ArrowPath.Line;
    public ArrowSize size = ArrowSize.Normal;
    public Color color = Color.White;

    /// <summary>The least contrast against the background an arrow and its burst are drawn with.</summary>
    public const float MinimumContrast = 3f;
    public bool twinkling;
    public ArrowRotateSpeed rotating = ArrowRotateSpeed.None;
    public Vector2 startPoint;
    public Vector2 endPoint;
    public Vector2 center;
    public bool clockwise = true;
    public float duration;
    public bool enableCollider;
    public Callback? onDesapear;
    public float bodyHeight = 2f;
    public Vector2 actualStartPoint;
    public Vector2 actualEndPoint;
    public float actualStartAngle;
    public float actualEndAngle;
    public MeshRenderer meshRenderer = null!;
    public MeshFilter meshFilter = null!;
    public BoxCollider2D? cl;
    public readonly List<Tween> actions = new();
    bool _started;

    // Flight state read by the tween steps.
    float totalRotateDegree, tmpAngle, pathRadius, baseRotateDegree, flightLength;
    Vector2 p;

    /// <summary>The particle burst of <see cref="Disapear"/>, once it has begun.</summary>
    public ParticleSystem? particles;

    /// <summary>Length in logical units: the length factor of <see cref="size"/> times the centre circle's diameter.</summary>
    public float arrowLength => 2f * Env.ScreenHeight * Config.LiveRadiusRatio * LengthFactor(size);

    /// <summary>Spin rate in degrees per second.</summary>
    public float deltaRotateDegree => RotateDegreesPerSecond(rotating);

    public bool started => _started;

    protected override void Start()
    {
        SceneObject.Tag = "Arrow";
        if (enableCollider)
        {
            cl = AddComponent<BoxCollider2D>();
            cl.IsTrigger = true;
            cl.Size = new Vector2(arrowLength, 2f);
        }
        meshRenderer = AddComponent<MeshRenderer>();
        meshRenderer.Material.Color = color;
        // A random colour can be nearly the background's (a dark blue, a deep purple): drawn so, the arrow
        // is a dodge the player cannot see coming. It is drawn brightened; its colour stays what was drawn.
        meshRenderer.MinimumContrast = MinimumContrast;
        meshFilter = AddComponent<MeshFilter>();
        meshFilter.Mesh = CreateArrowMesh();
        _started = true;
    }

    /// <summary>
    /// Works out where the flight really begins and ends (beyond the screen at both ends, so the arrow
    /// enters and leaves whole) and puts the arrow at its start, head towards the path.
    /// </summary>
    public void Prepare()
    {
        var ends = FlightEnds(arrowPath, startPoint, endPoint, center, clockwise, arrowLength);
        actualStartPoint = ends.Start;
        actualEndPoint = ends.End;
        if (arrowPath == ArrowPath.Circle)
        {
            actualStartAngle = ends.StartAngle;
            actualEndAngle = ends.EndAngle;
        }
        Transform.LocalPosition = new Vector3(actualStartPoint, 0);
        Transform.LocalRotation = ends.Rotation;
    }

    /// <summary>Where a flight really begins and ends, and how the arrow is turned before it: what <see cref="Prepare"/> sets, for a path not yet given to an arrow.</summary>
    internal readonly record struct Ends(Vector2 Start, Vector2 End, float StartAngle, float EndAngle, float Rotation);

    internal static Ends FlightEnds(ArrowPath arrowPath, Vector2 startPoint, Vector2 endPoint, Vector2 center, bool clockwise,
        float arrowLength)
    {
        if (arrowPath == ArrowPath.Circle)
        {
            float @as = Common.Vector2Radian(startPoint - center);
            float ae = Common.Along(Common.Vector2Radian(endPoint - center), @as, clockwise);
            float d = Common.DistanceOfPoints(startPoint, center);
            float delta = MathF.Atan(arrowLength * 0.75f / d);
            float from, to;
            if (ae > @as)
            {
                from = @as - delta;
                to = ae + delta;
            }
            else
            {
                from = @as + delta;
                to = ae - delta;
            }
            return new Ends(center + d * new Vector2(MathF.Cos(from), MathF.Sin(from)),
                center + d * new Vector2(MathF.Cos(to), MathF.Sin(to)), from, to,
                (clockwise ? -90f : 90f) + @as * RadToDeg + 180f);
        }
        // The angle of the tail: from the end back to the start.
        float a;
        if (startPoint.X != endPoint.X)
            a = MathF.Atan2(startPoint.Y - endPoint.Y, startPoint.X - endPoint.X) * RadToDeg;
        else
            a = startPoint.Y > endPoint.Y ? 90f : -90f;
        float k = arrowLength * 0.5f + 20f;
        var offset = new Vector2(k * MathF.Cos(a * DegToRad), k * MathF.Sin(a * DegToRad));
        return new Ends(startPoint + offset, endPoint - offset, 0, 0, a);
    }

    /// <summary>How far through its flight the arrow is, 0 to 1, as of its last step; 0 before it is fired.</summary>
    internal float flown;

    /// <summary>The spin drawn when it was fired (degrees over the whole flight, signed); 0 before.</summary>
    internal float drawnSpin => totalRotateDegree;

    /// <summary>Starts the flight; <paramref name="complete"/> is raised once, when it reaches its end.</summary>
    public void Fire(Callback complete)
    {
        if (actions.Count > 0)
        {
            Log.Warning("Arrow is already fired");
            return;
        }
        float s = Rand.Range(0, 2) == 0 ? 1f : -1f;
        totalRotateDegree = deltaRotateDegree * duration * s;

        Tween flight;
        if (arrowPath == ArrowPath.Circle)
        {
            pathRadius = Common.DistanceOfPoints(startPoint, center);
            tmpAngle = actualStartAngle;
            flight = Tween.To(() => tmpAngle, StepAlongCircle, actualEndAngle, duration);
        }
        else
        {
            p = actualStartPoint;
            baseRotateDegree = LineBaseRotation(startPoint, endPoint);
            flightLength = Common.DistanceOfPoints(actualStartPoint, actualEndPoint);
            flight = Tween.To(() => p, StepAlongLine, actualEndPoint, duration);
        }
        flight.SetEase(Ease.Linear).SetTarget(this).OnComplete(() => complete());
        actions.Add(flight);

        if (twinkling) actions.Add(PlayfieldHelpers.Twinkle(meshRenderer.Material, color, Ease.InOutCubic, this));
    }

    void StepAlongCircle(float x)
    {
        Transform.LocalPosition = new Vector3(OnCircle(center, pathRadius, x), 0);
        // The spin uses the angle of the step before; it is one step behind by design.
        Transform.LocalRotation = CircleRotation(totalRotateDegree, tmpAngle, actualStartAngle, actualEndAngle, x, clockwise);
        tmpAngle = x;
        flown = (x - actualStartAngle) / (actualEndAngle - actualStartAngle);
    }

    void StepAlongLine(Vector2 x)
    {
        p = x;
        float along = Common.DistanceOfPoints(x, actualStartPoint) / flightLength;
        Transform.LocalRotation = LineRotation(baseRotateDegree, along, totalRotateDegree);
        flown = along;
        Transform.LocalPosition = new Vector3(x, 0);
    }

    // How a flight places the arrow at each step; the archer's check (Flight) works its flights out by these same formulas.

    /// <summary>The point at <paramref name="x"/> radians on a circular path of <paramref name="radius"/> about <paramref name="center"/>.</summary>
    internal static Vector2 OnCircle(Vector2 center, float radius, float x) =>
        new(center.X + radius * MathF.Cos(x), center.Y + radius * MathF.Sin(x));

    /// <summary>
    /// The rotation (degrees) at <paramref name="x"/> radians of a circular flight from <paramref name="from"/> to
    /// <paramref name="to"/>, head first, with <paramref name="spin"/> degrees of spin over the flight counted up to
    /// <paramref name="before"/>, the angle of the step before.
    /// </summary>
    internal static float CircleRotation(float spin, float before, float from, float to, float x, bool clockwise) =>
        spin * (before - from) / (to - from) + x * RadToDeg + (clockwise ? -90f : 90f) + 180f;

    /// <summary>The rotation (degrees) of a straight flight before its spin: tail towards <paramref name="startPoint"/>.</summary>
    internal static float LineBaseRotation(Vector2 startPoint, Vector2 endPoint) => Common.Vector2Radian(endPoint - startPoint) * RadToDeg + 180f;

    /// <summary>The rotation of a straight flight <paramref name="along"/> (0 to 1) its way, with <paramref name="spin"/> degrees over the whole of it.</summary>
    internal static float LineRotation(float baseRotation, float along, float spin) => baseRotation + along * spin;

    /// <summary>Holds the flight and the twinkling.</summary>
    public void Pause()
    {
        foreach (var t in actions) t.Pause();
    }

    /// <summary>Continues them; the paused time does not count.</summary>
    public void Resume()
    {
        foreach (var t in actions) t.Play();
    }

    /// <summary>Ends the flight and the twinkling for good, without raising the completion.</summary>
    public void ExitImmediately()
    {
        foreach (var t in actions) t.Kill();
        actions.Clear();
    }
}
