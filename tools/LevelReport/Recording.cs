using HaloSentry.Playfield;

namespace LevelReport;

/// <summary>One arrow's flight as the game flew it: its collider and whether a player could see it, frame by frame.</summary>
public sealed class ArrowTrack
{
    public required int Id { get; init; }
    public required Blueprint Blueprint { get; init; }
    /// <summary>The frame it was fired in; −1 while it waits.</summary>
    public int FirstFrame { get; set; } = -1;
    public List<ArrowBox> Boxes { get; } = new();
    public List<bool> Visible { get; } = new();
    public List<bool> Clouded { get; } = new();

    public int LastFrame => FirstFrame + Boxes.Count - 1;
    public bool Covers(int frame) => FirstFrame >= 0 && frame >= FirstFrame && frame <= LastFrame;
    public ArrowBox BoxAt(int frame) => Boxes[frame - FirstFrame];
    public bool VisibleAt(int frame) => Covers(frame) && Visible[frame - FirstFrame];

    /// <summary>What sets the arrow apart from a plain one: its path, size, spin, twinkle and colour.</summary>
    public string Kind
    {
        get
        {
            var bp = Blueprint;
            var k = new List<string> { bp.path == ArrowPath.Circle ? "circle" : "line" };
            if (bp.size == ArrowSize.Large) k.Add("large");
            else if (bp.size != ArrowSize.Normal) k.Add("small");
            if (bp.rotating is ArrowRotateSpeed.Fast or ArrowRotateSpeed.Normal or ArrowRotateSpeed.Slow) k.Add("spin");
            if (bp.twinkling) k.Add("twinkle");
            if (!(bp.color.R >= 0.999f && bp.color.G >= 0.999f && bp.color.B >= 0.999f)) k.Add("colour");
            return string.Join(" ", k);
        }
    }
}

/// <summary>A whole game as the headless host played it, frame by frame (frame 1 is the first stepped frame).</summary>
public sealed class Recording
{
    public List<ArrowTrack> Arrows { get; } = new();

    /// <summary>Per frame: the arrows in flight (ids into <see cref="Arrows"/>).</summary>
    public List<int[]> InFlight { get; } = new() { Array.Empty<int>() };

    /// <summary>Per frame: whether input turned the arcs in it (play was running when it began).</summary>
    public List<bool> Movable { get; } = new() { false };

    /// <summary>Per arc, per frame: how far it had been turned (degrees, counter-clockwise) when the frame's contacts were tested.</summary>
    public List<double>[] Turns { get; set; } = Array.Empty<List<double>>();

    public int Frames => InFlight.Count - 1;

    /// <summary>Where each arc began (degrees, its first end) and how long the arcs are (degrees).</summary>
    public double[] ArcStarts { get; set; } = Array.Empty<double>();
    public double ArcLength { get; set; }

    public int FirstMovableFrame
    {
        get
        {
            for (int f = 1; f <= Frames; f++) if (Movable[f]) return f;
            return Frames + 1;
        }
    }

    /// <summary>Seconds of play at frame <paramref name="frame"/>, counted from the first frame the arcs could turn in.</summary>
    public double PlaySeconds(int frame) => (frame - FirstMovableFrame + 1) / 60.0;
}
