namespace HaloSentry.Desktop.Tests;

/// <summary>Where only Wayland is there the window would have no title bar: the game says so and starts in full screen.</summary>
public class WaylandOnlyTests
{
    public static TheoryData<string?, string?, bool, bool, bool> Cases => new()
    {
        // driver, DISPLAY, --fullscreen, --size, told (and full screen)
        { "wayland", null, false, false, true },
        { "wayland", "", false, false, true },
        { "wayland", ":0", false, false, false },   // XWayland is there: SDL_VIDEODRIVER=wayland was the player's choice
        { "x11", ":0", false, false, false },
        { "x11", null, false, false, false },
        { "wayland", null, true, false, false },    // full screen already
        { "wayland", null, false, true, false },    // a window's size asked for
        { null, null, false, false, false },        // not Linux
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyAWaylandSessionWithoutXWaylandIsTold(string? driver, string? display, bool fullscreen, bool sizeGiven, bool told)
    {
        var notice = DesktopHost.WaylandOnlyNotice(driver, display, new DesktopOptions { Fullscreen = fullscreen, SizeGiven = sizeGiven });
        Assert.Equal(told, notice != null);
        if (told) Assert.Contains("full screen", notice);
    }
}
