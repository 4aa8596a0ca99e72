/*
 * Reads the system's UTC time afresh each time a property is read.
 */
namespace HaloSentry.Engine;

public sealed class SystemClock : IClock
{
    public long UnixMilliseconds => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    public long UnixSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
