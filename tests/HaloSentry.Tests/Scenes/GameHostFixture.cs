using HaloSentry.Engine;
using HaloSentry.Gameplay;

namespace HaloSentry.Tests.Scenes;

/// <summary>
/// A test class that opens games in a headless host of its own: each test's host is let go after it, and the game
/// it handed the game scene is forgotten, so the next test starts from nothing.
/// </summary>
public abstract class GameHostFixture : IDisposable
{
    protected HeadlessHost host = null!;

    public void Dispose()
    {
        host?.Dispose();
        Global.gameConfig = default;
        GC.SuppressFinalize(this);
    }
}
