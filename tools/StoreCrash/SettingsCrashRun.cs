using System.Diagnostics;
using HaloSentry.Desktop;
using HaloSentry.Engine;

namespace StoreCrash;

/// <summary>What one kill of a settings writer left behind.</summary>
public sealed record SettingsKillOutcome(
    int Acknowledged,   // the last value whose write had returned before the kill
    bool InsideWrite,   // the kill left a temporary file: it came inside a write
    string? Problem,    // why the file is not what a kill may leave, or null
    int LeftAfterStart) // temporary files still there once the next start has read the settings
{
    public bool Sound => Problem == null;
}

/// <summary>
/// The same for settings.json: a writer saves the settings as fast as it can (each write a new temporary
/// file, flushed, renamed over the old) and is killed with SIGKILL; after each kill the file reads back
/// whole, holding the last acknowledged settings or the ones being written, and the next start clears
/// what the killed write left.
/// </summary>
public static class SettingsCrashRun
{
    /// <summary>The settings of the writer's i-th write: every value says which write it was.</summary>
    public static DesktopSettings Nth(int i) => new()
    {
        Width = 640 + i % 2000, Height = 360 + i % 1000, X = i % 90000, Y = -(i % 90000), Fullscreen = i % 2 == 0,
        Sound = i % 3 != 0, Language = DesktopSettings.Languages[i % 3],
    };

    /// <summary>The writer: the child process. It never returns.</summary>
    public static void Write(string folder)
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        var start = DesktopSettings.LoadFile(path).Settings;
        int i = start.X is int x ? x + 1 : 1;
        for (; ; i++)
        {
            if (Nth(i).Save(path) is { } why) throw new IOException(why);
            Console.Out.WriteLine($"{i} ok");
        }
    }

    public static SettingsKillOutcome KillOnce(string folder, int previous, Random random, Func<string, ProcessStartInfo> writer)
    {
        using var p = new CountedWriter(writer(folder), previous, random.Next(1, 6));
        if (!p.WaitForWrites(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            return new SettingsKillOutcome(previous, false, "the writer never wrote", 0);
        }
        // A write is mostly its two flushes to the disk: a kill a moment later mostly lands inside one.
        if (random.NextDouble() < 0.5) Thread.SpinWait(random.Next(0, 200_000));
        else Thread.Sleep(random.Next(0, 5));
        return Check(folder, p.Kill().last);
    }

    static string[] Temporaries(string folder) => Directory.GetFiles(folder, DesktopSettings.TempPrefix + "*");

    static SettingsKillOutcome Check(string folder, int acknowledged)
    {
        var path = Path.Combine(folder, DesktopSettings.FileName);
        bool inside = Temporaries(folder).Length > 0;
        Log.Clear();
        // The next start: it reads the file and clears what the killed write left.
        var read = DesktopSettings.LoadFile(path).Settings;
        int left = Temporaries(folder).Length;
        var said = Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).ToList();
        string? problem = said.Count > 0 ? $"the file does not read back: {said[0]}"
            : Directory.GetFiles(folder, DesktopSettings.FileName + ".corrupt-*").Length > 0 ? "a file was set aside as unreadable"
            : read != Nth(acknowledged) && read != Nth(acknowledged + 1)
                ? $"the file holds {read}, neither the acknowledged write {acknowledged} nor the one after it"
            : left > 0 ? $"{left} temporary files are left after the next start"
            : null;
        return new SettingsKillOutcome(acknowledged, inside, problem, left);
    }

    /// <summary>The run: <paramref name="kills"/> kills; returns the number of unsound outcomes.</summary>
    public static int Run(string folder, int kills, int seed, Func<string, ProcessStartInfo> writer)
    {
        var random = new Random(seed);
        int previous = 0, unsound = 0, inside = 0, left = 0;
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"{kills} kills of a settings writer in {folder} (seed {seed})");
        for (int k = 1; k <= kills; k++)
        {
            var o = KillOnce(folder, previous, random, writer);
            if (o.InsideWrite) inside++;
            left += o.LeftAfterStart;
            if (!o.Sound)
            {
                unsound++;
                Console.WriteLine($"kill {k}: {o.Problem}");
            }
            previous = DesktopSettings.Load(Path.Combine(folder, DesktopSettings.FileName)).X ?? previous;
            if (k % 100 == 0) Console.WriteLine($"  {k} kills, {inside} inside a write, {unsound} unsound, {clock.Elapsed.TotalSeconds:0} s");
        }
        Console.WriteLine($"settings kills: {kills}");
        Console.WriteLine($"kills inside a write (a temporary file left): {inside}");
        Console.WriteLine($"files not as a kill may leave them: {unsound}");
        Console.WriteLine($"temporary files left after the next start: {left}");
        Console.WriteLine($"last write {previous}; {clock.Elapsed.TotalSeconds:0} s");
        return unsound;
    }
}
