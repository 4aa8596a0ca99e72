using System.Diagnostics;
using StoreCrash;

// Kills a writer of the progress store again and again and reports what the disk held after each kill.
//   StoreCrash [--kills N] [--seed S] [--dir DIR]   the run (1000 kills by default)
//   StoreCrash settings [--kills N] [--seed S]      the same for settings.json (400 kills by default)
//   StoreCrash term [--rounds N] [--seed S]         SIGTERM to a copy whose changes wait for a held lock (50 rounds)
//   StoreCrash write DIR                            the writer it starts and kills
//   StoreCrash settings-write DIR                   the settings writer it starts and kills
//   StoreCrash count DIR KEY N                      counts KEY up N times, one write each (two copies at once
//                                                   must not lose each other's keys)
//   StoreCrash share DIR NAME N                     N updates of counters shared with other copies: "shared"
//                                                   counted up, "best" kept the larger, NAME's own count up
//                                                   (copies at once must lose none of each other's updates)
if (args.Length == 2 && args[0] == "settings-write")
{
    SettingsCrashRun.Write(args[1]);
    return 0;
}
if (args.Length == 2 && args[0] == "write")
{
    CrashRun.Write(args[1]);
    return 0;
}
if (args.Length == 4 && args[0] == "share" && int.TryParse(args[3], out var updates))
{
    // As the game does: a SIGTERM ends it as a quit does, writing what waits for the lock.
    HaloSentry.Desktop.QuitSignals.Install();
    CrashRun.Share(args[1], args[2], updates);
    // What is still held for the lock is written as the process ends, after this line.
    Console.WriteLine(CrashRun.SharedDone);
    return 0;
}
if (args.Length == 4 && args[0] == "count" && int.TryParse(args[3], out var times))
{
    var store = new HaloSentry.Desktop.DesktopStore(args[1]);
    for (int i = 0; i < times; i++) store.SetInt(args[2], store.GetInt(args[2], 0) + 1);
    return 0;
}

string run = args.Length > 0 && args[0] is "settings" or "term" ? args[0] : "store";
int kills = run == "settings" ? 400 : run == "term" ? 50 : 1000, seed = Environment.TickCount;
string? dir = null;
for (int i = run == "store" ? 0 : 1; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--kills" or "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: kills = n; i++; break;
        case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s): seed = s; i++; break;
        case "--dir" when i + 1 < args.Length: dir = args[++i]; break;
        default:
            Console.Error.WriteLine("usage: StoreCrash [settings | term] [--kills N] [--seed S] [--dir DIR] | StoreCrash write DIR");
            return 2;
    }
}

var folder = dir ?? Directory.CreateTempSubdirectory("halo-crash-").FullName;
Directory.CreateDirectory(folder);
var self = typeof(CrashRun).Assembly.Location;
ProcessStartInfo Self(params string[] a)
{
    var psi = new ProcessStartInfo("dotnet") { ArgumentList = { "exec", self } };
    foreach (var x in a) psi.ArgumentList.Add(x);
    return psi;
}
ProcessStartInfo Writer(string f) => Self("write", f);
if (run != "store")
{
    int failed = run == "settings"
        ? SettingsCrashRun.Run(folder, kills, seed, f => Self("settings-write", f))
        : TermRun.Run(folder, kills, seed, Self, Console.Out);
    if (dir == null) Directory.Delete(folder, true);
    return failed == 0 ? 0 : 1;
}

var random = new Random(seed);
int previous = 0, unsound = 0, unreadable = 0, withTemporaries = 0, sameValue = 0, inFlight = 0;
long writes = 0;
var clock = Stopwatch.StartNew();
Console.WriteLine($"{kills} kills of a store writer in {folder} (seed {seed})");
for (int k = 1; k <= kills; k++)
{
    var o = CrashRun.KillOnce(folder, previous, random, Writer);
    writes += o.Writes;
    if (o.Temporaries > 0) withTemporaries++;
    if (o.Found == null) unreadable++;
    if (!o.Sound)
    {
        unsound++;
        Console.WriteLine($"kill {k}: {o.Problem}");
    }
    else if (o.Found == o.Acknowledged) sameValue++;
    else inFlight++;
    previous = o.Found ?? previous;
    if (k % 100 == 0) Console.WriteLine($"  {k} kills, {unsound} unsound, {clock.Elapsed.TotalSeconds:0} s");
}
Console.WriteLine($"kills: {kills}");
Console.WriteLine($"unreadable files: {unreadable}");
Console.WriteLine($"files not as a kill may leave them: {unsound}");
Console.WriteLine($"acknowledged value on disk: {sameValue}; the write in flight already on disk: {inFlight}");
Console.WriteLine($"kills that left a temporary file (cleared at the next start): {withTemporaries}");
Console.WriteLine($"writes acknowledged: {writes}; last counter {previous}; {clock.Elapsed.TotalSeconds:0} s");
if (dir == null) Directory.Delete(folder, true);
return unsound == 0 ? 0 : 1;
