namespace HaloSentry.Engine;

/// <summary>Wall time. The desktop uses the system clock; headless tests a virtual one.</summary>
public interface IClock
{
    long UnixMilliseconds { get; }
    long UnixSeconds { get; }
}
