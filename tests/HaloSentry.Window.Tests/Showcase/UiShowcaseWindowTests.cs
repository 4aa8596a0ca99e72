using static HaloSentry.Window.Tests.Colours;
using HaloSentry.Scenes;
using HaloSentry.Ui;

namespace HaloSentry.Window.Tests.Showcase;

/// <summary>The UI kit's showcase in a real window: the dialog and a toast where a player sees them.</summary>
public class UiShowcaseWindowTests
{
    /// <summary>
    /// The panel (600 x 220 in logical units) has slid down until its top meets the top edge, the backdrop
    /// darkens the scene by half, and the close icon is drawn in the panel's right half.
    /// </summary>
    [SkippableTheory]
    [InlineData(1334, 750)]
    [InlineData(1920, 1080)]
    public void TheDialogHangsFromTheTopEdgeOverAHalfDarkBackdrop(int width, int height)
    {
        var (shot, _) = WindowRun.Shoot(120, "--start", "UiShowcase", "--mode", "modal", "--size", $"{width}x{height}");
        float k = height / 750f;            // pixels per logical unit: the height is matched at these sizes
        float top = height / 2f;
        AssertColour(Black, shot.FromCentre(-290 * k, top - 3 * k), "the panel's top-left, just under the edge");
        AssertColour(Black, shot.FromCentre(290 * k, top - 217 * k), "the panel's bottom-right");
        AssertNotColour(Black, shot.FromCentre(0, top - 224 * k), "just under the panel: the list behind the backdrop");
        AssertColour(White, shot.FromCentre(90 * k, top - 110 * k), "the middle of the close icon's cross");
        var bg = Palette.Background;
        AssertColour((bg.R / 2, bg.G / 2, bg.B / 2), shot.FromCentre(-400 * k, 0), "the background at half brightness");
    }

    /// <summary>
    /// The list page: forty plain buttons with their labels, drawn in order. The buttons' flat colour comes
    /// from the font atlas, so each button and its label join one batch instead of alternating textures.
    /// </summary>
    [SkippableFact]
    public void TheListsButtonsAndLabelsAreDrawnInAFewBatches()
    {
        var (shot, run) = WindowRun.Shoot(60, "--start", "UiShowcase");
        // Item 1 sits right under the tab strip: grey (#444444) round its white label.
        AssertColour((0x44 / 255f, 0x44 / 255f, 0x44 / 255f), shot.FromCentre(-200, 175), "the first item's left end");
        int bright = 0;
        for (int x = -50; x < 50; x++)
            if (Close(White, shot.FromCentre(x, 175), 0.25f)) bright++;
        Assert.True(bright > 5, $"only {bright} pixels of white label on the first item");

        var (items, calls) = WindowRun.LastFrame(run);
        Assert.True(items >= 80 && calls <= 8, $"{items} items took {calls} draw calls");
    }

    /// <summary>A toast rests in the middle of the screen: a black box round its white text.</summary>
    [SkippableFact]
    public void AToastRestsInTheMiddleOfTheScreen()
    {
        var (shot, _) = WindowRun.Shoot(120, "--start", "UiShowcase", "--mode", "toast");
        // Nothing else on screen is black: the first black pixel of the middle row is the box's left edge.
        int left = 0;
        while (left < shot.Width / 2 && !Close(Black, shot.Pixel(left, shot.Height / 2), 0.04f)) left++;
        int boxWidth = 2 * (shot.Width / 2 - left);
        Assert.InRange(boxWidth, 200, 600);
        AssertColour(Black, shot.FromCentre(-boxWidth / 2f + 8, 0), "the left margin of the box");
        AssertColour(Black, shot.FromCentre(boxWidth / 2f - 8, 20), "the top-right of the box");
        AssertNotColour(Black, shot.FromCentre(-boxWidth / 2f - 8, 0), "left of the box");
        AssertNotColour(Black, shot.FromCentre(0, 40), "above the box");
        int bright = 0;
        for (int x = -boxWidth / 2 + 20; x < boxWidth / 2 - 20; x++)
            if (Close(White, shot.FromCentre(x, 0), 0.25f) || Close(White, shot.FromCentre(x, 5), 0.25f)) bright++;
        Assert.True(bright > 10, $"only {bright} pixels of white text across the box");
    }
}
