using System.Diagnostics;
using System.Globalization;
using HaloSentry.Soak;

// A random player drives the game in the headless host: the whole game for an hour of game time, then
// each scene alone for 100 000 frames, every frame checked. Prints what it saw; exit code 1 on any fault,
// any warning or error logged, or a managed heap that grows after the warm-up.
//
// usage: Soak [--minutes N] [--scene-frames N] [--seed N]
int minutes = 60, seed = 1;
long sceneFrames = 100_000;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--minutes": minutes = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--scene-frames": sceneFrames = long.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"usage: Soak [--minutes N] [--scene-frames N] [--seed N], not {args[i]}"); return 2;
    }
}
if (args.Length % 2 == 1) { Console.Error.WriteLine("usage: Soak [--minutes N] [--scene-frames N] [--seed N]"); return 2; }

// Two minutes of warm-up at least (caches, the first texts of each size), and until every scene has been
// visited once (each keeps what it loaded: the game's music is 4 MB); after it the heap must stay put.
const int MinWarmUpMinutes = 2;
const double AllowedGrowthMiB = 1.0;
bool clean = true;
var clock = Stopwatch.StartNew();

if (minutes > 0)
{
    var whole = SoakRun.WholeGame(minutes, seed);
    Console.WriteLine(whole);
    int warmUp = whole.WarmUpMinutes(MinWarmUpMinutes);
    double growth = whole.ManagedGrowthMiB(warmUp);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  managed heap after minute {warmUp} (every scene visited by then): grew at most {growth:0.00} MiB"));
    clean &= whole.AllScenesByMinute >= 0;
    clean &= whole.Clean && growth <= AllowedGrowthMiB;
}

if (sceneFrames > 0)
{
    foreach (var scene in SoakRun.GameScenes)
    {
        var report = SoakRun.OneScene(scene, sceneFrames, seed);
        Console.WriteLine(report);
        clean &= report.Clean;
    }
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(clean ? "clean" : "FAULTS")} after {clock.Elapsed.TotalSeconds:0} s"));
return clean ? 0 : 1;
