using StbImageSharp;

namespace HaloSentry.Desktop.Tests;

/// <summary>A decoded screenshot; pixels are addressed from the top-left, as in the file.</summary>
public sealed class Screenshot
{
    readonly byte[] rgba;
    public int Width { get; }
    public int Height { get; }

    public Screenshot(string file)
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        Width = img.Width; Height = img.Height; rgba = img.Data;
    }

    public (float r, float g, float b) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (rgba[i] / 255f, rgba[i + 1] / 255f, rgba[i + 2] / 255f);
    }

    /// <summary>The pixel at a point given in pixels from the window's centre, y up.</summary>
    public (float r, float g, float b) FromCentre(float dx, float dyUp) =>
        Pixel((int)MathF.Floor(Width / 2f + dx), (int)MathF.Floor(Height / 2f - dyUp));
}

/// <summary>Runs the game in a real window on the test display and takes its last frame.</summary>
public static class WindowRun
{
    /// <summary>Skips the calling test with a message when there is no display to open a window on.</summary>
    public static string RequireDisplay()
    {
        Skip.If(VirtualDisplay.Display == null, $"No window test: {VirtualDisplay.SkipReason}.");
        return VirtualDisplay.Display!;
    }

    public static (Screenshot shot, ProcessResult run) Shoot(int frames = 150, params string[] extra)
    {
        var display = RequireDisplay();
        var dir = Directory.CreateTempSubdirectory("halo-window-");
        try
        {
            var file = Path.Combine(dir.FullName, "shot.png");
            var args = new List<string> { "--frames", frames.ToString(), "--screenshot", file, "--mute", "--data-dir", Path.Combine(dir.FullName, "data") };
            args.AddRange(extra);
            var run = GameProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = display, ["SDL_VIDEODRIVER"] = null });
            Assert.True(run.ExitCode == 0, $"the game failed: {run}");
            Assert.True(File.Exists(file), $"no screenshot was written: {run}");
            return (new Screenshot(file), run);
        }
        finally
        {
            try { dir.Delete(true); } catch (IOException) { }
        }
    }
}
