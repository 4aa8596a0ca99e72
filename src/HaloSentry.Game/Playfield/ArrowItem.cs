using System.Globalization;
using System.Numerics;
using HaloSentry.Services;

namespace HaloSentry.Playfield;

/// <summary>One entry of the archer's schedule: an arrow, its planned path and its times (Unix ms).</summary>
public sealed class ArrowItem
{
    public Blueprint blueprint;
    public Arrow instance = null!;
    public Vector2 start;
    public Vector2 end;
    public Vector2 center;
    public bool clockwise;
    public long inTime;
    public long outTime;
    public long inCircleTime;
    public long outCircleTime;
    public bool active;

    /// <summary>Raised by the arrow when its flight is over; made once per entry.</summary>
    internal Callback? onFlightDone;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Start Point: {0}\nEnd Point: {1}\nCenter: {2}\nClockwise: {3}\ninTime: {4}\noutTime: {5}\ninCircleTime: {6}\noutCircleTime: {7}",
        Point(start), Point(end), Point(center), clockwise ? "True" : "False", inTime, outTime, inCircleTime, outCircleTime);

    static string Point(Vector2 p) => string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1})", p.X, p.Y);
}
