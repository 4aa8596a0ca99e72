namespace HaloSentry.Window.Tests;

/// <summary>
/// What a running game has written so far, line by line, and a way to wait until it says something: the
/// game logs what it does (with --verbose: "Scene loaded: GameScene", "Play started", "Dialog shown: Pause"...),
/// so a test acts at the moment the game announces instead of after a guessed delay.
/// </summary>
public sealed class GameLog
{
    readonly List<string> lines = new();
    bool ended;

    public void Add(string line)
    {
        lock (lines)
        {
            lines.Add(line);
            Monitor.PulseAll(lines);
        }
    }

    /// <summary>The game's output has closed: nothing more will come.</summary>
    public void End()
    {
        lock (lines)
        {
            ended = true;
            Monitor.PulseAll(lines);
        }
    }

    /// <summary>How many lines have come so far: a mark to wait from for what comes after an act.</summary>
    public int Count { get { lock (lines) return lines.Count; } }

    public string Text { get { lock (lines) return string.Join("\n", lines); } }

    /// <summary>Line <paramref name="index"/> as it came.</summary>
    public string Line(int index) { lock (lines) return lines[index]; }

    /// <summary>Whether a line containing <paramref name="text"/> has come, at or after line <paramref name="from"/>.</summary>
    public bool Has(string text, int from = 0)
    {
        lock (lines) return Find(text, from) >= 0;
    }

    int Find(string text, int from)
    {
        for (int i = Math.Max(0, from); i < lines.Count; i++)
            if (lines[i].Contains(text, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Waits for a line containing <paramref name="text"/> at or after line <paramref name="from"/> and returns
    /// the mark just past it; fails the test, with everything the game said, when it does not come in time or
    /// the game ends first.
    /// </summary>
    public int WaitFor(string text, int from = 0, int timeoutSeconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        lock (lines)
        {
            while (true)
            {
                int i = Find(text, from);
                if (i >= 0) return i + 1;
                var left = until - DateTime.UtcNow;
                if (ended || left <= TimeSpan.Zero)
                {
                    var why = ended ? "the game ended first" : $"not within {timeoutSeconds} s";
                    throw new Xunit.Sdk.XunitException($"the game never said \"{text}\" ({why}):\n{string.Join("\n", lines)}");
                }
                Monitor.Wait(lines, left);
            }
        }
    }
}
