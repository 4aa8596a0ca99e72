using System.Numerics;
using HaloSentry.Ui;

namespace HaloSentry.Playfield;

/// <summary>
/// Plane geometry for path planning. Points and coefficients are single precision, and so is the
/// arithmetic, with one exception: the crossings of a steep line with a circle are worked out in double
/// (see <see cref="SteepCrossPoints"/>). The archer's range tests rely on the infinities and NaNs that
/// degenerate input produces (every comparison with them fails, which is how such points get rejected).
/// Each call returns a fresh list that the caller owns.
/// </summary>
public static class CommonGeometry
{
    const float Pi = MathF.PI;
    const float HalfPi = MathF.PI / 2;
    const float ThreeHalfPi = 3 * MathF.PI / 2;
    const float TwoPi = MathF.Tau;

    // The geometry is the play field's, the class is the UI kit's (its shapes and widgets): callers write
    // Common.DistanceOfPoints() as ever, and nothing below the play field sees these members.
    extension(Common)
    {
        /// <summary>
        /// The line through <paramref name="p"/> with direction <paramref name="rad"/>. Only an angle that
        /// folds to exactly π/2 gives a vertical line; anything near it gives a very steep one.
        /// </summary>
        public static LineEquation GetLineByPointRad(Vector2 p, float rad)
        {
            // C#'s float remainder truncates like fmod, so r keeps the sign of rad.
            float r = rad % Pi;
            if (r < 0)
            {
                r += Pi;
            }
            if (r == HalfPi)
            {
                return new LineEquation(1, 0, -p.X);
            }
            float t = MathF.Tan(r);
            return new LineEquation(t, -1, p.Y - p.X * t);
        }

        /// <summary>
        /// The crossing of two lines: empty when both are horizontal. Other parallel pairs are not
        /// detected and come out with infinite or NaN coordinates.
        /// </summary>
        /// <exception cref="InvalidOperationException">The two lines have identical coefficients.</exception>
        public static List<Vector2> CrossPointOfTwoLines(LineEquation l1, LineEquation l2)
        {
            if (l1.C == l2.C && l1.A == l2.A && l1.B == l2.B)
            {
                throw new InvalidOperationException("Cannot to get cross point of two same lines.");
            }
            var points = new List<Vector2>(1);
            if (l1.A == 0 && l2.A == 0)
            {
                return points;
            }
            float x = (l1.C * l2.B - l1.B * l2.C) / (l1.B * l2.A - l1.A * l2.B);
            float y = (l1.C * l2.A - l1.A * l2.C) / (l1.A * l2.B - l1.B * l2.A);
            points.Add(new Vector2(x, y));
            return points;
        }

        /// <summary>
        /// Where a line meets a circle: the larger x first, or for a vertical line the larger y first.
        /// Tangency needs exact equality, so a nearly tangent line gives two nearly equal points.
        /// </summary>
        public static List<Vector2> CrossPointsOfLineCircle(LineEquation l, CircleEquation c)
        {
            var points = new List<Vector2>(2);
            if (l.A == 0)
            {
                float y0 = -l.C / l.B;
                if (y0 > c.B + c.R || y0 < c.B - c.R)
                {
                    return points;
                }
                if (y0 == c.B + c.R || y0 == c.B - c.R)
                {
                    points.Add(new Vector2(c.A, y0));
                    return points;
                }
                float dy = y0 - c.B;
                float d = MathF.Sqrt(c.R * c.R - dy * dy);
                points.Add(new Vector2(c.A + d, y0));
                points.Add(new Vector2(c.A - d, y0));
                return points;
            }
            if (l.B == 0)
            {
                float x0 = -l.C / l.A;
                if (x0 > c.A + c.R || x0 < c.A - c.R)
                {
                    return points;
                }
                if (x0 == c.A + c.R || x0 == c.A - c.R)
                {
                    points.Add(new Vector2(x0, c.B));
                    return points;
                }
                float dx = x0 - c.A;
                float d = MathF.Sqrt(c.R * c.R - dx * dx);
                points.Add(new Vector2(x0, c.B + d));
                points.Add(new Vector2(x0, c.B - d));
                return points;
            }

            var centre = new Vector2(c.A, c.B);
            var normal = GetLineByPointRad(centre, MathF.Atan(1 / (l.A / l.B)));
            var foot = CrossPointOfTwoLines(normal, l)[0];
            float dist = DistanceOfPoints(centre, foot);
            if (dist > c.R)
            {
                return points;
            }
            if (dist == c.R)
            {
                points.Add(foot);
                return points;
            }

            if (MathF.Abs(l.A) > MathF.Abs(l.B))
            {
                return SteepCrossPoints(l, c, points);
            }

            // Substitute y = -(A·x + C) / B into the circle and solve for x.
            float k = l.A / l.B;
            float m = l.C / l.B;
            float a = k * k + 1;
            float b = 2 * l.A * l.C / (l.B * l.B) + 2 * l.A * c.B / l.B - 2 * c.A;
            float e = c.B * c.B + c.A * c.A + m * m + 2 * l.C * c.B / l.B - c.R * c.R;
            float s = MathF.Sqrt(b * b - 4 * a * e);
            float x1 = (s - b) / (2 * a);
            float x2 = (-b - s) / (2 * a);
            points.Add(new Vector2(x1, (-l.C - l.A * x1) / l.B));
            points.Add(new Vector2(x2, (-l.C - l.A * x2) / l.B));
            return points;
        }

        /// <summary>
        /// The two crossings of a line steeper than 45°, larger x first. Solving for x there divides by B, which
        /// for a nearly vertical line is almost nothing: in single precision the squared terms swamp the quadratic
        /// and the points land thousands of units away. So this solves for y, whose coefficient A is the larger,
        /// and in double precision, since C of such a line (its crossing with the y axis) is itself huge.
        /// </summary>
        static List<Vector2> SteepCrossPoints(LineEquation l, CircleEquation c, List<Vector2> points)
        {
            // Substitute x = -(B·y + C) / A into the circle and solve for y.
            double k = (double)l.B / l.A;
            double u = (double)l.C / l.A + c.A;
            double a = k * k + 1;
            double b = 2 * k * u - 2.0 * c.B;
            double e = u * u + (double)c.B * c.B - (double)c.R * c.R;
            // The caller has found the line closer to the centre than R; a hair of rounding must not undo that.
            double s = Math.Sqrt(Math.Max(0, b * b - 4 * a * e));
            double y1 = (s - b) / (2 * a);
            double y2 = (-b - s) / (2 * a);
            double x1 = -(l.B * y1 + l.C) / l.A;
            double x2 = -(l.B * y2 + l.C) / l.A;
            if (x2 > x1)
            {
                (x1, x2) = (x2, x1);
                (y1, y2) = (y2, y1);
            }
            points.Add(new Vector2((float)x1, (float)y1));
            points.Add(new Vector2((float)x2, (float)y2));
            return points;
        }

        /// <summary>
        /// Where two circles meet, found on their radical line against <paramref name="c1"/>. A circle
        /// inside the other, concentric ones included, gives an empty list.
        /// </summary>
        public static List<Vector2> CrossPointsOfTwoCircles(CircleEquation c1, CircleEquation c2)
        {
            if (DistanceOfPoints(new Vector2(c1.A, c1.B), new Vector2(c2.A, c2.B)) > c1.R + c2.R)
            {
                return new List<Vector2>(0);
            }
            var radical = new LineEquation(
                2 * (c1.A - c2.A),
                2 * (c1.B - c2.B),
                c1.R * c1.R - c2.R * c2.R + c2.A * c2.A + c2.B * c2.B - c1.A * c1.A - c1.B * c1.B);
            return CrossPointsOfLineCircle(radical, c1);
        }

        public static float DistanceOfPoints(Vector2 p1, Vector2 p2)
        {
            float dx = p1.X - p2.X;
            float dy = p1.Y - p2.Y;
            return MathF.Sqrt(dx * dx + dy * dy);
        }

        /// <summary>
        /// Direction of <paramref name="v"/> in radians. A vector with x exactly 0 gives π/2 or 3π/2
        /// (the zero vector 3π/2); every other vector gives atan2 in [−π, π]. Callers shift by 2π.
        /// </summary>
        public static float Vector2Radian(Vector2 v)
        {
            if (v.X == 0)
            {
                return v.Y > 0 ? HalfPi : ThreeHalfPi;
            }
            return MathF.Atan2(v.Y, v.X);
        }

        /// <summary>
        /// Brings an angle about a path's centre onto the direction of travel from <paramref name="from"/>. Clockwise
        /// the angle falls, so one above <paramref name="from"/> loses a full turn; counter-clockwise one below gains one.
        /// </summary>
        internal static float Along(float v, float from, bool clockwise)
        {
            if (clockwise && v > from) return v - TwoPi;
            if (!clockwise && v < from) return v + TwoPi;
            return v;
        }
    }
}
