namespace HaloSentry.Playfield;

/// <summary>How often the automatic archer makes twinkling arrows.</summary>
public enum TwinkleType
{
    None = 0,
    Some = 1,
    Every = 2,
}
