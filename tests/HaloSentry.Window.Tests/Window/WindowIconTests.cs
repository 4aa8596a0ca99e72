/*
 * Starts the game in a window and has xprop read the _NET_WM_ICON property while that window is
 * still open. The printed numbers are then walked block by block to collect the icon sizes, and
 * the first block's pixels are compared with icon-16.png from the test's output directory. The
 * run's log must list the sizes as well.
 */
using System.Globalization;
using System.Diagnostics;
using StbImageSharp;

using HaloSentry.Desktop;

namespace HaloSentry.Window.Tests.Window;

/// <summary>The window carries the game's own icon, as the window manager reads it from the window.</summary>
public class WindowIconTests
{
    /// <summary>
    /// _NET_WM_ICON holds every size the asset generator drew, in order, each as width, height and ARGB
    /// pixels; the smallest is the 16-pixel file, pixel for pixel.
    /// </summary>
    [SkippableFact]
    public void TheWindowShowsTheGamesIconAtEverySize()
    {
        var xprop = new[] { "/usr/bin/xprop", "/usr/local/bin/xprop" }.FirstOrDefault(File.Exists);
        Skip.If(xprop == null, "xprop is not installed (apt-get install x11-utils)");
        string property = "";
        var (_, run) = WindowRun.ShootWhile(1800, close: true, game =>
        {
            var window = game.Window;
            var psi = new ProcessStartInfo(xprop!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // The large -len keeps xprop from cutting the pixel data short, 32c prints it as
            // unsigned decimals, and -notype leaves out the type so that the prefix asserted below
            // matches.
            foreach (var a in new[] { "-id", window, "-len", "100000000", "-notype", "32c", "_NET_WM_ICON" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = game.Desk.Display;
            using var p = Process.Start(psi)!;
            // Read to the end before waiting: xprop would block on a full pipe and never exit.
            property = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
        });

        Assert.StartsWith("_NET_WM_ICON = ", property);
        // Opaque pixels need uint: 0xFF000000 is 4278190080, beyond int's range.
        var values = property["_NET_WM_ICON = ".Length..].Split(',').Select(v => uint.Parse(v.Trim(), CultureInfo.InvariantCulture)).ToArray();
        var sizes = new List<int>();
        // Each step skips a header of two values and its pixels: a 16x16 block takes 258 values,
        // so the next width is at index 258.
        for (int at = 0; at + 1 < values.Length; at += 2 + (int)(values[at] * values[at + 1]))
        {
            Assert.Equal(values[at], values[at + 1]);
            sizes.Add((int)values[at]);
        }
        Assert.Equal(WindowIcon.Sizes, sizes);

        var file = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Icons", "icon-16.png")),
            ColorComponents.RedGreenBlueAlpha);
        for (int i = 0; i < 16 * 16; i++)
        {
            var d = file.Data;
            // The file's bytes come as R, G, B, A; alpha moves to the top byte to match the
            // property's packing.
            uint argb = (uint)d[i * 4 + 3] << 24 | (uint)d[i * 4] << 16 | (uint)d[i * 4 + 1] << 8 | d[i * 4 + 2];
            Assert.True(argb == values[2 + i], $"pixel {i} of the 16-pixel icon: {values[2 + i]:X8}, not {argb:X8}");
        }
        Assert.Contains("Window icon: 16, 24, 32, 48, 64, 128, 256 px", run.Stdout);
    }
}
