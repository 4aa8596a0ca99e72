using HaloSentry.Engine;

namespace HaloSentry.Playfield;

// Random field values for blueprints, shared by the level generators and the automatic archer.
public partial class Arrow
{
    public static ArrowPath RandomPath() => Rand.Range(0, 2) == 0 ? ArrowPath.Line : ArrowPath.Circle;

    public static ArrowSize RandomSize() => (ArrowSize)Rand.Range(0, 3);

    /// <summary>Any hue and saturation, but never darker than value 0.4 so it shows on the background.</summary>
    public static Color RandomColor()
    {
        float h = Rand.Range(0f, 1f);
        float s = Rand.Range(0f, 1f);
        float v = Rand.Range(0.4f, 1f);
        return Color.FromHsv(h, s, v);
    }

    /// <summary>A spin rate; without <paramref name="includeStatic"/> the arrow always spins.</summary>
    public static ArrowRotateSpeed RandomRotateSpeed(bool includeStatic) =>
        (ArrowRotateSpeed)Rand.Range(includeStatic ? 0 : 1, 4);

    /// <summary>Arrow length as a fraction of the centre circle's diameter; unknown sizes are small.</summary>
    public static float LengthFactor(ArrowSize size) => size switch
    {
        ArrowSize.Normal => 0.6f,
        ArrowSize.Large => 0.8f,
        _ => 0.4f,
    };

    /// <summary>Spin in degrees per second; unknown rates do not spin.</summary>
    public static float RotateDegreesPerSecond(ArrowRotateSpeed rotating) => rotating switch
    {
        ArrowRotateSpeed.Fast => 180f,
        ArrowRotateSpeed.Normal => 90f,
        ArrowRotateSpeed.Slow => 60f,
        _ => 0f,
    };
}
