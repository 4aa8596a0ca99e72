namespace HaloSentry.Engine;

/// <summary>Frame time, which drives animations, tweens and delayed calls.</summary>
public static class Time
{
    /// <summary>Seconds of frame time since the runtime started.</summary>
    public static float Seconds { get; internal set; }
    public static float DeltaTime { get; internal set; }
    public static int FrameCount { get; internal set; }

    /// <summary>Double-precision frame time, for schedules that must not drift.</summary>
    public static double TimeAsDouble { get; internal set; }

    /// <summary>The wall clock of the running host.</summary>
    public static IClock Clock { get; internal set; } = new SystemClock();

    internal static void Reset(IClock clock)
    {
        Seconds = 0; DeltaTime = 0; FrameCount = 0; TimeAsDouble = 0; Clock = clock;
    }
}
