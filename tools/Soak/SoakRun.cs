using HaloSentry.Desktop;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Soak;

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
