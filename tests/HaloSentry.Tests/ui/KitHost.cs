using System.Numerics;
using HaloSentry;
using HaloSentry.Engine;

namespace HaloSentry.Tests.Ui;

/// <summary>The controller of a bare UI scene: the usual start of every scene, then the test's own setup.</summary>
public sealed class KitController : Component
{
    internal static Action<KitController>? Setup;

    protected override void Start()
    {
        Env.ResetCanvasScaler(SceneSetup.CanvasOf(this));
        Setup?.Invoke(this);
    }
}

/// <summary>A headless host running one scene of kit widgets built by a test, next to the game's scenes.</summary>
public static class KitHost
{
    public const string SceneName = "KitScene";

    /// <summary>Loads the kit scene and runs its first frame, so the setup and the starts it caused have run.</summary>
    public static HeadlessHost Open(Action<KitController> setup, int width = 1334, int height = 750,
        RuntimePlatform platform = RuntimePlatform.Other)
    {
        var host = GameTestHost.Create(width, height, platform);
        KitController.Setup = setup;
        host.Runtime.RegisterScene(SceneName, () => SceneSetup.Build<KitController>());
        host.LoadScene(SceneName);
        host.Step();
        KitController.Setup = null;
        return host;
    }

    /// <summary>The centre of a UI object in logical (world) units.</summary>
    public static Vector2 Centre(SceneObject o) => o.RectTransform!.WorldRect.Center;

    public static void AssertNoErrors() => Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);

    public static void AssertClose(Color expected, Color actual, float tolerance = 0.002f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
                    MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    public static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
