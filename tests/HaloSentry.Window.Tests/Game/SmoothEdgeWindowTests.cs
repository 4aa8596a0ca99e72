using static HaloSentry.Window.Tests.Colours;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Window.Tests.Game;

/// <summary>
/// Edges are smoothed in the shapes themselves (a one-pixel fringe), not by multisampling. They must look
/// as they did when the frame was multisampled: the same frame drawn with --msaa 4 is the reference.
/// </summary>
public class SmoothEdgeWindowTests
{
    /// <summary>How far a pixel lies from the background towards <paramref name="colour"/> (0 background, 1 the colour).</summary>
    static float Towards((float r, float g, float b) p, (float r, float g, float b) colour)
    {
        var bg = Background;
        float dr = colour.r - bg.r, dg = colour.g - bg.g, db = colour.b - bg.b;
        return ((p.r - bg.r) * dr + (p.g - bg.g) * dg + (p.b - bg.b) * db) / (dr * dr + dg * dg + db * db);
    }

    static IEnumerable<(int x, int y)> TopArc(Screenshot shot)
    {
        // The first arc spans 45 to 135 degrees on a radius of 125 px, 8 px thick, with round ends.
        for (int y = shot.Height / 2 - 140; y < shot.Height / 2 - 75; y++)
            for (int x = shot.Width / 2 - 105; x < shot.Width / 2 + 105; x++)
                yield return (x, y);
    }

    [SkippableFact]
    public void TheArcsEdgesMatchTheMultisampledPicture()
    {
        // The countdown: the arc has faded in and nothing else is near it.
        string[] game = { "--start", "GameScene", "--mode", "endless", "--seed", "1" };
        var (reference, run) = WindowRun.Shoot(100, [.. game, "--msaa", "4"]);
        Skip.IfNot(run.Stdout.Contains("Drawing with 4x multisampling"), $"the graphics driver offers no multisampling: {run}");
        var (shot, _) = WindowRun.Shoot(100, game);

        int pixels = 0, edge = 0, far = 0;
        float total = 0, worst = 0;
        foreach (var (x, y) in TopArc(shot))
        {
            float want = Towards(reference.Pixel(x, y), FirstPlayer), got = Towards(shot.Pixel(x, y), FirstPlayer);
            float d = MathF.Abs(want - got);
            pixels++;
            total += d;
            worst = MathF.Max(worst, d);
            if (want > 0.1f && want < 0.9f) edge++;
            // Four samples give coverage in quarters; a fringe gives it in between.
            if (d > 0.3f) far++;
        }
        Assert.True(edge > 200, $"the reference shows only {edge} blended pixels along the arc");
        Assert.True(total / pixels < 0.01f, $"the edges differ from the multisampled ones by {total / pixels:0.0000} on average");
        Assert.True(far == 0, $"{far} pixels differ from the multisampled ones by more than 0.3 (worst {worst:0.00})");
    }

    [SkippableFact]
    public void ArrowsAtAnAngleHaveNoStairSteps()
    {
        // Double endless a few seconds into play: arrows in flight at all angles, none of them level.
        var (shot, _) = WindowRun.Shoot(400, "--start", "GameScene", "--mode", "double", "--seed", "3");
        int solid = 0, blended = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                float dx = x - shot.Width / 2f, dy = y - shot.Height / 2f;
                // Away from the arcs, only arrows are drawn.
                if (dx * dx + dy * dy < 160 * 160) continue;
                float t = Towards(shot.Pixel(x, y), White);
                if (t >= 0.9f) solid++;
                else if (t > 0.1f) blended++;
            }
        Assert.True(solid + blended > 200, $"only {solid + blended} pixels of arrows in flight");
        // A stepped line is all full pixels with bare corners between; a smooth one fades across its sides.
        Assert.True(2 * blended > solid, $"{blended} blended pixels against {solid} full ones along the arrows");
    }
}
