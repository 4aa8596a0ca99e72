using System.Globalization;
using HaloSentry.Engine;

namespace HaloSentry.Playfield;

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
