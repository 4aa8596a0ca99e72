namespace HaloSentry.Playfield;

/// <summary>A planned path that misses the centre circle or the screen border (only ever by rounding).</summary>
public sealed class PathPlanningException : InvalidOperationException
{
    public PathPlanningException(string message) : base(message) { }
}
