using System.Diagnostics;
using HaloSentry.Desktop;
using HaloSentry.Engine;

namespace StoreCrash;

/// <summary>What one kill left behind.</summary>
public sealed record KillOutcome(
    int Acknowledged,   // the last value whose write had returned before the kill (the previous run's if none)
    int? Found,         // the counter in the file afterwards, null when the file did not parse
    string? Problem,    // why the file is not what a kill may leave, or null
    int Temporaries,    // temporary files the killed write left
    int Writes)         // writes acknowledged in this run
{
    public bool Sound => Problem == null;
}

/// <summary>
/// Starts a writer that counts up in the store as fast as it can, kills it with SIGKILL at a random moment,
/// and checks what the disk holds: a file that parses, with the last acknowledged value or the one being
/// written when the kill came. Never anything older, newer, torn or set aside.
/// </summary>
public static class CrashRun
{
    public const string CounterKey = "counter";

    /// <summary>Keys written once at the start, so every write rewrites a file of some size.</summary>
    public const int PaddingKeys = 40;

    /// <summary>The writer: the child process. It never returns.</summary>
    public static void Write(string folder)
    {
        var store = new DesktopStore(folder);
        for (int k = 0; k < PaddingKeys; k++)
        {
            var key = $"padding_{k:00}";
            if (store.GetInt(key, -1) != k) store.SetInt(key, k);
        }
        var output = Console.Out;
        for (int i = store.GetInt(CounterKey, 0) + 1; ; i++)
        {
            store.SetInt(CounterKey, i);
            output.WriteLine($"{i} ok");
        }
    }

    public const string SharedKey = "shared", BestKey = "best";

    /// <summary>What <c>share</c> prints when its updates are made (some perhaps still held for the lock).</summary>
    public const string SharedDone = "updates made";

    /// <summary>
    /// One copy of the game's kinds of update on counters other copies update too: the shared counter
    /// counted up (as the play counter is), the best kept the larger (as a best score is; each copy offers
    /// the numbers of its own parity, so the largest is known), and this copy's own counter counted up.
    /// What is still held for the lock when the loop ends is written as the process ends.
    /// </summary>
    public static void Share(string folder, string name, int updates)
    {
        IKeyValueStore store = new DesktopStore(folder);
        int parity = name.Length % 2;
        for (int i = 0; i < updates; i++)
        {
            store.Update(SharedKey, 0, v => v + 1);
            int offer = 2 * i + parity;
            store.Update(BestKey, 0, v => Math.Max(v, offer));
            store.Update("own_" + name, 0, v => v + 1);
        }
    }

    /// <summary>
    /// One writer, one kill, one check. <paramref name="previous"/> is the counter before this run. Some kills
    /// come while the writer is still starting, the rest after a random number of acknowledged writes and a
    /// random moment more.
    /// </summary>
    public static KillOutcome KillOnce(string folder, int previous, Random random, Func<string, ProcessStartInfo> writer)
    {
        // Kills in the loop come after a random number of acknowledged writes, then a random moment more:
        // on a loaded machine a write may take tens of milliseconds, and a kill timed by the clock alone
        // would mostly land before the loop had written anything.
        bool early = random.NextDouble() < 0.2;
        int earlyMs = random.Next(0, 150), after = random.Next(1, 9);
        using var p = new CountedWriter(writer(folder), previous, early ? 0 : after);
        if (early)
            Thread.Sleep(earlyMs);
        else
        {
            if (!p.WaitForWrites(TimeSpan.FromSeconds(30)))
            {
                p.Kill();
                return new KillOutcome(previous, null, "the writer never wrote", 0, 0);
            }
            Thread.Sleep(random.Next(0, 40));
            if (random.NextDouble() < 0.5) Thread.SpinWait(random.Next(0, 200_000));
        }
        var (acknowledged, writes) = p.Kill();
        return Check(folder, acknowledged, writes);
    }

    static KillOutcome Check(string folder, int acknowledged, int writes)
    {
        var file = Path.Combine(folder, DesktopStore.FileName);
        int temporaries = Directory.GetFiles(folder, DesktopStore.FileName + ".tmp-*").Length;
        if (Directory.GetFileSystemEntries(folder, DesktopStore.FileName + ".corrupt-*").Length > 0)
            return new KillOutcome(acknowledged, null, "a file was set aside as unreadable", temporaries, writes);
        if (!File.Exists(file))
            return acknowledged == 0
                ? new KillOutcome(0, 0, null, temporaries, writes)
                : new KillOutcome(acknowledged, null, "the file is gone", temporaries, writes);
        var bytes = File.ReadAllBytes(file);
        if (!DesktopStore.Parse(bytes, out var values, out var reason))
            return new KillOutcome(acknowledged, null, $"the file does not parse: {reason}", temporaries, writes);
        var read = values!;
        int found = read.GetValueOrDefault(CounterKey, 0);
        int pads = read.Keys.Count(k => k.StartsWith("padding_", StringComparison.Ordinal));
        string? problem = found < acknowledged ? $"the file holds {found}, older than the acknowledged {acknowledged}"
            : found > acknowledged + 1 ? $"the file holds {found}, never written (acknowledged {acknowledged})"
            : found > 0 && pads != PaddingKeys ? $"the file lost keys: {pads} of {PaddingKeys} padding keys"
            : null;
        return new KillOutcome(acknowledged, found, problem, temporaries, writes);
    }
}
