using System.Globalization;
using HaloSentry.Engine;

namespace HaloSentry.Playfield;

public enum ArrowPath
{
    Line = 0,
    Circle = 1,
}

/// <summary>Length class of an arrow; <see cref="Arrow.LengthFactor"/> turns it into a length.</summary>
public enum ArrowSize
{
    Normal = 0,
    Large = 1,
    Small = 2,
}

/// <summary>Range of the flight duration; see <see cref="Archer.GetDuration"/>.</summary>
public enum ArrowSpeed
{
    Random = 0,
    Normal = 1,
    Slow = 2,
    Fast = 3,
}

/// <summary>
/// Spin rate of an arrow. Note the order: Fast comes before Slow here, the other way round from
/// <see cref="ArrowSpeed"/>; level data relies on these numbers.
/// </summary>
public enum ArrowRotateSpeed
{
    None = 0,
    Fast = 1,
    Normal = 2,
    Slow = 3,
}

/// <summary>How often the automatic archer makes twinkling arrows.</summary>
public enum TwinkleType
{
    None = 0,
    Some = 1,
    Every = 2,
}

/// <summary>How often the automatic archer makes spinning arrows.</summary>
public enum RotateType
{
    None = 0,
    Some = 1,
    Every = 2,
}

/// <summary>
/// What one arrow looks like and how it flies. An all-zero blueprint has a transparent colour, so
/// whoever makes blueprints must always set <see cref="color"/>.
/// </summary>
public struct Blueprint
{
    public ArrowPath path;
    public ArrowSize size;
    public bool twinkling;
    public Color color;
    public ArrowRotateSpeed rotating;
    public ArrowSpeed speed;

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "Blueprint: path: {0}, twinkling: {1}, color: {2}, rotating: {3}", path, twinkling, color, rotating);
}
