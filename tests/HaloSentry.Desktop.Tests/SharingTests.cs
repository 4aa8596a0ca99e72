/*
 * Drives the Share button of the home scene in a headless host and checks the whole path: the JPEG
 * in the cache folder, the request to the share sheet, the clipboard text and the panel on screen.
 * Host wires the game to a real share sheet and encoder with a list as clipboard, and HomeReady
 * brings it to a home scene whose buttons can be clicked. Other tests take the encoder, the SDL
 * clipboard, the cache path and the service setup on their own. The log and the Global fields are
 * static, so the helpers reset them before a scene loads.
 */
using System.Numerics;
using HaloSentry.Engine;
using StbImageSharp;
using HaloSentry.Content;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;
using HaloSentry.Services;

namespace HaloSentry.Desktop.Tests;

/// <summary>The desktop's share sheet stand-in, its JPEG encoder and clipboard, and where the picture goes.</summary>
public class SharingTests
{
    static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    static string TempFolder() => Directory.CreateTempSubdirectory("halo-sharing-").FullName;

    /// <summary>A headless host with the game's scenes and the desktop's sharing services.</summary>
    static (HeadlessHost host, DesktopShareSheet sheet, List<string> clipboard) Host(string cache, bool withClipboard = true)
    {
        Log.Clear();
        var host = new HeadlessHost(1334, 750, null, Assets);
        HaloSentry.GameApp.RegisterScenes(host.Runtime);
        var clipboard = new List<string>();
        // The clipboard function returns null when the text was taken and otherwise the reason it
        // was not, which the sheet then logs.
        var sheet = new DesktopShareSheet(text =>
        {
            if (!withClipboard) return "no display";
            clipboard.Add(text);
            return null;
        });
        host.Services.ShareSheet = sheet;
        host.Services.ImageEncoder = new StbJpegEncoder();
        host.Services.TemporaryCachePath = cache;
        return (host, sheet, clipboard);
    }

    static (HeadlessHost host, DesktopShareSheet sheet, List<string> clipboard) HomeReady(string cache, bool withClipboard = true)
    {
        var (host, sheet, clipboard) = Host(cache, withClipboard);
        // These fields are static and keep what an earlier test left, so they are set before the
        // scene loads to give each test the same start.
        HaloSentry.Gameplay.Global.firstEnterHomeScene = false;
        HaloSentry.Gameplay.Global.lastScene = "";
        host.LoadScene(HaloSentry.Scenes.HomeScene.SceneName);
        host.Step();
        host.StepSeconds(2.1f); // the arc is in, the buttons have faded in
        return (host, sheet, clipboard);
    }

    /// <summary>
    /// The lines come in the order FindAll gives, and tests rely on it: index 1 holds the file's
    /// path, 2 the clipboard message, 3 how to close the panel.
    /// </summary>
    static string[] PanelLines(HeadlessHost host) =>
        host.Scene.FindAll("ShareLine").Select(o => o.GetComponent<Text>()!.Content).ToArray();

    /// <summary>
    /// Links planted where the picture and its part go: Share writes neither through, and leaves a plain
    /// file of its own.
    /// </summary>
    [SkippableFact]
    public void ShareWritesThroughNoLinkPlantedInTheCacheFolder()
    {
        Skip.If(OperatingSystem.IsWindows(), "links need rights on Windows");
        var root = TempFolder();
        var cache = Path.Combine(root, "HaloSentry");
        Directory.CreateDirectory(cache);
        string file = Path.Combine(cache, HaloSentry.Scenes.HomeScene.ShareFileName);
        var victims = new[] { Path.Combine(root, "victim-part"), Path.Combine(root, "victim-picture") };
        foreach (var v in victims) File.WriteAllText(v, "mine");
        // Both names are links before the game starts: the picture's own and the same with .part
        // added. Each points to a file outside the cache folder whose text must stay "mine".
        File.CreateSymbolicLink(file + ".part", victims[0]);
        File.CreateSymbolicLink(file, victims[1]);
        var (host, sheet, _) = HomeReady(cache);
        using var _h = host;

        host.Click("Share");
        host.Step(2);
        Assert.Single(sheet.Requests);
        Assert.All(victims, v => Assert.Equal("mine", File.ReadAllText(v)));
        // A null LinkTarget means the name is now an ordinary file, so the link was replaced
        // rather than followed.
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, File.ReadAllBytes(file)[..2]);
        // The pattern needs a dash after .part, so it finds left-over working files and not the
        // link planted above.
        Assert.Empty(Directory.GetFiles(cache, "*.part-*"));
        Directory.Delete(root, true);
    }

    [Fact]
    public void ShareOnTheHomeSceneWritesARealJpegShowsWhereItIsAndCopiesTheText()
    {
        var cache = Path.Combine(TempFolder(), "HaloSentry");
        var (host, sheet, clipboard) = HomeReady(cache);
        using var _ = host;
        string file = Path.Combine(cache, HaloSentry.Scenes.HomeScene.ShareFileName);

        host.Click("Share");
        host.Step(2);
        var jpeg = File.ReadAllBytes(file);
        // A JPEG starts with the marker FF D8 and ends with FF D9, so the two checks together
        // catch a file that was cut short. Decoding it then proves the picture has the host's full
        // size.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpeg[..2]);
        Assert.Equal(new byte[] { 0xFF, 0xD9 }, jpeg[^2..]);
        var decoded = ImageResult.FromMemory(jpeg, ColorComponents.RedGreenBlue);
        Assert.Equal((1334, 750), (decoded.Width, decoded.Height));

        var request = Assert.Single(sheet.Requests);
        Assert.Equal(new ShareRequest(file, "Halo Sentry", "Halo Sentry", HaloSentry.Services.Localization.Value("app_desc")), request);
        Assert.Equal(new[] { HaloSentry.Services.Localization.Value("app_desc") + "\n" + file }, clipboard);
        var lines = PanelLines(host);
        Assert.Equal(4, lines.Length);
        Assert.Contains(file, lines[1]);
        Assert.Contains("clipboard", lines[2]);
        Assert.Equal("Click or press Esc to close", lines[3]);
        Assert.Single(host.Scene.FindAll(DesktopShareSheet.PanelName));

        // Again: the file is written anew, the sheet opens again, one panel shows.
        File.Delete(file);
        host.Click("Share");
        host.Step(2);
        Assert.True(File.Exists(file));
        Assert.Equal(2, sheet.Requests.Count);
        Assert.Equal(2, clipboard.Count);
        Assert.Single(host.Scene.FindAll(DesktopShareSheet.PanelName));

        // A little more than the panel's lifetime, so that it has run out whatever the rounding of
        // the frames.
        host.StepSeconds(DesktopShareSheet.PanelSeconds + 0.1f);
        Assert.Empty(host.Scene.FindAll(DesktopShareSheet.PanelName));
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// The clipboard function refuses with "no display". Sharing still goes through, and the reason
    /// appears once in the log at information level, not as a warning.
    /// </summary>
    [Fact]
    public void WithoutAClipboardThePanelSaysSoInOneInformationLine()
    {
        var cache = Path.Combine(TempFolder(), "HaloSentry");
        var (host, sheet, clipboard) = HomeReady(cache, withClipboard: false);
        using var _ = host;
        host.Click("Share");
        host.Step(2);
        Assert.Single(sheet.Requests);
        Assert.Empty(clipboard);
        Assert.StartsWith("No clipboard", PanelLines(host)[2]);
        Assert.Single(Log.Entries, e => e.Message.Contains("no clipboard (no display)"));
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void ThePanelNeverTakesThePointerAndGoesWithItsScene()
    {
        var cache = Path.Combine(TempFolder(), "HaloSentry");
        var (host, _, _) = HomeReady(cache);
        using var __ = host;
        host.Click("Share");
        host.Step(2);
        var panel = host.Scene.FindAll(DesktopShareSheet.PanelName).Single();
        // Takes the objects whose nearest canvas is the panel's own; a graphic there that caught
        // the pointer would block the buttons beneath.
        Assert.All(host.Scene.AllObjects.Where(o => o.GetComponentInParent<Canvas>()?.SceneObject == panel)
                .SelectMany(o => o.GetComponents<Graphic>()),
            g => Assert.False(g.RaycastTarget));

        // The start button still works with the panel up, and the panel leaves with the scene.
        host.Click("Start");
        host.StepSeconds(1f);
        Assert.Equal(HaloSentry.Scenes.LevelScene.SceneName, host.Scene.Name);
        Assert.Empty(host.Scene.FindAll(DesktopShareSheet.PanelName));
        // Steps past the time the panel would have ended, so that anything still acting on it
        // after the scene change shows up as an error in the log.
        host.StepSeconds(DesktopShareSheet.PanelSeconds);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TheEncoderRefusesWhatIsNoImage()
    {
        var file = Path.Combine(TempFolder(), "not-a-picture.png");
        // Plain text under a .png name: the content decides, not the extension.
        File.WriteAllText(file, "hello");
        Assert.Throws<InvalidDataException>(() => new StbJpegEncoder().EncodeToJpeg(file));
    }

    [Fact]
    public void WithoutAWindowThereIsNoClipboardAndThatIsNoFailure()
    {
        // TrySet answers like the clipboard function in Host, with a reason on failure, so a
        // caller needs no exception handling for a missing window.
        var why = SdlClipboard.TrySet("hello");
        Assert.False(string.IsNullOrWhiteSpace(why));
    }

    /// <summary>
    /// Only an absolute XDG_CACHE_HOME counts. A null expectation stands for the fallback,
    /// .cache/HaloSentry under the user's home, used for a relative path and for an unset variable.
    /// </summary>
    [Theory]
    [InlineData("/tmp/halo-cache-home", "/tmp/halo-cache-home/HaloSentry")]
    [InlineData("relative/cache", null)]
    [InlineData("", null)]
    public void ThePictureGoesToThePlayersCacheFolder(string xdgCacheHome, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var before = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", xdgCacheHome.Length == 0 ? null : xdgCacheHome);
            expected ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache", "HaloSentry");
            Assert.Equal(expected, DesktopPlatform.TemporaryCachePath(HaloSentry.Program.Definition.FolderName));
        }
        finally
        {
            // The variable belongs to the whole process, so the old value goes back even when the
            // assertion fails.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", before);
        }
    }

    [Fact]
    public void TheDesktopServicesShareThroughTheStandIn()
    {
        var services = new HostServices();
        DesktopPlatform.Configure(services, new DesktopOptions { DataDir = Path.Combine(TempFolder(), "d") }, HaloSentry.Program.Definition.FolderName);
        Assert.IsType<DesktopShareSheet>(services.ShareSheet);
        Assert.IsType<StbJpegEncoder>(services.ImageEncoder);
    }
}
