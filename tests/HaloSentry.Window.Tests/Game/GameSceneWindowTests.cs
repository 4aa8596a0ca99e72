using static HaloSentry.Window.Tests.Colours;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Window.Tests.Game;

/// <summary>The game scene in a real window, started straight from the command line with --mode.</summary>
public class GameSceneWindowTests
{
    /// <summary>Pixels of a region (from the centre, y up) that are clearly not background.</summary>
    static int Marked(Screenshot shot, Func<int, int, bool> inRegion)
    {
        int n = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                int dx = x - shot.Width / 2, dy = shot.Height / 2 - y;
                if (inRegion(dx, dy) && !Close(Background, shot.Pixel(x, y), 0.08f)) n++;
            }
        return n;
    }

    [SkippableFact]
    public void DoubleModeShowsTheFirstArcAboveTheCentreAndTheSecondBelow()
    {
        var (shot, _) = WindowRun.Shoot(150, "--start", "GameScene", "--mode", "double");
        AssertColour(FirstPlayer, shot.FromCentre(0, 125), "P1, 125 px above the centre");
        AssertColour(SecondPlayer, shot.FromCentre(0, -125), "P2, 125 px below the centre");
        AssertColour(Background, shot.FromCentre(125, 0), "right of the centre, where neither arc reaches");
        AssertColour(Background, shot.FromCentre(-125, 0), "left of the centre");
    }

    [SkippableFact]
    public void TheCountdownShowsItsDigitAtTheCentre()
    {
        // 1.75 s after start-up "3" is at its own size, fading out.
        var (shot, _) = WindowRun.Shoot(105, "--start", "GameScene", "--mode", "endless");
        int digit = Marked(shot, (dx, dy) => Math.Abs(dx) < 30 && Math.Abs(dy) < 40);
        Assert.True(digit > 40, $"only {digit} pixels of a digit at the centre");
        // Nothing else on the play field yet but the arc, and the score in the top-left corner.
        bool score(int dx, int dy) => dx < -667 + 150 && dy > 375 - 60;
        int elsewhere = Marked(shot, (dx, dy) => (Math.Abs(dx) > 200 || Math.Abs(dy) > 200) && !score(dx, dy));
        Assert.Equal(0, elsewhere);
    }

    [SkippableFact]
    public void ACloudyLevelDriftsCloudsOverThePlayField()
    {
        // Clouds come every 2.5 s from the start of play (4 s), each crossing the screen in 7 to 12 s: when
        // the second sets out, the first has come 2.5 s in from its edge, wholly onto the field.
        var (shot, _) = WindowRun.ShootWhile(1800, close: true, game =>
        {
            int at = game.WaitFor("Cloud sent");
            game.WaitFor("Cloud sent", at);
        }, "--start", "GameScene", "--mode", "sequel:1:1", "--seed", "2");
        int outside = Marked(shot, (dx, dy) => Math.Abs(dx) > 250 || Math.Abs(dy) > 250);
        // Arrows are thin lines; only clouds cover thousands of pixels away from the arc.
        Assert.True(outside > 4000, $"only {outside} pixels of cloud");
    }

    [SkippableFact]
    public void AHalfRingLevelIsDrawnAgainDuringTheCountdownWhenNobodyCouldSurviveItsFirstDraw()
    {
        // Grow up 1 as seed 11 draws it: the first plan leaves the half ring no way out, so the archer draws
        // again while "3, 2, 1" runs, on its worker, and play starts on the second plan.
        WindowRun.ShootWhile(600, close: true, game =>
        {
            int planned = game.WaitFor("Arrows planned: 10 in 2 tries");
            int started = game.WaitFor("Play started");
            Assert.True(planned < started, "play started before the plan was checked");
        }, "--start", "GameScene", "--mode", "chapter:7:1", "--seed", "11");
    }
}
