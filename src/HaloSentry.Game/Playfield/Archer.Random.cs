using HaloSentry.Engine;

namespace HaloSentry.Playfield;

public partial class Archer
{
    /// <summary>
    /// Flight duration in seconds, drawn from the range of <paramref name="speed"/>; unknown speeds
    /// take the Random range. The archer keeps whole seconds only.
    /// </summary>
    public static float GetDuration(ArrowSpeed speed) => speed switch
    {
        ArrowSpeed.Normal => Rand.Range(5f, 6f),
        ArrowSpeed.Slow => Rand.Range(6f, 7f),
        ArrowSpeed.Fast => Rand.Range(4f, 5f),
        _ => Rand.Range(4f, 7f),
    };
}
