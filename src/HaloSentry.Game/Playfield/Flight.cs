using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Services;
using HaloSentry.Ui;

namespace HaloSentry.Playfield;

/// <summary>
/// One arrow's flight worked out ahead, with the same formulas its tweens fly it by (<see cref="Arrow"/>):
/// where its collider is at any moment of the flight, for either direction of its spin.
/// </summary>
public readonly struct Flight
{
    const float RadToDeg = Angles.RadToDeg;

    public readonly ArrowPath Path;
    readonly Vector2 from, to, center;
    readonly float fromAngle, toAngle, pathRadius, baseRotation, length;
    readonly bool clockwise;

    /// <summary>Seconds from the first step to the last.</summary>
    public readonly float Duration;
    public readonly float HalfLength;

    /// <summary>Degrees the arrow spins over its whole flight, either way (0 for one that does not spin).</summary>
    public readonly float Spin;

    /// <summary>The direction of the spin, +1 or −1, once it has been drawn (at firing); 0 before.</summary>
    public readonly int SpinSign;

    Flight(ArrowPath path, Arrow.Ends ends, Vector2 startPoint, Vector2 endPoint, Vector2 center, bool clockwise, float duration,
        float arrowLength, float spin, int spinSign)
    {
        Path = path;
        from = ends.Start;
        to = ends.End;
        this.center = center;
        fromAngle = ends.StartAngle;
        toAngle = ends.EndAngle;
        this.clockwise = clockwise;
        pathRadius = Common.DistanceOfPoints(startPoint, center);
        baseRotation = Arrow.LineBaseRotation(startPoint, endPoint);
        length = Common.DistanceOfPoints(ends.Start, ends.End);
        Duration = duration;
        HalfLength = arrowLength / 2f;
        Spin = spin;
        SpinSign = spinSign;
    }

    /// <summary>The flight of a planned path that no arrow flies yet.</summary>
    public static Flight Of(Blueprint blueprint, Vector2 startPoint, Vector2 endPoint, Vector2 center, bool clockwise, float duration)
    {
        float arrowLength = 2f * Env.ScreenHeight * Config.LiveRadiusRatio * Arrow.LengthFactor(blueprint.size);
        var ends = Arrow.FlightEnds(blueprint.path, startPoint, endPoint, center, clockwise, arrowLength);
        return new Flight(blueprint.path, ends, startPoint, endPoint, center, clockwise, duration, arrowLength,
            Arrow.RotateDegreesPerSecond(blueprint.rotating) * duration, 0);
    }

    /// <summary>The flight of a prepared arrow; once it is fired its spin is known.</summary>
    public static Flight Of(Arrow a, bool fired)
    {
        var ends = new Arrow.Ends(a.actualStartPoint, a.actualEndPoint, a.actualStartAngle, a.actualEndAngle, 0);
        float spin = a.deltaRotateDegree * a.duration;
        int sign = fired && spin != 0 ? MathF.Sign(a.drawnSpin) : 0;
        return new Flight(a.arrowPath, ends, a.startPoint, a.endPoint, a.center, a.clockwise, a.duration, a.arrowLength, spin, sign);
    }

    /// <summary>Whether it spins in a direction not yet known, so that both must be thought of.</summary>
    public bool BothWays => Spin != 0 && SpinSign == 0;

    /// <summary>
    /// An upper bound of how fast any point of the collider moves, in units a second: the centre along the
    /// path, and the ends about the centre as the arrow turns (with the path, and with its spin).
    /// </summary>
    public float Speed
    {
        get
        {
            float travel = Path == ArrowPath.Circle ? pathRadius * MathF.Abs(toAngle - fromAngle) : length;
            float turn = (Path == ArrowPath.Circle ? MathF.Abs(toAngle - fromAngle) : 0f) + Spin / RadToDeg;
            return (travel + turn * (HalfLength + 1f)) / Duration;
        }
    }

    /// <summary>
    /// The collider <paramref name="elapsed"/> seconds into the flight (the tween's own time: a second after
    /// the frame it was fired in, one frame's time has passed), its spin turning the way <paramref name="sign"/>
    /// says. <paramref name="frame"/> is the time of a frame: a circular flight adds its spin a step late.
    /// </summary>
    public ArrowBox BoxAt(float elapsed, int sign, float frame)
    {
        float total = Spin * sign;
        if (Path == ArrowPath.Circle)
        {
            float x = Lerp(fromAngle, toAngle, Progress(elapsed));
            float before = elapsed - frame <= 0 ? fromAngle : Lerp(fromAngle, toAngle, Progress(elapsed - frame));
            return new ArrowBox(Arrow.OnCircle(center, pathRadius, x), Arrow.CircleRotation(total, before, fromAngle, toAngle, x, clockwise),
                HalfLength);
        }
        var p = Lerp(from, to, Progress(elapsed));
        float progressed = Common.DistanceOfPoints(p, from) / length;
        return new ArrowBox(p, Arrow.LineRotation(baseRotation, progressed, total), HalfLength);
    }

    /// <summary>
    /// Every place of a straight arrow that does not spin over the stretch of its flight from
    /// <paramref name="early"/> to <paramref name="late"/> seconds: one box, as long as the way it moves.
    /// </summary>
    public ArrowBox StretchOfLine(float early, float late)
    {
        var a = Lerp(from, to, Progress(early));
        var b = Lerp(from, to, Progress(late));
        return new ArrowBox((a + b) / 2, baseRotation, HalfLength + Vector2.Distance(a, b) / 2);
    }

    /// <summary>Whether it flies straight without spinning, so that <see cref="StretchOfLine"/> holds.</summary>
    public bool Rigid => Path == ArrowPath.Line && Spin == 0;

    float Progress(float elapsed) => Duration <= 0 || elapsed >= Duration ? 1f : Math.Clamp(elapsed / Duration, 0f, 1f);

    static float Lerp(float a, float b, float t) => t >= 1f ? b : a + (b - a) * t;

    static Vector2 Lerp(Vector2 a, Vector2 b, float t) => t >= 1f ? b : a + (b - a) * t;
}
