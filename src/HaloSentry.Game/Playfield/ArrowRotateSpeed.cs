namespace HaloSentry.Playfield;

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
