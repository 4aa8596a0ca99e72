using System.Numerics;
using HaloSentry.Engine;
using HaloSentry.Playfield;
using HaloSentry.Ui;

namespace HaloSentry.Tests.Playfield;

/// <summary>
/// An arrow is drawn at least 3:1 against the background, whatever colour it drew: brightened in the
/// drawing, its colour and its material's left as they were.
/// </summary>
public class ArrowContrastTests
{
    static (HeadlessHost host, Arrow arrow) Standing(Color colour)
    {
        Arrow arrow = null!;
        var host = TestSceneHost.Open(f =>
        {
            var archer = f.Child("Archer");
            var o = new SceneObject("Arrow");
            o.Transform.SetParent(archer.Transform, false);
            arrow = o.AddComponent<Arrow>();
            arrow.startPoint = new Vector2(-667, 0);
            arrow.endPoint = new Vector2(667, 0);
            arrow.duration = 5f;
            arrow.color = colour;
        });
        host.Step(2);
        return (host, arrow);
    }

    /// <summary>The colour the arrow's shape is drawn in (its body and its soft edge share it).</summary>
    static Color Drawn(HeadlessHost host)
    {
        var colours = host.DrawList.ItemsOf("Arrow").Where(i => i.Texture == null).Select(i => i.Color).Distinct().ToList();
        Assert.Single(colours);
        return colours[0];
    }

    static float Hue(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B)), d = max - min;
        if (d <= 0) return 0;
        float h = max == c.R ? (c.G - c.B) / d : max == c.G ? 2 + (c.B - c.R) / d : 4 + (c.R - c.G) / d;
        return (h / 6 + 1) % 1;
    }

    /// <summary>Ten thousand colours the seeded random source draws for arrows: none is drawn below 3:1.</summary>
    [Fact]
    public void No_colour_of_ten_thousand_seeded_draws_is_drawn_below_three_to_one()
    {
        var (host, arrow) = Standing(Color.White);
        using var _ = host;
        Rand.Seed(31);
        int lifted = 0;
        float least = float.MaxValue;
        for (int i = 0; i < 10_000; i++)
        {
            var colour = Arrow.RandomColor();
            arrow.meshRenderer.Material.Color = colour;
            host.Step(1);
            var drawn = Drawn(host);
            float ratio = Contrast.Ratio(drawn, Palette.Background);
            least = MathF.Min(least, ratio);
            if (drawn != colour) lifted++;
            else Assert.True(Contrast.Ratio(colour, Palette.Background) >= Arrow.MinimumContrast);
            Assert.Equal(colour, arrow.meshRenderer.Material.Color);
        }
        Assert.True(least >= Arrow.MinimumContrast - 1e-3f, $"an arrow was drawn at {least}:1");
        // The random colours do reach into the dark: the mend is not idle.
        Assert.True(lifted > 100, $"only {lifted} of the draws needed brightening");
    }

    /// <summary>
    /// The colours the game is known to draw too dark (the navy of the report, a Colorful purple, a
    /// dark blue) come out at 3:1 or just above, their hue kept; a bright one is drawn as it is. The arrow's
    /// colour and its material's stay what they were; so does its burst's start colour, while the dots draw
    /// brightened as the arrow did.
    /// </summary>
    [Theory]
    [InlineData(66, 14, 169, true)]
    [InlineData(102, 51, 153, true)]
    [InlineData(20, 40, 130, true)]
    [InlineData(80, 80, 80, true)]
    [InlineData(230, 200, 40, false)]
    public void A_dark_colour_is_drawn_brightened_keeping_its_hue_and_the_arrow_keeps_its_own(int r, int g, int b, bool dark)
    {
        var colour = Utils.RGB2Color(r, g, b, 1);
        var (host, arrow) = Standing(colour);
        using var _ = host;
        var drawn = Drawn(host);
        Assert.Equal(colour, arrow.color);
        Assert.Equal(colour, arrow.meshRenderer.Material.Color);
        if (!dark)
        {
            Assert.Equal(colour, drawn);
            return;
        }
        Assert.True(Contrast.Ratio(colour, Palette.Background) < 3f);
        Assert.InRange(Contrast.Ratio(drawn, Palette.Background), 3f - 1e-3f, 3.05f);
        if (r != g || g != b) Assert.Equal(Hue(colour), Hue(drawn), 2);
        Assert.Equal(1f, drawn.A);

        arrow.Fire(() => { });
        host.Step(2);
        arrow.Pause();
        arrow.Disapear(() => { });
        host.StepSeconds(0.3f);
        Assert.Equal(colour, arrow.particles!.StartColor);
        var dots = host.DrawList.ItemsOf("Arrow").Where(i => i.Texture != null).ToList();
        Assert.NotEmpty(dots);
        Assert.All(dots, d => Assert.True(Contrast.Ratio(d.Color, Palette.Background) >= 3f - 1e-3f, $"a dot drawn in {d.Color}"));
        // The fading arrow keeps its brightened colour; only its alpha goes.
        var fading = Drawn(host);
        Assert.True(fading.A < 1f);
        Assert.True(Contrast.Ratio(fading, Palette.Background) >= 3f - 1e-3f);
    }
}
