using HaloSentry.Engine;
using HaloSentry.Playfield;

namespace HaloSentry.Gameplay;

/// <summary>
/// One timed stage of endless mode and the kinds of variety it switches on. Its clock counts whole
/// wall-clock seconds between frames of running play; <see cref="t"/> remembers the last running frame,
/// so time spent paused is added in full on resume, but never more than the stage has left: a long
/// pause ends the current stage and never skips the next one.
/// </summary>
public sealed class EndlessStage
{
    /// <summary>Seconds; negative means the stage never ends.</summary>
    public long duration;
    /// <summary>Seconds already spent in the stage; never more than <see cref="duration"/>.</summary>
    public long elapsed;
    /// <summary>Unix seconds of the last frame that advanced this clock; 0 before the first.</summary>
    public long t;
    public bool randomArrowPath;
    public bool randomArrowColor;
    public bool RandomRotate;
    public bool randomArrowSize;
    public bool randomArrowTwinkling;
    public bool randomCircleTwinkling;
    public bool cloudy;
    /// <summary>Milliseconds between clouds; 0 or less means the cloud's default.</summary>
    public int cloudInterval;

    public void Reset()
    {
        elapsed = 0;
        t = 0;
    }

    public bool IsEndless => duration < 0;

    /// <summary>Whether this entry is still running (or never ends).</summary>
    public bool IsCurrent => duration < 0 || elapsed < duration;

    /// <summary>The interval the cloud uses in this stage.</summary>
    public int EffectiveCloudInterval => cloudInterval > 0 ? cloudInterval : Cloud.DefaultInterval;

    /// <summary>Adds the wall-clock seconds since the last call, capped at the stage's length.</summary>
    public void Advance(long now)
    {
        if (duration <= 0) return;
        if (t != 0)
            elapsed = Math.Min(elapsed + (now - t), duration);
        t = now;
    }

    /// <summary>The first stage that has time left, or null (the table's last entry never ends).</summary>
    public static EndlessStage? Current(EndlessStage[]? stages)
    {
        if (stages == null) return null;
        foreach (var s in stages)
            if (s.IsCurrent) return s;
        return null;
    }

    /// <summary>Finds the current stage and advances its clock to now.</summary>
    public static EndlessStage? Tick(EndlessStage[]? stages)
    {
        var s = Current(stages);
        s?.Advance(Time.Clock.UnixSeconds);
        return s;
    }

    public static void ResetAll(EndlessStage[]? stages)
    {
        if (stages == null) return;
        for (int i = 0; i < stages.Length; i++)
        {
            var s = stages[i];
            s.Reset();
            if (i < Global.firstStage && s.duration > 0) s.elapsed = s.duration;
        }
    }

    /// <summary>
    /// The table both endless games go through: twenty seconds per stage, each adding one kind of
    /// variety, and a last stage with clouds every second that lasts for the rest of the run.
    /// </summary>
    public static EndlessStage[] CreateTable() => new[]
    {
        Stage(20, 0),
        Stage(20, 1),
        Stage(20, 2),
        Stage(20, 3),
        Stage(20, 4),
        Stage(20, 5),
        Stage(20, 6),
        Stage(20, 7),
        Stage(-1, 7, cloudInterval: 1000),
    };

    /// <summary>A stage with the first <paramref name="level"/> kinds of variety switched on, in the order they arrive.</summary>
    static EndlessStage Stage(long duration, int level, int cloudInterval = 0) => new()
    {
        duration = duration,
        randomArrowPath = level >= 1,
        randomArrowColor = level >= 2,
        randomArrowSize = level >= 3,
        RandomRotate = level >= 4,
        randomArrowTwinkling = level >= 5,
        randomCircleTwinkling = level >= 6,
        cloudy = level >= 7,
        cloudInterval = cloudInterval,
    };
}
