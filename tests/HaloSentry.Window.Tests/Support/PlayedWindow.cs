namespace HaloSentry.Window.Tests;

/// <summary>
/// The game in a window of its own display (see <see cref="VirtualDisplay"/>), driven from outside with
/// xdotool as a player would: a test waits for what the game says (a scene loaded) and shoots the window
/// to see the rest.
/// </summary>
public sealed class PlayedWindow : IDisposable
{
    public const int Width = 1334, Height = 750;

    readonly VirtualDisplay desk;
    readonly LiveGame game;

    public PlayedWindow(params string[] extra)
    {
        desk = VirtualDisplay.Start();
        try
        {
            game = LiveGame.Start(desk, new[] { "--seed", "5", "--size", $"{Width}x{Height}", "--lang", "en", "--frames", "36000" }.Concat(extra));
            game.Activate();
        }
        catch
        {
            desk.Dispose();
            throw;
        }
    }

    public string Output => game.Output;

    /// <summary>The game running in the window (its log, its process).</summary>
    public LiveGame Game => game;

    /// <summary>A mark in the game's log: what it says from now on.</summary>
    public int Mark => game.Mark;

    /// <summary>Runs <paramref name="act"/> (a key, a click), then waits until the game says <paramref name="line"/> after it.</summary>
    public int Then(string line, Action act, int timeoutSeconds = 60)
    {
        int from = game.Mark;
        act();
        return game.WaitFor(line, from, timeoutSeconds);
    }

    /// <summary>Waits until the game has said <paramref name="line"/>, at any time since it started.</summary>
    public void WaitForLine(string line) => game.WaitFor(line, 0, 60);

    /// <summary>Runs <paramref name="act"/>, then waits until the game has said <paramref name="line"/> once more.</summary>
    public void AndWaitFor(string line, Action act)
    {
        int from = game.Mark;
        act();
        game.WaitFor(line, from, 60);
    }

    /// <summary>A key tapped on the focused window, held as a finger holds it.</summary>
    public void Key(string key)
    {
        game.X("windowfocus", "--sync", game.Window);
        game.Press(key);
    }

    public Screenshot Shoot(string name)
    {
        var shot = game.Shot(keepAs: "keys-" + name);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        return shot;
    }

    /// <summary>
    /// Shoots the window until <paramref name="check"/> finds nothing wrong (the frame showing what the last
    /// input did), failing with what is wrong after <paramref name="timeoutSeconds"/>.
    /// </summary>
    public void Expect(string name, Func<Screenshot, string?> check, int timeoutSeconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (true)
        {
            var wrong = check(Shoot(name));
            if (wrong == null) return;
            if (DateTime.UtcNow > until) Assert.Fail($"{name}: {wrong}\n{Output}");
            Thread.Sleep(200);
        }
    }

    public void Dispose()
    {
        game.Dispose();
        desk.Dispose();
    }
}
