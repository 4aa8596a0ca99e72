namespace HaloSentry.Engine;

/// <summary>
/// Angles are radians, counter-clockwise from +x; a transform's rotation is degrees about z. These are the
/// factors between the two, the same everywhere (and the same floats as the designs' 57.29578 and 0.017453292).
/// </summary>
public static class Angles
{
    public const float RadToDeg = 57.29578f;
    public const float DegToRad = 0.017453292f;
}
