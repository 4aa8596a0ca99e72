using static HaloSentry.Window.Tests.Colours;

namespace HaloSentry.Window.Tests.Window;

/// <summary>
/// The change of scene after a live resize: the window, made much wider than the scene's view, shows the
/// view with bars beside it, and the disc that covers the scene to leave it must cover the bars too.
/// </summary>
[Collection(AloneCollection.Name)]
public class FadeCoverWindowTests
{
    const int Width = 1800, Height = 400;

    /// <summary>The disc's colour (#111111).</summary>
    static readonly (float r, float g, float b) Disc = (0x11 / 255f, 0x11 / 255f, 0x11 / 255f);

    /// <summary>
    /// The settings scene starts at 1334x750; resized to 1800x400 it keeps that view at 400/750 pixels a
    /// unit, about 711 pixels wide in the middle, with bars of about 544 pixels left and right. From half
    /// way through the closing fade to the load the disc's radius is over 460 pixels, so a band 20 pixels
    /// out from each side of the view, level with the centre, is inside it; a disc kept to the view would
    /// leave the bars in their own colour there.
    /// </summary>
    [SkippableFact]
    public void TheClosingFadeAfterALiveResizeCoversTheBarsBesideTheView()
    {
        using var desk = VirtualDisplay.Start();
        using var game = LiveGame.Start(desk, new[] { "--start", "SettingScene" });
        // The first scene opens without a fade.
        int at = game.WaitFor("Scene loaded: SettingScene");
        game.XDo.Run("windowsize", game.Window, $"{Width}", $"{Height}");
        at = game.WaitFor($"Window resized: {Width}x{Height}", at);
        game.Activate();
        game.Press("Escape");
        at = game.WaitFor("Fade out half way", at);
        var shot = game.Shot("fade-cover-bars");
        // The shot counts only if it shows the scene being left: the next one's first frame has no bars.
        Assert.False(game.Log.Has("Scene loaded: ", at), $"the next scene had loaded before the shot was taken:\n{game.Output}");

        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        // The bars are the scene's background, only a few shades from the disc's dark grey: the corner,
        // which the disc has not reached yet, shows the bars' own colour, and the covered points must be
        // the disc's exactly.
        var bar = shot.Pixel(3, 3);
        Assert.False(Close(Disc, bar, 0.015f), $"the corner is already covered ({bar}): the shot shows no bar to compare with");
        float viewHalf = 1334 * (Height / 750f) / 2;
        foreach (var (dx, where) in new[]
        {
            (0f, "centre of the view"),
            (-viewHalf + 20, "inside the view's left edge"),
            (-viewHalf - 20, "left bar, 20 px out from the view"),
            (viewHalf + 20, "right bar, 20 px out from the view"),
        })
        {
            var p = shot.FromCentre(dx, 0);
            Assert.True(Close(Disc, p, 0.015f), $"{where}: expected the disc's {Disc}, got {p} (the bars are {bar})");
        }
    }
}
