/*
 * Checks where a window is put and what is remembered of it between runs. WindowPlacement.Place
 * gets the displays' usable areas, a remembered place, a size and the frame's widths, and returns
 * the client area, without the frame. DesktopSettings.Under decides whether a remembered size
 * counts, and WindowFrames keeps the last frame's widths in a small file.
 */
namespace HaloSentry.Desktop.Tests;

/// <summary>Where the window opens: inside a display's usable area, frame and all, at the remembered place when it can be.</summary>
public class WindowPlacementTests
{
    /// <summary>
    /// On the 1600 by 900 display this frame leaves 1598 by 875 for the client area, whose top-left
    /// corner can be no nearer the edge than (1, 20).
    /// </summary>
    static readonly WindowFrame Openbox = new(Top: 20, Left: 1, Bottom: 5, Right: 1);
    static readonly ScreenBox Full = new(0, 0, 1600, 900);

    /// <summary>
    /// Centred, x is 1 + (1598 - 1334) / 2 = 133 and y is 20 + (875 - 750) / 2, cut to 82. Pulled
    /// in from the right, x is 1600 - 1 - 1334 = 265. The size too large is bound by the height:
    /// 3000 * 875 / 1687 gives 1556.
    /// </summary>
    public static TheoryData<string, int?, int?, int, int, bool, ScreenBox> Cases => new()
    {
        // what, remembered x and y, size, fit the size, where the client area goes
        { "the remembered place comes back as it was", 300, 200, 1000, 600, true, new(300, 200, 1000, 600) },
        { "no place: centred, frame included", null, null, 1334, 750, true, new(133, 82, 1334, 750) },
        { "far off to the right and up: on no display, so centred", 99999, -99999, 1334, 750, true, new(133, 82, 1334, 750) },
        { "partly off to the right and up: pulled onto the display", 1000, -300, 1334, 750, true, new(265, 20, 1334, 750) },
        { "past the bottom-right corner: on no display, so centred", 2000, 1200, 1334, 750, true, new(133, 82, 1334, 750) },
        { "half off the bottom: pulled up until the frame's bottom is in", 100, 700, 1000, 600, true, new(100, 295, 1000, 600) },
        { "larger than the room: smaller, its shape kept", 0, 0, 3000, 1687, true, new(1, 20, 1556, 875) },
        { "a size asked for on the command line is kept, its title bar on the screen", null, null, 3000, 1000, false, new(1, 20, 3000, 1000) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWindowOpensWhollyOnADisplay(string what, int? x, int? y, int w, int h, bool fit, ScreenBox expected)
    {
        (int, int)? at = x is int ax && y is int ay ? (ax, ay) : null;
        var placed = WindowPlacement.Place(new[] { Full }, at, w, h, Openbox, fit, DesktopSettings.MinWidth, DesktopSettings.MinHeight);
        // Assert.True carries the row's own description into the failure message.
        Assert.True(expected == placed, $"{what}: {placed}, not {expected}");
    }

    [Fact]
    public void AWindowGoesToTheDisplayItMostlyOverlapsAndPanelsAreLeftFree()
    {
        // A second display to the right, a panel of 30 pixels at the top of the first.
        var displays = new[] { new ScreenBox(0, 30, 1600, 870), new ScreenBox(1600, 0, 1920, 1080) };
        // The window would end at 4200, the displays end at 3520: x becomes 3520 - 1 - 800 = 2719,
        // while y already fits.
        var right = WindowPlacement.Place(displays, (3400, 100), 800, 600, Openbox, true, 640, 360);
        Assert.Equal(new ScreenBox(2719, 100, 800, 600), right);
        // The usable area begins at 30 and the title bar takes 20, so y becomes 50.
        var first = WindowPlacement.Place(displays, (10, 0), 800, 600, Openbox, true, 640, 360);
        Assert.Equal(new ScreenBox(10, 50, 800, 600), first);
    }

    [Fact]
    public void ARememberedSizeBelowTheSmallestWindowIsNotRestored()
    {
        // Too small a size is dropped whole for 1334 by 750, and SizeFromSettings tells that it
        // was; 640 by 360 itself still counts.
        var small = new DesktopSettings { Width = 500, Height = 300 }.Under(new DesktopOptions());
        Assert.Equal((1334, 750, false), (small.Width, small.Height, small.SizeFromSettings));
        var fine = new DesktopSettings { Width = 640, Height = 360 }.Under(new DesktopOptions());
        Assert.Equal((640, 360, true), (fine.Width, fine.Height, fine.SizeFromSettings));
    }

    [Theory]
    [InlineData("20,1,5,1\n", 20, 1, 5, 1)]
    [InlineData("garbage", 0, 0, 0, 0)]
    [InlineData("20,1,5", 0, 0, 0, 0)]
    [InlineData("20,1,5,-1", 0, 0, 0, 0)]
    [InlineData("99999,1,5,1", 0, 0, 0, 0)]
    public void TheLastFrameIsReadBackAndAnythingElseIsNoFrame(string text, int top, int left, int bottom, int right)
    {
        var dir = Directory.CreateTempSubdirectory("halo-frame-").FullName;
        try
        {
            // Read gives a frame of zeros for text it refuses, be it words, three numbers, a
            // negative or a far too large one; it does not throw.
            File.WriteAllText(Path.Combine(dir, WindowFrames.FileName), text);
            Assert.Equal(new WindowFrame(top, left, bottom, right), WindowFrames.Read(dir));
            WindowFrames.Write(dir, new WindowFrame(30, 2, 6, 2));
            Assert.Equal(new WindowFrame(30, 2, 6, 2), WindowFrames.Read(dir));
            // Writing replaced the old file and left no second one beside it.
            Assert.Single(Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}
