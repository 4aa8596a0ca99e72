using System.Diagnostics;

namespace HaloSentry.Window.Tests.Home;

/// <summary>
/// The real game in a window with pictures missing from its assets: the home scene's start button without
/// "Images/play" is a plain block of the button's size that a click presses, and the level selection
/// without "Images/mask" still shows its levels. Each missing picture is one error line.
/// </summary>
public class StandInWindowTests
{
    /// <summary>Fully lit: the buttons fade in, and take the pointer once they have.</summary>
    static bool Bright((float r, float g, float b) p) => p.r > 0.97f && p.g > 0.97f && p.b > 0.97f;
    static bool Dark((float r, float g, float b) p) => p.r < 0.2f && p.g < 0.2f && p.b < 0.2f;

    /// <summary>A copy of the built game whose assets lack <paramref name="missing"/>.</summary>
    static string CopyWithout(string into, params string[] missing)
    {
        var from = AppContext.BaseDirectory;
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(into, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(into, Path.GetRelativePath(from, file)));
        foreach (var m in missing) File.Delete(Path.Combine(into, "assets", m));
        return Path.Combine(into, "HaloSentry.dll");
    }

    /// <summary>Grabs the window until <paramref name="seen"/> holds of a frame, for at most some seconds.</summary>
    static bool SeenWithin(string display, string window, string dir, float seconds, Func<Screenshot, bool> seen)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        for (int i = 0; DateTime.UtcNow < until; i++)
        {
            var shot = WindowGrab.Grab(display, window, Path.Combine(dir, $"grab-{Guid.NewGuid():N}.png"));
            if (shot != null && seen(shot)) return true;
            Thread.Sleep(250);
        }
        return false;
    }

    [SkippableFact]
    public void WithoutThePlayAndMaskPicturesEveryButtonIsSeenAndPressed()
    {
        Skip.If(XProcesses.Find("import") == null, "No stand-in window test: ImageMagick's import is not installed.");
        using var desk = VirtualDisplay.Start();
        var display = desk.Display;
        var xdo = XDo.Require(display);
        var root = Directory.CreateTempSubdirectory("halo-standin-").FullName;
        try
        {
            var dll = CopyWithout(Path.Combine(root, "game"), "Images/play.png", "Images/mask.png");
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "exec", dll, "--frames", "3600", "--mute", "--size", "1334x750", "--data-dir", Path.Combine(root, "data") })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.Environment.Remove("SDL_VIDEODRIVER");
            psi.Environment["XDG_CACHE_HOME"] = Path.Combine(root, "cache");
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, "config");
            using var game = Process.Start(psi)!;
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            try
            {
                var window = xdo.WaitForWindow(HaloSentry.Program.Definition.Title);
                Assert.True(window != null, "the game's window never showed");

                // The start button, 60 units square 250 below the centre: its corners are lit, where the
                // play triangle's would be the background.
                Screenshot? home = null;
                bool shown = SeenWithin(display, window!, root, 30, s =>
                {
                    float k = s.Width / 1334f;
                    home = s;
                    return Bright(s.FromCentre(-27 * k, -223 * k)) && Bright(s.FromCentre(27 * k, -277 * k))
                        && Bright(s.FromCentre(0, -250 * k)) && Dark(s.FromCentre(0, -300 * k));
                });
                Assert.True(shown, "the start button's stand-in never showed");
                float k = home!.Width / 1334f;
                // A press held for a few frames, as a finger's is, on the window made active first.
                xdo.Run("windowactivate", "--sync", window!);
                xdo.Run("mousemove", "--window", window!, $"{(int)(home.Width / 2f)}", $"{(int)(home.Height / 2f + 250 * k)}");
                Thread.Sleep(200);
                xdo.Run("mousedown", "1");
                Thread.Sleep(150);
                xdo.Run("mouseup", "1");

                // The level selection, its list in the scroll view that has no mask picture: the first level's
                // tile (open, light) at its place.
                bool levels = SeenWithin(display, window!, root, 30, s =>
                {
                    float q = s.Width / 1334f;
                    // Off the "1" printed on it.
                    var tile = s.FromCentre((330 - 667) * q, (375 - 190) * q);
                    return tile.r > 0.45f && tile.g > 0.45f && tile.b > 0.45f;
                });
                Assert.True(levels, "pressing the stand-in did not open the level selection with its levels");
                xdo.Close(window!);
                Assert.True(game.WaitForExit(60_000), "the game did not end when its window was closed");
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
            var output = stdout.Result + stderr.Result;
            Assert.Single(output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains("Images/play"));
            Assert.Single(output.Split('\n'), l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains("Images/mask"));
            Assert.DoesNotContain("Exception", output);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
