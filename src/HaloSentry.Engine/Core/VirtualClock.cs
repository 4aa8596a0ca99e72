namespace HaloSentry.Engine;

/// <summary>A clock that moves only when told to: the headless host advances it with its frames.</summary>
public sealed class VirtualClock : IClock
{
    double ms;

    public VirtualClock(long startUnixMs = 1_800_000_000_000) => ms = startUnixMs;

    public long UnixMilliseconds => (long)Math.Floor(ms);

    /// <summary>The time to the fraction of a millisecond, as the frames have moved it.</summary>
    public double Milliseconds => ms;
    public long UnixSeconds => (long)Math.Floor(ms / 1000.0);

    public void Advance(double seconds) => ms += seconds * 1000.0;
}
