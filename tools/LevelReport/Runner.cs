using System.Diagnostics;
using System.Text.Json;

namespace LevelReport;

/// <summary>
/// Plays every (level, run) game of a report. The engine and the game keep their running state in
/// statics, one runtime to a process, so the games are shared out over worker processes, each playing
/// one game at a time in a runtime of its own: a worker is this same program started with --worker,
/// reading "level run" lines and answering each with one line of JSON. Every game's result depends only
/// on its seed, so the table is the same whatever the number of workers and however they share it.
/// </summary>
public static class Runner
{
    public static List<JobResult> Run(IReadOnlyList<LevelSpec> levels, int runs, PlayOptions o, int workers, Action<JobResult>? done = null) =>
        Run(levels.SelectMany(l => Enumerable.Range(0, runs).Select(r => (l, r, -1))).ToList(), o, workers, done);

    /// <summary>
    /// Plays the given games; a game with a device (an index into <see cref="Device.All"/>) is only solved
    /// for that device, with a still arc, and its winning plan played back (<see cref="Job.PlaybackOnly"/>).
    /// </summary>
    public static List<JobResult> Run(IReadOnlyList<(LevelSpec Level, int Run, int Device)> games, PlayOptions o, int workers,
        Action<JobResult>? done = null)
    {
        // Longest games first, so that no worker is left with a long one at the end.
        var jobs = games
            .OrderByDescending(j => j.Level.Endless ? 1000 : j.Level.Arrows).ThenBy(j => j.Level.Index).ThenBy(j => j.Run)
            .ToList();
        var results = new List<JobResult>();
        if (workers <= 1)
        {
            foreach (var (level, run, device) in jobs)
            {
                var r = device < 0 ? Job.Run(level, run, o) : Job.PlaybackOnly(level, run, Device.All[device], o);
                results.Add(r);
                done?.Invoke(r);
            }
        }
        else
        {
            var queue = new Queue<(LevelSpec Level, int Run, int Device)>(jobs);
            var gate = new object();
            Exception? failure = null;
            var threads = Enumerable.Range(0, Math.Min(workers, jobs.Count)).Select(_ => new Thread(() =>
            {
                try { Work(queue, gate, o, results, done); }
                catch (Exception e)
                {
                    lock (gate)
                    {
                        failure ??= e;
                        // The others stop after the game they are playing.
                        queue.Clear();
                    }
                }
            })).ToList();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
            if (failure != null) throw new InvalidOperationException(failure.Message, failure);
            if (results.Count != jobs.Count) throw new InvalidOperationException($"Only {results.Count} of {jobs.Count} games came back from the workers.");
        }
        results.Sort((a, b) => a.Level != b.Level ? a.Level.CompareTo(b.Level) : a.Run.CompareTo(b.Run));
        return results;
    }

    static void Work(Queue<(LevelSpec Level, int Run, int Device)> queue, object gate, PlayOptions o, List<JobResult> results, Action<JobResult>? done)
    {
        using var p = StartWorker(o);
        while (true)
        {
            (LevelSpec Level, int Run, int Device) job;
            lock (gate)
            {
                if (queue.Count == 0) break;
                job = queue.Dequeue();
            }
            p.StandardInput.WriteLine(job.Device < 0 ? $"{job.Level.Index} {job.Run}" : $"{job.Level.Index} {job.Run} {job.Device}");
            p.StandardInput.Flush();
            var line = p.StandardOutput.ReadLine()
                ?? throw new InvalidOperationException($"A worker ended while playing {job.Level.Name}, run {job.Run + 1} (its message is above).");
            var r = JsonSerializer.Deserialize<JobResult>(line) ?? throw new InvalidOperationException($"A worker answered \"{line}\".");
            lock (gate)
            {
                results.Add(r);
                done?.Invoke(r);
            }
        }
        p.StandardInput.Close();
        p.WaitForExit();
    }

    static Process StartWorker(PlayOptions o)
    {
        // This program's own launcher, next to its assembly; without one (or run by a test host) the dotnet host runs the assembly.
        var dll = typeof(Runner).Assembly.Location;
        var apphost = Path.Combine(Path.GetDirectoryName(dll)!, Path.GetFileNameWithoutExtension(dll) + (OperatingSystem.IsWindows() ? ".exe" : ""));
        bool own = File.Exists(apphost);
        var exe = own ? apphost : DotnetHost();
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        if (!own) psi.ArgumentList.Add(dll);
        foreach (var a in new[] { "--worker", "--seed", o.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--reaction", o.ReactionMs.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--endless-seconds", o.EndlessSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        if (!o.FairCheck) psi.ArgumentList.Add("--no-check");
        if (o.Playback) psi.ArgumentList.Add("--playback");
        return Process.Start(psi) ?? throw new InvalidOperationException($"Could not start a worker ({exe}).");
    }

    static string DotnetHost()
    {
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }

    /// <summary>The worker's side: plays the games it is sent, one at a time, until its input ends.</summary>
    public static void Serve(PlayOptions o, TextReader input, TextWriter output)
    {
        string? line;
        while ((line = input.ReadLine()) != null)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length is not (2 or 3)) continue;
            var entry = LevelCatalog.All[int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture)];
            int run = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            JobResult r;
            try
            {
                r = parts.Length == 2 ? Job.Run(entry, run, o)
                    : Job.PlaybackOnly(entry, run, Device.All[int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture)], o);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"Playing {entry.Name}, run {run + 1}, failed: {e}");
                return;
            }
            output.WriteLine(JsonSerializer.Serialize(r));
            output.Flush();
        }
    }
}
