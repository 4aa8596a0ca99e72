// The engine has one current runtime per process; tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace HaloSentry.Engine.Tests
{
    static class TestLayers
    {
        /// <summary>The engine knows only Default; these tests draw on a game's layers, as a game would declare them.</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Declare() =>
            SortingLayers.Declare(["Main", "Foreground", "Modal", "Alert", "Transition"], focusRing: "Alert");
    }
}
