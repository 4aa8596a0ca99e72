using System.Diagnostics;
using System.Globalization;
using HaloSentry.Scenes;
using HaloSentry.Gameplay;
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

// Up to two minutes of warm-up (caches, the first texts of each size); after it the heap must stay put.
const int WarmUpMinutes = 2;
const double AllowedGrowthMiB = 1.0;
bool clean = true;
var clock = Stopwatch.StartNew();

if (minutes > 0)
{
    var whole = SoakRun.WholeGame(minutes, seed);
    Console.WriteLine(whole);
    double growth = whole.ManagedGrowthMiB(WarmUpMinutes);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  managed heap after minute {WarmUpMinutes}: grew at most {growth:0.00} MiB"));
    clean &= whole.Clean && growth <= AllowedGrowthMiB;
}

if (sceneFrames > 0)
{
    string[] scenes = { HomeScene.SceneName, LevelScene.SceneName, GameScene.SceneName, SettingScene.SceneName, AboutScene.SceneName };
    foreach (var scene in scenes)
    {
        var report = SoakRun.OneScene(scene, sceneFrames, seed);
        Console.WriteLine(report);
        clean &= report.Clean;
    }
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(clean ? "clean" : "FAULTS")} after {clock.Elapsed.TotalSeconds:0} s"));
return clean ? 0 : 1;
