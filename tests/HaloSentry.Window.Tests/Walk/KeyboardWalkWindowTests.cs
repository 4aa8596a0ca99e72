namespace HaloSentry.Window.Tests.Walk;

/// <summary>
/// The whole game walked with the keys alone, through real X input: the focus ring moves where the arrows
/// send it in every scene, Enter opens the next scene, Escape goes back (to the button that opened the scene
/// left), and the pause dialog holds the focus on "Continue". Each screen is shot and the ring found by its
/// colour.
/// </summary>
public class KeyboardWalkWindowTests
{
    const int Width = PlayedWindow.Width, Height = PlayedWindow.Height;
    const string Opened = "Scene loaded: ";

    static bool Ring((float r, float g, float b) p) => p.r > 0.9f && p.g > 0.62f && p.g < 0.9f && p.b < 0.4f;

    /// <summary>The centre of the ring's pixels in logical units (y up from the window's centre), or null with no ring.</summary>
    static (float x, float y)? RingCentre(Screenshot s)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < s.Height; y++)
            for (int x = 0; x < s.Width; x++)
            {
                if (!Ring(s.Pixel(x, y))) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        if (maxX < 0) return null;
        return ((minX + maxX) / 2f - Width / 2f, Height / 2f - (minY + maxY) / 2f);
    }

    /// <summary>The ring around the button whose centre is at (x, y), and nowhere else.</summary>
    static Func<Screenshot, string?> RingAt(float x, float y) => s => RingCentre(s) switch
    {
        null => $"no ring (expected around {x}, {y})",
        var (cx, cy) when MathF.Abs(cx - x) > 6 || MathF.Abs(cy - y) > 6 => $"the ring is around {cx}, {cy}, not {x}, {y}",
        _ => null,
    };

    static string? NoRing(Screenshot s) => RingCentre(s) is { } c ? $"a ring shows around {c.x}, {c.y}" : null;

    static bool White((float r, float g, float b) p) => p.r > 0.85f && p.g > 0.85f && p.b > 0.85f;

    static string? StartShown(Screenshot s) => Near(s, 0, -250, White) ? null : "no start icon yet";

    static bool Near(Screenshot s, float x, float y, Func<(float r, float g, float b), bool> test)
    {
        for (int dy = -20; dy <= 20; dy++)
            for (int dx = -20; dx <= 20; dx++)
                if (test(s.FromCentre(x + dx, y + dy))) return true;
        return false;
    }

    [SkippableFact]
    public void Every_scene_walked_with_the_keys_alone()
    {
        using var w = new PlayedWindow();
        w.WaitForLine(Opened + "HomeScene");
        // A mouse player sees no ring; the buttons fade in after the arc's long entrance.
        w.Expect("home", StartShown);
        w.Expect("home-no-ring", NoRing);

        // Home: the first key shows the ring on the start button; the arrows go where the buttons lie.
        w.Key("Down");
        w.Expect("home-start", RingAt(0, -250));
        w.Key("Up");
        w.Expect("home-share", RingAt(532, 320));
        w.Key("Right");
        w.Expect("home-settings", RingAt(612, 320));
        w.AndWaitFor(Opened + "SettingScene", () => w.Key("Return"));

        // The settings: the first row, then the about row, which opens the about page; back from it the
        // ring is on the about row again, and back home on the settings button.
        w.Expect("settings", RingAt(0, 240));
        w.Key("Down");
        w.Expect("settings-about", RingAt(0, 160));
        w.AndWaitFor(Opened + "AboutScene", () => w.Key("Return"));
        w.Expect("about", RingAt(-612, 320));
        w.AndWaitFor(Opened + "SettingScene", () => w.Key("Return"));
        w.Expect("settings-back-on-about", RingAt(0, 160));
        w.AndWaitFor(Opened + "HomeScene", () => w.Key("Escape"));
        w.Expect("home-back-on-settings", RingAt(612, 320));
        w.Key("Down");
        w.Expect("home-to-start", RingAt(0, -250));
        w.AndWaitFor(Opened + "LevelScene", () => w.Key("Return"));

        // The level selection: the ring on the first open level, Right to the next, Page Down turns the pages.
        w.Expect("levels", RingAt(-300, 155));
        w.Key("Right");
        w.Expect("levels-second", RingAt(-150, 155));
        w.Key("Page_Down");
        w.Expect("sequels-first", RingAt(-300, 155));
        w.Key("Page_Down");
        w.Expect("endless-single", RingAt(-150, -40));
        w.AndWaitFor(Opened + "HomeScene", () => w.Key("Escape"));

        // Into the first level; play has no ring, Escape pauses with the ring on "Continue".
        w.Expect("home-last", RingAt(0, -250));
        w.AndWaitFor(Opened + "LevelScene", () => w.Key("Return"));
        w.Expect("levels-again", RingAt(-300, 155));
        w.AndWaitFor(Opened + "GameScene", () => w.Key("Return"));
        w.Expect("playing", s => NoRing(s) ?? (Near(s, 627, 335, White) ? null : "no pause button yet"));
        w.Key("Escape");
        w.Expect("paused", RingAt(50, 305));
        w.Key("Left");
        w.Expect("paused-exit", RingAt(-50, 305));
        w.AndWaitFor(Opened + "LevelScene", () => w.Key("Return"));
        Assert.DoesNotContain("[error]", w.Output);
    }
}
