namespace HaloSentry.Playfield;

/// <summary>Length class of an arrow; <see cref="Arrow.LengthFactor"/> turns it into a length.</summary>
public enum ArrowSize
{
    Normal = 0,
    Large = 1,
    Small = 2,
}
