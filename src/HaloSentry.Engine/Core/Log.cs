namespace HaloSentry.Engine;

/// <summary>
/// The one log of the process. Hosts decide where lines go (the console for the desktop);
/// every line is also kept so tests can read what the game said.
/// </summary>
public static class Log
{
    static readonly List<LogEntry> entries = new();
    static readonly object gate = new();

    /// <summary>Where lines are echoed; null keeps them in memory only.</summary>
    public static Action<LogEntry>? Sink { get; set; }

    /// <summary>How many lines are kept; older ones are dropped so a long session does not grow without bound.</summary>
    public static int Capacity { get; set; } = 10000;

    /// <summary>
    /// Whether the game also says what it is doing (a scene loaded, play started, a dialog shown), one line
    /// an event, so that automation can wait for the moment instead of guessing it. Off unless the host
    /// turns it on (the desktop does with --verbose).
    /// </summary>
    public static bool Events { get; set; }

    static List<string>? heldEvents;

    /// <summary>An event line: written at info level when <see cref="Events"/> is on, dropped otherwise.</summary>
    public static void Event(string message)
    {
        if (!Events) return;
        lock (gate)
        {
            if (heldEvents != null)
            {
                heldEvents.Add(message);
                return;
            }
        }
        Write(LogLevel.Info, message);
    }

    /// <summary>
    /// From now on event lines wait for <see cref="FrameShown"/>: a host that draws calls it once a frame is
    /// on the screen, so whoever reads an event line can take a picture that shows it.
    /// </summary>
    public static void HoldEventsUntilFrameShown()
    {
        lock (gate) heldEvents ??= new();
    }

    /// <summary>Writes the event lines held back for the frame that is now on the screen.</summary>
    public static void FrameShown()
    {
        string[] lines;
        lock (gate)
        {
            if (heldEvents == null || heldEvents.Count == 0) return;
            lines = heldEvents.ToArray();
            heldEvents.Clear();
        }
        foreach (var l in lines) Write(LogLevel.Info, l);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    static readonly HashSet<string> warnedOnce = new(StringComparer.Ordinal);

    /// <summary>
    /// A warning said once a run for <paramref name="topic"/>: a fault that stays (a folder that cannot be
    /// written) is told once, and each later time only as an information line.
    /// </summary>
    public static void WarningOnce(string topic, string message)
    {
        bool first;
        lock (gate) first = warnedOnce.Add(topic);
        Write(first ? LogLevel.Warning : LogLevel.Info, message);
    }

    public static void Write(LogLevel level, string message)
    {
        var e = new LogEntry(level, message);
        lock (gate)
        {
            if (entries.Count >= Capacity) entries.RemoveRange(0, entries.Count / 2);
            entries.Add(e);
        }
        Sink?.Invoke(e);
    }

    public static IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public static int Count(LogLevel level, string message)
    {
        lock (gate) return entries.Count(e => e.Level == level && e.Message == message);
    }

    public static bool Contains(LogLevel level, string message) => Count(level, message) > 0;

    public static void Clear()
    {
        lock (gate)
        {
            entries.Clear();
            warnedOnce.Clear();
        }
    }
}
