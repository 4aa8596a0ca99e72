using System.Diagnostics;
using System.Globalization;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// A line for each picture shown, for the tests and measurements of what is drawn between two steps
/// (bench/window/): HALO_FRAME_MARKS names the file, and HALO_FRAME_MARKS_OF an object whose drawn turn each
/// line tells. A line: microseconds of the monotonic clock as the picture was presented, runs of the loop so
/// far, steps so far, how far the picture is from the step before the last to the last, and the object's
/// turn as drawn, in degrees counter-clockwise ("-" when it is not drawn). Off (null) unless asked for.
/// </summary>
public sealed class FrameMarks : IDisposable
{
    readonly StreamWriter writer;
    readonly string? objectName;

    FrameMarks(StreamWriter writer, string? objectName)
    {
        this.writer = writer;
        this.objectName = objectName;
    }

    /// <summary>The marks the environment asks for, or null; a file that cannot be made is one warning.</summary>
    public static FrameMarks? FromEnvironment()
    {
        var file = Environment.GetEnvironmentVariable("HALO_FRAME_MARKS");
        if (string.IsNullOrEmpty(file)) return null;
        try
        {
            var name = Environment.GetEnvironmentVariable("HALO_FRAME_MARKS_OF");
            return new FrameMarks(new StreamWriter(file, append: false) { AutoFlush = true }, string.IsNullOrEmpty(name) ? null : name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Cannot write frame marks to {file} ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// The turn (degrees) and place of <paramref name="objectName"/>'s first item in <paramref name="list"/>, as
    /// its matrix draws them; null when it is not drawn.
    /// </summary>
    static (float Turn, float X, float Y)? PlaceOf(DrawList list, string objectName)
    {
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            if (item.Source?.Name != objectName) continue;
            var m = item.Kind == DrawKind.Text ? item.TextMatrix : item.World;
            return (MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI, m.M31, m.M32);
        }
        return null;
    }

    public void Shown(long runs, long steps, float fraction, DrawList drawn)
    {
        long micros = Stopwatch.GetTimestamp() * 1_000_000 / Stopwatch.Frequency;
        string place = objectName != null && PlaceOf(drawn, objectName) is { } p
            ? string.Create(CultureInfo.InvariantCulture, $"{p.Turn:0.0000} {p.X:0.000} {p.Y:0.000}")
            : "- - -";
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{micros} {runs} {steps} {fraction:0.0000} {place}"));
    }

    public void Dispose() => writer.Dispose();
}
