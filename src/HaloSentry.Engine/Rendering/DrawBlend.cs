using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// The pictures between two of the game's steps, for a display that shows more pictures a second than the
/// game steps. Told of every step's draw list (<see cref="Stepped"/>), it gives for a moment a fraction of
/// the way from the step before to the last one a copy of the last list in which every item that was drawn
/// at both steps is drawn that fraction of the way from its place, turn, size and colour then to its own
/// now (<see cref="Between"/>). What jumped is drawn where it now is, never smeared across the pictures
/// between: an item that is new (a new scene, a restarted game's new objects), whose content changed (other
/// text, another shape or image), that moved, turned or grew too far in one step to have moved there (a
/// snap), and every item of a step whose view changed (a resized window). Particles are never blended.
/// </summary>
public sealed class DrawBlend
{
    /// <summary>A turn larger than this in one step is a snap.</summary>
    public const float MaxTurnDegrees = 45f;

    /// <summary>A move longer than this share of the view's height in one step is a snap.</summary>
    public const float MaxMoveOfView = 0.25f;

    /// <summary>A size that changes by more than this factor in one step is a snap.</summary>
    public const float MaxGrowth = 2f;

    struct Entry
    {
        public DrawKind Kind;
        public int VertexCount;
        public Texture? Texture;
        public string? Text;
        public float FontSize;
        public Matrix3x2 Matrix;
        public Color Color;
        public bool Unblended;
        // The next entry of the same source, in drawing order; -1 after the last.
        public int Next;
    }

    sealed class Record
    {
        public Entry[] Entries = new Entry[256];
        public int Count;
        public readonly Dictionary<SceneObject, int> First = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<SceneObject, int> Last = new(ReferenceEqualityComparer.Instance);
        public Vector2 ViewSize;
        public float UnitsPerPixel;
        public bool Valid;

        public void Clear()
        {
            Count = 0;
            First.Clear();
            Last.Clear();
            Valid = false;
        }
    }

    Record previous = new(), latest = new();
    readonly Dictionary<SceneObject, int> cursor = new(ReferenceEqualityComparer.Instance);
    readonly DrawList blended = new();

    /// <summary>Takes the draw list of the step just run; the one before it becomes the one pictures blend from.</summary>
    public void Stepped(DrawList list)
    {
        (previous, latest) = (latest, previous);
        latest.Clear();
        latest.ViewSize = list.ViewSize;
        latest.UnitsPerPixel = list.UnitsPerPixel;
        latest.Valid = true;
        if (latest.Entries.Length < list.Count) latest.Entries = new Entry[Math.Max(list.Count, latest.Entries.Length * 2)];
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            if (item.Source is not { } source) continue;
            int n = latest.Count++;
            latest.Entries[n] = new Entry
            {
                Kind = item.Kind,
                VertexCount = item.VertexCount,
                Texture = item.Texture,
                Text = item.Text,
                FontSize = item.FontSize,
                Matrix = item.Kind == DrawKind.Text ? item.TextMatrix : item.World,
                Color = item.Color,
                Unblended = item.Unblended,
                Next = -1,
            };
            if (latest.Last.TryGetValue(source, out int last)) latest.Entries[last].Next = n;
            else latest.First[source] = n;
            latest.Last[source] = n;
        }
        // A new view lays everything out anew: nothing of the step before is where it was on the screen.
        if (previous.Valid && (previous.ViewSize != latest.ViewSize || previous.UnitsPerPixel != latest.UnitsPerPixel))
            previous.Clear();
    }

    /// <summary>
    /// The picture <paramref name="fraction"/> of the way from the step before the last to the last one,
    /// whose draw list is <paramref name="list"/>: that list itself at 1 (or with no step before), else a
    /// copy of it, blended, which stays valid until the next call. A fraction above 1 carries each item on
    /// the way it went, by at most one step more (2).
    /// </summary>
    public DrawList Between(DrawList list, float fraction)
    {
        if (fraction == 1f || !(fraction >= 0f) || !previous.Valid || !latest.Valid) return list;
        if (fraction > 2f) fraction = 2f;
        blended.CopyFrom(list);
        cursor.Clear();
        float maxMove = MaxMoveOfView * list.ViewSize.Y;
        for (int i = 0; i < blended.Count; i++)
        {
            ref var item = ref blended.ItemAt(i);
            if (item.Source is not { } source) continue;
            // The k-th item of a source now is matched with its k-th item at the step before.
            if (!cursor.TryGetValue(source, out int at))
                at = previous.First.TryGetValue(source, out int first) ? first : -1;
            if (at < 0) continue;
            ref readonly var was = ref previous.Entries[at];
            cursor[source] = was.Next;
            if (item.Unblended || was.Unblended || was.Kind != item.Kind || was.VertexCount != item.VertexCount ||
                !ReferenceEquals(was.Texture, item.Texture) || was.Text != item.Text || was.FontSize != item.FontSize) continue;
            var now = item.Kind == DrawKind.Text ? item.TextMatrix : item.World;
            if (Interpolate(was.Matrix, now, fraction, maxMove) is not { } m) continue;
            if (item.Kind == DrawKind.Text) item.TextMatrix = m;
            else if (m != now && Matrix3x2.Invert(now, out var inverse))
            {
                blended.TransformVertices(item, inverse * m);
                item.World = m;
            }
            if (was.Color != item.Color) item.Color = Color.LerpUnclamped(was.Color, item.Color, fraction);
        }
        return blended;
    }

    /// <summary>
    /// The matrix <paramref name="t"/> of the way from <paramref name="from"/> to <paramref name="to"/>: the turn
    /// along the shorter way round, the sizes, slant and place in a straight line; null for a jump.
    /// </summary>
    static Matrix3x2? Interpolate(in Matrix3x2 from, in Matrix3x2 to, float t, float maxMove)
    {
        if (from == to) return to;
        var a = Decompose(from);
        var b = Decompose(to);
        if (!(a.ScaleX > 0 && b.ScaleX > 0) || !SameSize(a.ScaleX, b.ScaleX) || !SameSize(a.ScaleY, b.ScaleY)) return null;
        float turn = b.Angle - a.Angle;
        if (turn > MathF.PI) turn -= MathF.Tau;
        else if (turn < -MathF.PI) turn += MathF.Tau;
        if (MathF.Abs(turn) > MaxTurnDegrees * MathF.PI / 180f) return null;
        var move = to.Translation - from.Translation;
        if (!(move.Length() <= maxMove)) return null;
        float angle = a.Angle + turn * t;
        float sx = a.ScaleX + (b.ScaleX - a.ScaleX) * t;
        float sy = a.ScaleY + (b.ScaleY - a.ScaleY) * t;
        float shear = a.Shear + (b.Shear - a.Shear) * t;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        var p = from.Translation + move * t;
        return new Matrix3x2(sx * c, sx * s, shear * c - sy * s, shear * s + sy * c, p.X, p.Y);
    }

    // Within MaxGrowth of each other and of one sign (a mirror image is no size between two others).
    static bool SameSize(float a, float b) =>
        a == b || (a > 0 ? b > 0 : b < 0) && MathF.Abs(b) <= MathF.Abs(a) * MaxGrowth && MathF.Abs(a) <= MathF.Abs(b) * MaxGrowth;

    /// <summary>
    /// A matrix as a turn of its first row, that row's length, and the second row split into a slant along
    /// the first and a length across it: rows (sx·(c, s)) and (shear·(c, s) + sy·(−s, c)).
    /// </summary>
    static (float Angle, float ScaleX, float ScaleY, float Shear) Decompose(in Matrix3x2 m)
    {
        float angle = MathF.Atan2(m.M12, m.M11);
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return (angle, sx, -m.M21 * s + m.M22 * c, m.M21 * c + m.M22 * s);
    }
}
