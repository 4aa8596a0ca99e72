using System.Numerics;
using HaloSentry.Engine;

namespace LevelReport.Tests;

/// <summary>
/// A check of the perfect player by other means: whole-degree turns only (at most 3° a frame), each
/// tried against the arc's own polyline of 101 points with the engine's segment-and-box test, as the
/// game's contacts are found. Every plan it finds is one the perfect player must find too.
/// </summary>
public static class LatticeCheck
{
    public static bool Winnable(Recording rec, int arc)
    {
        const int N = 360, Reach = 3;
        double s0 = rec.ArcStarts[arc] * Math.PI / 180, len = rec.ArcLength * Math.PI / 180;
        var line = Enumerable.Range(0, 101).Select(i => s0 - i * len / 100).Select(a => new Vector2((float)(125 * Math.Cos(a)), (float)(125 * Math.Sin(a)))).ToArray();
        var alive = new bool[N];
        alive[0] = true;
        var next = new bool[N];
        for (int f = 1; f <= rec.Frames; f++)
        {
            if (rec.Movable[f])
            {
                Array.Clear(next);
                for (int k = 0; k < N; k++)
                    if (alive[k])
                        for (int d = -Reach; d <= Reach; d++) next[(k + d + N) % N] = true;
                (alive, next) = (next, alive);
            }
            foreach (int id in rec.InFlight[f])
            {
                var box = rec.Arrows[id].BoxAt(f);
                float dist = box.Center.Length();
                if (dist - box.HalfLength - 2 > 125 || dist + box.HalfLength + 2 < 125) continue;
                float rho = box.RotationDegrees * MathF.PI / 180;
                var half = new Vector2(box.HalfLength, box.HalfWidth);
                for (int k = 0; k < N; k++)
                {
                    if (!alive[k]) continue;
                    float phi = k * MathF.PI / 180;
                    // The box seen from the arc turned by phi, then in the box's own axes.
                    var toBox = Matrix3x2.CreateRotation(phi) * Matrix3x2.CreateTranslation(-box.Center) * Matrix3x2.CreateRotation(-rho);
                    var a = Vector2.Transform(line[0], toBox);
                    for (int i = 1; i < line.Length; i++)
                    {
                        var b = Vector2.Transform(line[i], toBox);
                        if (MathF.Min(a.X, b.X) <= half.X && MathF.Max(a.X, b.X) >= -half.X &&
                            MathF.Min(a.Y, b.Y) <= half.Y && MathF.Max(a.Y, b.Y) >= -half.Y &&
                            Geometry2D.SegmentTouchesBox(a, b, half))
                        {
                            alive[k] = false;
                            break;
                        }
                        a = b;
                    }
                }
            }
            if (!alive.Any(x => x)) return false;
        }
        return true;
    }
}
