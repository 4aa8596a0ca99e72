namespace HaloSentry.Engine;

/// <summary>Frame time, which drives animations, tweens and delayed calls.</summary>
public static class Time
{
    /// <summary>Seconds of frame time since the runtime started.</summary>
    public static float time { get; internal set; }
    public static float deltaTime { get; internal set; }
    public static int frameCount { get; internal set; }

    /// <summary>Double-precision frame time, for schedules that must not drift.</summary>
    public static double TimeAsDouble { get; internal set; }

    /// <summary>The wall clock of the running host.</summary>
    public static IClock Clock { get; internal set; } = new SystemClock();

    internal static void Reset(IClock clock)
    {
        time = 0; deltaTime = 0; frameCount = 0; TimeAsDouble = 0; Clock = clock;
    }
}
