using System.Globalization;
using System.Text;
using HaloSentry.Desktop;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Soak;

/// <summary>What a soak saw: its faults, and the largest the game grew.</summary>
public sealed class SoakReport
{
    public required string Name { get; init; }
    public long Frames { get; set; }
    public int MaxObjects { get; set; }
    public int MaxTweens { get; set; }
    public int MaxInvokes { get; set; }
    public Dictionary<string, int> SceneVisits { get; } = new();
    public Dictionary<string, int> Clicks { get; set; } = new();

    /// <summary>Broken invariants and exceptions, each with the frame it happened in (the first of each kind).</summary>
    public List<string> Faults { get; } = new();

    /// <summary>Warnings and errors the game logged, by text, with how often.</summary>
    public Dictionary<string, int> Problems { get; } = new();

    /// <summary>Managed heap after a full collection, a sample a simulated minute (MiB).</summary>
    public List<double> ManagedMiB { get; } = new();

    public bool Clean => Faults.Count == 0 && Problems.Count == 0;

    readonly HashSet<string> faultKinds = new();

    internal void Fault(long frame, string what)
    {
        // One line per kind of fault, however often it repeats.
        if (faultKinds.Add(what)) Faults.Add($"frame {frame}: {what}");
    }

    /// <summary>
    /// The first simulated minute by whose end every scene had been visited (each has loaded what it keeps,
    /// the music of the game among it); -1 while one is still missing.
    /// </summary>
    public int AllScenesByMinute { get; set; } = -1;

    /// <summary>
    /// The warm-up: at least <paramref name="minMinutes"/>, and until every scene has been visited.
    /// Growth of the managed heap is measured from the sample at its end to the largest after it.
    /// </summary>
    public int WarmUpMinutes(int minMinutes) => Math.Max(minMinutes, AllScenesByMinute + 1);

    public double ManagedGrowthMiB(int warmUpMinutes) =>
        ManagedMiB.Count > warmUpMinutes + 1 ? ManagedMiB.Skip(warmUpMinutes).Max() - ManagedMiB[warmUpMinutes - 1] : 0;

    public override string ToString()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine(inv, $"{Name}: {Frames} frames ({Frames / 3600.0:0.0} simulated minutes)");
        sb.AppendLine(inv, $"  largest: {MaxObjects} live objects, {MaxTweens} tweens, {MaxInvokes} pending invokes");
        if (SceneVisits.Count > 0)
            sb.AppendLine("  scenes: " + string.Join(", ", SceneVisits.OrderByDescending(v => v.Value).Select(v => $"{v.Key} {v.Value}")));
        if (Clicks.Count > 0)
            sb.AppendLine("  buttons pressed: " + string.Join(", ", Clicks.OrderByDescending(v => v.Value).Take(12).Select(v => $"{v.Key} {v.Value}")));
        if (ManagedMiB.Count > 0)
            sb.AppendLine(inv, $"  managed heap a minute (MiB): {string.Join(" ", ManagedMiB.Select(m => m.ToString("0.00", inv)))}");
        foreach (var f in Faults) sb.AppendLine("  FAULT " + f);
        foreach (var (text, n) in Problems) sb.AppendLine(inv, $"  LOGGED {n}x {text}");
        if (Clean) sb.AppendLine("  no faults, nothing logged but information");
        return sb.ToString().TrimEnd();
    }
}

/// <summary>
/// Soaks of the whole game in the headless host, driven by a <see cref="RandomPlayer"/>, with the
/// <see cref="Invariants"/> checked after every frame.
/// </summary>
public static class SoakRun
{
    public const int FramesPerMinute = 3600;

    public static string AssetRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The scenes a player can reach through the buttons.</summary>
    public static readonly string[] GameScenes =
        { HomeScene.SceneName, LevelScene.SceneName, GameScene.SceneName, SettingScene.SceneName, AboutScene.SceneName };

    static readonly Lazy<IFontBackend> fonts = new(() => DesktopFonts.Create(resourceRoot: AssetRoot));

    /// <summary>A headless host with the game's scenes, the window's fonts and the desktop's stand-in ads.</summary>
    public static HeadlessHost CreateHost()
    {
        var f = fonts.Value;
        Log.Clear();
        var host = new HeadlessHost(1334, 750, f, AssetRoot);
        host.Services.Ads = new StandInAdService();
        GameApp.RegisterScenes(host.Runtime);
        return host;
    }

    /// <summary>
    /// The whole game from the home scene for <paramref name="minutes"/> simulated minutes: the player goes
    /// wherever the buttons it presses take it.
    /// </summary>
    public static SoakReport WholeGame(int minutes, int seed)
    {
        var report = new SoakReport { Name = $"whole game, seed {seed}" };
        Global.lastScene = HomeScene.SceneName;
        using var host = CreateHost();
        Drive(host, report, seed, (long)minutes * FramesPerMinute, HomeScene.SceneName, stayIn: null);
        return report;
    }

    /// <summary>
    /// <paramref name="frames"/> frames in one scene: whenever the player's buttons take it elsewhere, the
    /// scene is opened again.
    /// </summary>
    public static SoakReport OneScene(string scene, long frames, int seed)
    {
        var report = new SoakReport { Name = $"{scene}, seed {seed}" };
        Global.lastScene = scene;
        using var host = CreateHost();
        Drive(host, report, seed, frames, scene, stayIn: scene);
        return report;
    }

    static void Drive(HeadlessHost host, SoakReport report, int seed, long frames, string first, string? stayIn)
    {
        Rand.Seed(seed);
        var player = new RandomPlayer(host, seed);
        var logged = new List<LogEntry>();
        var sink = Log.Sink;
        Log.Sink = e =>
        {
            lock (logged) logged.Add(e);
        };
        host.Runtime.SceneLoaded += s => report.SceneVisits[s.Name] = report.SceneVisits.GetValueOrDefault(s.Name) + 1;
        try
        {
            Open(host, first);
            int backgroundFrames = 0;
            for (long frame = 1; frame <= frames; frame++)
            {
                if (stayIn != null && host.Scene.Name != stayIn) Open(host, stayIn);
                player.Act();
                try
                {
                    host.Step();
                }
                catch (Exception e)
                {
                    report.Fault(frame, $"{e.GetType().Name} out of the frame: {e.Message}");
                    if (report.Faults.Count > 20) break;
                }
                foreach (var fault in Invariants.Check(host)) report.Fault(frame, fault);
                // A window in the background for more than a frame (the notice arrives in the next) never plays.
                backgroundFrames = player.FocusLost ? backgroundFrames + 1 : 0;
                if (backgroundFrames > 1 && host.Scene.FindComponents<GameScene>().Any(g => g.stage == GameStage.Playing))
                    report.Fault(frame, "the game is playing while the window is in the background");
                if (host.Services.QuitRequested) host.Services.QuitRequested = false;

                var scene = host.Scene;
                report.MaxObjects = Math.Max(report.MaxObjects, scene.AllObjects.Count);
                report.MaxTweens = Math.Max(report.MaxTweens, host.Runtime.Tweens.Count);
                report.MaxInvokes = Math.Max(report.MaxInvokes, host.Runtime.Invokes.Count);
                lock (logged)
                {
                    foreach (var e in logged)
                        if (e.Level != LogLevel.Info) report.Problems[e.Message] = report.Problems.GetValueOrDefault(e.Message) + 1;
                    logged.Clear();
                }
                if (frame % FramesPerMinute == 0)
                {
                    report.ManagedMiB.Add(GC.GetTotalMemory(forceFullCollection: true) / 1048576.0);
                    if (report.AllScenesByMinute < 0 && GameScenes.All(report.SceneVisits.ContainsKey))
                        report.AllScenesByMinute = report.ManagedMiB.Count - 1;
                }
                report.Frames = frame;
            }
        }
        finally
        {
            Log.Sink = sink;
            report.Clicks = player.Clicks;
        }
    }

    static void Open(HeadlessHost host, string scene)
    {
        // The game scene plays what was chosen last; opened straight, it plays endless.
        if (scene == GameScene.SceneName) LaunchModes.TryApply("endless", out _);
        host.LoadScene(scene);
    }
}
