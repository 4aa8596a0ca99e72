using System.Diagnostics;
using System.Runtime.CompilerServices;
using Xna = Microsoft.Xna.Framework;

namespace HaloSentry.Desktop;

/// <summary>
/// Waits out the rest of each frame asleep. MonoGame's fixed-step loop sleeps a millisecond at a time while
/// two or more are left before the next update and spins on the clock for the rest: a millisecond or two of
/// a core every frame that does nothing. Once a frame is shown the window sleeps, to a fraction of a
/// millisecond, until just before that update is due, and the loop only spins for what is left. The update
/// comes when it came before, and the input it reads is what came up to its start (the window pumps SDL's
/// events there). How early the sleep ends follows how late the system has been waking it, so a loaded
/// machine spins longer rather than missing the frame's time. Above 60 pictures a second the loop's step
/// is a refresh's, so the sleep ends on the refresh, not on the game's step.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The least time left asleep before an update is due.</summary>
    public static readonly TimeSpan MinMargin = TimeSpan.FromMilliseconds(0.25);

    /// <summary>The most: with this much left the loop's own waiting is as good.</summary>
    public static readonly TimeSpan MaxMargin = TimeSpan.FromMilliseconds(2);

    /// <summary>Sleeps shorter than this are not worth the wake-up.</summary>
    public static readonly TimeSpan MinSleep = TimeSpan.FromMilliseconds(0.2);

    // How late the sleeps have ended lately: the latest, or an earlier worst fading by half in some three seconds.
    TimeSpan lateness;

    /// <summary>How long before an update is due the sleep ends.</summary>
    public TimeSpan Margin
    {
        get
        {
            var m = MinMargin + lateness + lateness;
            return m > MaxMargin ? MaxMargin : m;
        }
    }

    /// <summary>How long to sleep with <paramref name="left"/> to go before the next update: zero when it is too close.</summary>
    public TimeSpan SleepFor(TimeSpan left)
    {
        var sleep = left - Margin;
        return sleep >= MinSleep ? sleep : TimeSpan.Zero;
    }

    /// <summary>Tells how long a sleep asked for <paramref name="asked"/> took.</summary>
    public void Slept(TimeSpan asked, TimeSpan took)
    {
        var late = took - asked;
        if (late < TimeSpan.Zero) late = TimeSpan.Zero;
        var faded = lateness * 255 / 256;
        lateness = late > faded ? late : faded;
    }

    /// <summary>
    /// Called after a frame of <paramref name="game"/> is shown: sleeps until just before its next update.
    /// Does nothing where the loop does not wait for a fixed step, or where this MonoGame keeps its clock
    /// under other names than the ones read here.
    /// </summary>
    public void AfterFrame(Xna.Game game)
    {
        if (!game.IsFixedTimeStep || !game.IsActive || TimeToNextUpdate(game) is not { } left) return;
        var sleep = SleepFor(left);
        if (sleep <= TimeSpan.Zero) return;
        long start = Stopwatch.GetTimestamp();
        Libc.SleepPrecisely(sleep);
        Slept(sleep, Stopwatch.GetElapsedTime(start));
    }

    static bool clockUnknown;

    /// <summary>
    /// How long until the loop of <paramref name="game"/> runs its next update, by the loop's own sums (the
    /// update is due once the time gathered since the last one reaches a step); null before the loop's clock
    /// has started, and where this MonoGame keeps that clock under other names than the ones read here.
    /// </summary>
    public static TimeSpan? TimeToNextUpdate(Xna.Game game)
    {
        if (clockUnknown) return null;
        try
        {
            if (GameTimer(game) is not { } timer) return null;
            long due = PreviousTicks(game) + (game.TargetElapsedTime - AccumulatedElapsedTime(game)).Ticks;
            return TimeSpan.FromTicks(due - timer.Elapsed.Ticks);
        }
        catch (MissingMemberException)
        {
            clockUnknown = true;
            return null;
        }
    }

    // MonoGame's fixed-step loop keeps its clock in private fields; these read (and the pacer's tests set) them.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_gameTimer")]
    internal static extern ref Stopwatch? GameTimer(Xna.Game game);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_previousTicks")]
    internal static extern ref long PreviousTicks(Xna.Game game);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_accumulatedElapsedTime")]
    internal static extern ref TimeSpan AccumulatedElapsedTime(Xna.Game game);
}
