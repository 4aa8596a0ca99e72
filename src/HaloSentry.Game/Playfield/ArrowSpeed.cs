namespace HaloSentry.Playfield;

/// <summary>Range of the flight duration; see <see cref="Archer.GetDuration"/>.</summary>
public enum ArrowSpeed
{
    Random = 0,
    Normal = 1,
    Slow = 2,
    Fast = 3,
}
