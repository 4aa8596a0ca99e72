namespace HaloSentry.Desktop.Tests;

/// <summary>On a scaled display the default window keeps the size the design means, within the screen.</summary>
public class DisplayScaleTests
{
    [Theory]
    [InlineData(96, 1920, 1080, 1334, 750)]      // 100 %: as it is
    [InlineData(72, 1920, 1080, 1334, 750)]      // below 100 %: never smaller
    [InlineData(120, 2560, 1440, 1668, 938)]     // 125 %
    [InlineData(144, 3840, 2160, 2001, 1125)]    // 150 % on a large screen
    [InlineData(144, 1920, 1080, 1728, 972)]     // 150 % on a laptop's 1080p: nine tenths of its width
    [InlineData(192, 3000, 2000, 2668, 1500)]    // 200 %
    [InlineData(144, 1334, 750, 1334, 750)]      // a screen no larger than the window: not shrunk
    [InlineData(144, 0, 0, 2001, 1125)]          // the screen's size unknown
    public void TheDefaultWindowIsScaledWithinTheScreen(int dpi, int screenWidth, int screenHeight, int width, int height) =>
        Assert.Equal((width, height), DisplayScale.Scaled(1334, 750, dpi, screenWidth, screenHeight));

    [Fact]
    public void ASizeThePlayerChoseIsKept()
    {
        var given = new DesktopOptions { Width = 800, Height = 600, SizeGiven = true };
        Assert.Same(given, DisplayScale.Apply(given));
        var remembered = new DesktopOptions { Width = 900, Height = 500, SizeFromSettings = true };
        Assert.Same(remembered, DisplayScale.Apply(remembered));
    }
}
