using static HaloSentry.Window.Tests.Colours;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using System.Globalization;
using System.Text.RegularExpressions;

namespace HaloSentry.Window.Tests.Game;

/// <summary>
/// The window driven with real X input, as a player's mouse and keyboard drive it: a drag, a quick turn of
/// the wheel, a click with no hold and a tap of F11. Each comes in far quicker than a hand could hold it
/// and must still count in full.
/// </summary>
public abstract class RealInputWindowTests
{
    /// <summary>
    /// The arc's middle as seen in a screenshot, in degrees counter-clockwise from the right (0 to 360):
    /// the mean direction of the first player's colour on the centre circle's rim (a sixth of the height).
    /// </summary>
    internal static double ArcMiddle(Screenshot shot)
    {
        float r = shot.Height / 6f;
        double sx = 0, sy = 0;
        int hits = 0;
        for (int i = 0; i < 1440; i++)
        {
            double a = i * Math.PI / 720;
            if (!Close(FirstPlayer, shot.FromCentre((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a))), 0.1f)) continue;
            sx += Math.Cos(a);
            sy += Math.Sin(a);
            hits++;
        }
        Assert.True(hits > 100, $"the arc is not on the rim: {hits} samples of its colour");
        return (Math.Atan2(sy, sx) * 180 / Math.PI + 360) % 360;
    }

    /// <summary>
    /// Single endless play starts 4 s after the scene (a second's pause, then 3, 2, 1), with the arc at the
    /// top; the input is given once the game says play has started. With seed 67 no arrow reaches the arc
    /// in the first three seconds of play (QuietSeedTests), so nothing but the input turns it. The player has seen the help
    /// tip three times already: on a first visit it lies across the arc's rim at the moment of the
    /// screenshot and darkens part of it.
    /// </summary>
    static (Screenshot shot, ProcessResult run) DuringPlay(Action<XDo, string> drive, Action<LiveGame, int> taken) =>
        WindowRun.ShootWhile(HelpTipSeen, 1800, close: true, game =>
        {
            int mark = game.WaitFor("Play started");
            // The pointer starts outside the window and comes in with the input.
            game.X("mousemove", "5", "5");
            drive(game.XDo, game.Window);
            // The window closes once the game says it has taken the last of the input.
            taken(game, mark);
        }, "--start", "GameScene", "--mode", "endless", "--seed", "67");

    static void HelpTipSeen(string data) =>
        File.WriteAllText(Path.Combine(data, "progress.json"), "{\n  \"help_tip_count\": 3\n}\n");

    /// <summary>
    /// Input that turns the arc during play. Taps a hundredth of a second long each count for the frame
    /// they fall in; on a machine loaded by the other window tests two frames can come close enough together
    /// for a tap to span both, so these run on their own too.
    /// </summary>
    [Collection(AloneCollection.Name)]
    public sealed class TheArc : RealInputWindowTests
    {
        /// <summary>
        /// 100 pixels upwards on the left half turn the arc clockwise by half a degree a pixel: from 90° to
        /// 40°. The drag's movement must arrive while the button is held, not all at once on release.
        /// </summary>
        [SkippableFact]
        public void ARealDragTurnsTheArcByHalfADegreeAPixel()
        {
            var (shot, run) = DuringPlay((xdo, w) => xdo.Drag(w, (300, 420), (300, 320)),
                (game, mark) => game.WaitFor("Button let go after ", mark));
            double angle = ArcMiddle(shot);
            Assert.True(Math.Abs(angle - 40) < 2.5, $"the arc's middle is at {angle:0.0}°, not 40°: {run}");
        }

        /// <summary>
        /// Nine notches away from the user, all at once or in three quick turns of three, the first of them
        /// right as the pointer comes into the window: 10° each, from 90° to 180°.
        /// </summary>
        [SkippableTheory]
        [InlineData(9, 1, 0)]
        [InlineData(3, 3, 0)]
        public void NineRealWheelNotchesTurnTheArcByNinetyDegrees(int notches, int groups, int restSeconds)
        {
            var (shot, run) = DuringPlay((xdo, w) => xdo.Wheel(w, (900, 500), notches, groups, restSeconds: restSeconds),
                (game, mark) => game.WaitForNotches(notches * groups, mark));
            double angle = ArcMiddle(shot);
            Assert.True(Math.Abs(angle - 180) < 2.5, $"the arc's middle is at {angle:0.0}°, not 180°: {run}");
        }

        /// <summary>
        /// Five taps of W within about a tenth of a second, several inside one frame (with no gap at all, X
        /// would take them for the keyboard's auto-repeat): each is held for a frame of its own and turns the
        /// arc clockwise by one 3° step, from 90° to 75°. On a loaded machine a tap can outlast a frame (X
        /// delivers its release late, or two updates come close together to catch up), so the arc is checked
        /// against the frames the game says each tap was held. The Up arrow turns it as W does.
        /// </summary>
        [SkippableTheory]
        [InlineData("w")]
        [InlineData("Up")]
        public void EachQuickTapOfAKeyTurnsTheArcByOneStepAFrame(string key)
        {
            var frames = new List<int>();
            // The event line names the key that was pressed: W, or Up, which holds W's engine key.
            string told = key == "w" ? "W" : key;
            var (shot, run) = WindowRun.ShootWhile(HelpTipSeen, 1800, close: true, game =>
            {
                int mark = game.WaitFor("Play started");
                game.X("mousemove", "5", "5");
                game.X("windowactivate", "--sync", game.Window, "key", "--delay", "20", key, key, key, key, key);
                for (int tap = 0; tap < 5; tap++) mark = game.WaitFor($"Key let go: {told} after ", mark);
            }, "--start", "GameScene", "--mode", "endless", "--seed", "67");
            foreach (var line in run.Stdout.Split('\n'))
            {
                var m = Regex.Match(line, $@"Key let go: {told} after (\d+) frames?$");
                if (m.Success) frames.Add(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
            Assert.True(frames.Count == 5 && frames.All(n => n >= 1), $"the game saw {frames.Count} taps, not five: {run}");
            double expected = 90 - 3 * frames.Sum(), angle = ArcMiddle(shot);
            Assert.True(Math.Abs(angle - expected) < 1.5, $"the arc's middle is at {angle:0.0}°, not {expected}° after taps held {string.Join(", ", frames)} frames: {run}");
        }
    }

    /// <summary>A quick click on a button and quick key taps on the window.</summary>
    public sealed class TheWindow : RealInputWindowTests
    {
        /// <summary>
        /// A click whose press and release come together on the showcase list's first item shows its toast:
        /// a black box in the middle of the screen.
        /// </summary>
        [SkippableFact]
        public void AQuickClickPressesAButton()
        {
            var (shot, run) = WindowRun.ShootWhile(1800, close: true, game =>
            {
                // The scene opens behind a fading disc that takes the clicks until it has gone.
                game.WaitFor("Fade in done");
                // The first item sits 175 pixels above the window's centre (667, 375).
                game.XDo.Click(game.Window, (667, 200));
                game.WaitFor("Toast shown");
            }, "--start", "UiShowcase");
            int black = 0, white = 0;
            for (int x = -60; x < 60; x++)
                for (int y = -12; y <= 12; y += 4)
                {
                    var p = shot.FromCentre(x, y);
                    if (Close(Black, p)) black++;
                    else if (Close(White, p, 0.25f)) white++;
                }
            Assert.True(black > 200 && white > 10, $"no toast in the middle ({black} black and {white} white pixels): {run}");
        }

        /// <summary>F11, or Alt+Enter, pressed and let go at once (xdotool key holds nothing) still toggles full screen.</summary>
        [SkippableTheory]
        [InlineData("F11")]
        [InlineData("alt+Return")]
        public void AQuickKeyTapTogglesFullScreen(string keys)
        {
            (int w, int h) display = default;
            var (shot, run) = WindowRun.ShootWhile(1800, close: true, game =>
            {
                display = game.XDo.DisplaySize();
                game.X("windowactivate", "--sync", game.Window, "key", keys);
                game.WaitFor("Full screen on");
                game.WaitFor("Arc in");
            });
            Assert.Contains($"Full screen on: {display.w}x{display.h}", run.Stdout);
            Assert.Equal(display, (shot.Width, shot.Height));
            // The arc has come in and begun to swing: it lies on the centre circle, a sixth of the screen's height.
            Assert.True(ArcPixelsOnRing(shot, display.h / 6f) >= 45, "the arc is not on the centre circle in full screen");
        }
    }
}
