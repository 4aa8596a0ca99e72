namespace HaloSentry.Desktop.Tests;

/// <summary>Where only Wayland is there the window would have no title bar: the game says so and starts in full screen.</summary>
public class WaylandOnlyTests
{
    public static TheoryData<string?, string?, string?, bool, bool, bool> Cases => new()
    {
        // driver, DISPLAY, WAYLAND_DISPLAY, --fullscreen, --size, told (and full screen)
        { "wayland", null, "wayland-0", false, false, true },
        { "wayland", "", "wayland-1", false, false, true },
        { "wayland", ":0", "wayland-0", false, false, false },   // XWayland is there: SDL_VIDEODRIVER=wayland was the player's choice
        { "wayland", null, null, false, false, false },          // no display at all: that error is said instead
        { "x11", ":0", "wayland-0", false, false, false },
        { "x11", null, null, false, false, false },
        { "wayland", null, "wayland-0", true, false, false },    // full screen already
        { "wayland", null, "wayland-0", false, true, false },    // a window's size asked for
        { null, null, "wayland-0", false, false, false },        // not Linux
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyAWaylandSessionWithoutXWaylandIsTold(string? driver, string? display, string? wayland, bool fullscreen, bool sizeGiven, bool told)
    {
        var notice = DesktopHost.WaylandOnlyNotice(driver, display, wayland, new DesktopOptions { Fullscreen = fullscreen, SizeGiven = sizeGiven });
        Assert.Equal(told, notice != null);
        if (told) Assert.Contains("full screen", notice);
    }
}
