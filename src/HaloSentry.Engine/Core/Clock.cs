namespace HaloSentry.Engine;

/// <summary>Wall time. The desktop uses the system clock; headless tests a virtual one.</summary>
public interface IClock
{
    long UnixMilliseconds { get; }
    long UnixSeconds { get; }
}

public sealed class SystemClock : IClock
{
    public long UnixMilliseconds => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    public long UnixSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}

/// <summary>A clock that moves only when told to: the headless host advances it with its frames.</summary>
public sealed class VirtualClock : IClock
{
    double ms;

    public VirtualClock(long startUnixMs = 1_800_000_000_000) => ms = startUnixMs;

    public long UnixMilliseconds => (long)Math.Floor(ms);
    public long UnixSeconds => (long)Math.Floor(ms / 1000.0);

    public void Advance(double seconds) => ms += seconds * 1000.0;
}
