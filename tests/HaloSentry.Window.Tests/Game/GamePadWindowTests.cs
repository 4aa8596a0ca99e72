using static HaloSentry.Window.Tests.Colours;
using HaloSentry.Desktop;
using HaloSentry.Engine;

namespace HaloSentry.Window.Tests.Game;

/// <summary>
/// A gamepad through SDL's own path: a virtual pad with the standard controller layout, made inside the
/// game's SDL (HALO_VIRTUAL_PAD), goes through SDL's game controller layer, MonoGame's GamePad and our
/// mapping as a real pad does. Each step is a line the test writes for the pad, which the game says it has
/// done; the test then waits for what the game says the step did.
/// </summary>
public sealed class GamePadWindowTests
{
    /// <summary>A pad file of the test's own, and the way to drive the pad of the game that reads it.</summary>
    sealed class Pad(LiveGame game, string file)
    {
        /// <summary>Does <paramref name="line"/> on the pad and waits for <paramref name="then"/>, each after the mark before it.</summary>
        public void Do(string line, params string[] then)
        {
            int before = game.Mark;
            File.AppendAllText(file, line + "\n");
            game.WaitFor($"Virtual pad: {line}", before);
            int at = before;
            foreach (var t in then) at = game.WaitFor(t, at);
        }
    }

    static (string file, Dictionary<string, string?> env) PadFile()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("halo-pad-").FullName, "pad");
        File.WriteAllText(file, "");
        return (file, new Dictionary<string, string?> { [VirtualPad.Variable] = file });
    }

    /// <summary>Pixels of the keys' ring colour within <paramref name="margin"/> of a rectangle of the window.</summary>
    static int RingPixelsAround(Screenshot shot, int x0, int y0, int x1, int y1, int margin = 14) =>
        shot.Count(x0 - margin, y0 - margin, x1 + margin, y1 + margin, p => Close(Ring, p, 0.08f));

    /// <summary>
    /// The level selection by pad: the shoulders turn the tabs both ways; the d-pad and the stick take the
    /// ring off the first level and back (down, then up: where down goes depends on the layout, back up
    /// is the first level again); the pad unplugged and plugged in again still drives the menus; A on the
    /// first level starts it, and B on the way back from the game's pause leaves the selection for home.
    /// </summary>
    [SkippableFact]
    public void APadDrivesTheLevelSelectionThroughSdl()
    {
        var (file, env) = PadFile();
        using var desk = VirtualDisplay.Start();
        using var game = LiveGame.Start(desk, new[] { "--start", "LevelScene", "--size", "1334x750" }, env: env);
        game.WaitFor("Gamepad 1 plugged in: Halo Sentry virtual pad");
        game.WaitFor("Scene loaded: LevelScene");
        var pad = new Pad(game, file);

        pad.Do("press RightShoulder", "Tab shown: 1");
        pad.Do("press LeftShoulder", "Tab shown: 0");
        // The first level of the first chapter, at 1334 x 750: 100 pixels square, its top-left at (317, 170).
        int RingOnFirstLevel(string name) => RingPixelsAround(game.Shot(name), 317, 170, 417, 270);
        // The ring shows around the first level, where the tab change put the focus.
        Assert.True(RingOnFirstLevel("pad-level-start") > 400, "the ring is not around the first level after the shoulders");
        foreach (var (down, up) in new[] { ("press DPadDown", "press DPadUp"), ("stick 0 -1", "stick 0 1") })
        {
            pad.Do(down);
            Assert.True(RingOnFirstLevel("pad-level-down") < 100, $"{down} left the ring on the first level");
            pad.Do(up);
            Assert.True(RingOnFirstLevel("pad-level-up") > 400, $"{up} did not bring the ring back to the first level");
        }

        pad.Do("detach", "Gamepad 1 unplugged");
        pad.Do("attach", "Gamepad 1 plugged in");
        pad.Do("press RightShoulder", "Tab shown: 1");
        pad.Do("press LeftShoulder", "Tab shown: 0");
        pad.Do("press A", "Scene loaded: GameScene", "Play started");
        // Start pauses; in the dialog the d-pad goes to Exit and A leaves for the selection, where B goes home.
        pad.Do("press Start", "Play paused", "Dialog shown: PauseModal");
        pad.Do("press DPadLeft");
        pad.Do("press A", "Scene loaded: LevelScene");
        pad.Do("press B", "Scene loaded: HomeScene");
        Assert.DoesNotContain("[warning] Virtual pad", game.Output);
    }

    /// <summary>
    /// The arc's middle in a screenshot of the pause (the dim halves the arc's colour), in degrees
    /// counter-clockwise from the right: the mean direction of its pixels on the centre circle's rim.
    /// </summary>
    static double DimmedArcMiddle(Screenshot shot)
    {
        var dimmed = (FirstPlayer.r / 2, FirstPlayer.g / 2, FirstPlayer.b / 2);
        float r = shot.Height / 6f;
        double sx = 0, sy = 0;
        int hits = 0;
        for (int i = 0; i < 1440; i++)
        {
            double a = i * Math.PI / 720;
            if (!Close(dimmed, shot.FromCentre((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a))), 0.06f)) continue;
            sx += Math.Cos(a);
            sy += Math.Sin(a);
            hits++;
        }
        Assert.True(hits > 100, $"the arc is not on the rim: {hits} samples of its dimmed colour");
        return (Math.Atan2(sy, sx) * 180 / Math.PI + 360) % 360;
    }

    /// <summary>
    /// Play by pad, in single endless with seed 67 (no arrow reaches the arc in its first three seconds of
    /// play, wherever in the upper half it stands): the stick held up for 20 frames turns the arc 60 degrees
    /// from the top (3 a frame; the pad holds a control for exactly the frames asked, so within a frame and a
    /// half of the picture's measure), the d-pad held down for 10 turns it back 30; Start pauses and goes on, B goes
    /// on too, and the pad unplugged during play pauses it; plugged in again, its Start goes on.
    /// </summary>
    [SkippableFact]
    public void APadPlaysAndPausesThroughSdl()
    {
        var (file, env) = PadFile();
        using var desk = VirtualDisplay.Start();
        using var game = LiveGame.Start(desk, new[] { "--start", "GameScene", "--mode", "endless", "--seed", "67", "--size", "1334x750" },
            data => File.WriteAllText(Path.Combine(data, "progress.json"), "{\n  \"help_tip_count\": 3\n}\n"), env: env);
        game.WaitFor("Gamepad 1 plugged in: Halo Sentry virtual pad");
        game.WaitFor("Play started");
        var pad = new Pad(game, file);

        pad.Do("stick 0 1 20");
        pad.Do("press Start", "Play paused", "Dialog shown: PauseModal");
        double turned = DimmedArcMiddle(game.Shot("pad-play-stick")) - 90;
        Assert.True(Math.Abs(Math.Abs(turned) - 60) <= 4.5, $"20 frames of the stick turned the arc {turned:0.0}°, not 60°");

        pad.Do("press B", "Dialog hidden: PauseModal", "Play resumed");
        pad.Do("press DPadDown 10");
        pad.Do("press Start", "Play paused", "Dialog shown: PauseModal");
        double back = DimmedArcMiddle(game.Shot("pad-play-dpad")) - 90;
        Assert.True(Math.Sign(back) == Math.Sign(turned) && Math.Abs(Math.Abs(turned - back) - 30) <= 4.5,
            $"10 frames of the d-pad took the arc from {turned:0.0}° to {back:0.0}°, not 30° back");

        pad.Do("press Start", "Dialog hidden: PauseModal", "Play resumed");
        pad.Do("detach", "Gamepad 1 unplugged", "Play paused", "Dialog shown: PauseModal");
        pad.Do("attach", "Gamepad 1 plugged in");
        pad.Do("press Start", "Dialog hidden: PauseModal", "Play resumed");
        Assert.DoesNotContain("[warning] Virtual pad", game.Output);
        Assert.DoesNotContain("Play over", game.Output);
    }
}
