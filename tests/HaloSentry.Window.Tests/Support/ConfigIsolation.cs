using System.Runtime.CompilerServices;

namespace HaloSentry.Window.Tests;

/// <summary>
/// The game remembers its window, sound and language in the player's config folder. No test may read or
/// change the real one: every game these tests start gets a config folder of the test run's (and those
/// started through <see cref="GameProcess"/> one of their own, so no run inherits another's window).
/// </summary>
static class ConfigIsolation
{
    public static string Root { get; private set; } = "";

    // Test assemblies are what a module initializer is for here: it must run before any test does.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Isolate()
    {
        Root = Directory.CreateTempSubdirectory("halo-config-").FullName;
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Root);
    }

    /// <summary>A config folder (the XDG_CONFIG_HOME) for one run of the game.</summary>
    public static string ForOneRun() => Directory.CreateTempSubdirectory("halo-config-run-").FullName;
}
