// The engine has one current runtime per process; tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace HaloSentry.Desktop.Tests
{
    static class GameLayersDeclared
    {
        /// <summary>The game's layers are declared when its scenes are registered; a test that draws without them declares them first.</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Declare() =>
            HaloSentry.Engine.SortingLayers.Declare(HaloSentry.Ui.GameLayers.BackToFront, focusRing: HaloSentry.Ui.GameLayers.Alert);
    }
}
