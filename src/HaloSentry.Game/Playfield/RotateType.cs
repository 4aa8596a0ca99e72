namespace HaloSentry.Playfield;

/// <summary>How often the automatic archer makes spinning arrows.</summary>
public enum RotateType
{
    None = 0,
    Some = 1,
    Every = 2,
}
