using HaloSentry.Engine;

namespace HaloSentry.Services;

/// <summary>Values the whole game reads; fixed when the class is first used.</summary>
public static class Config
{
    /// <summary>Radius of the centre circle as a fraction of the logical screen height.</summary>
    public static readonly float LiveRadiusRatio = 1f / 6f;

    /// <summary>Default arc length, in radians.</summary>
    public static readonly float DefaultCircleAngle = MathF.PI / 2f;

    public static readonly Color P1CircleColor = new(0.8f, 0.451f, 0.318f, 1f);
    public static readonly Color P2CircleColor = new(0.247f, 0.447f, 0.686f, 1f);

    /// <summary>
    /// Opens every level and shows a label on the home scene; never on in a release. The tests check both ways
    /// through the readers that take it (<c>Storage</c>'s, <c>HomeScene.testMode</c>).
    /// </summary>
    public const bool TestMode = false;

    /// <summary>Counted plays after which the video-ad dialog is offered.</summary>
    public static readonly int FreeTimes = 8;

    public static readonly StoreConfig Store = new("com.kestrelbyte.HaloSentry");

    /// <summary>The game's identifier at the advertising service.</summary>
    public static readonly string AdGameId = "4417630";
}
