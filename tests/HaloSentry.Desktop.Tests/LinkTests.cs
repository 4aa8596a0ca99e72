/*
 * Checks that opening a link starts the system's handler directly, with the link as a single
 * argument. The first test inspects the start info without running anything. The other two put a
 * fake xdg-open first on PATH, open a link and wait for the file in which the fake records its
 * arguments. PATH belongs to the whole process, so both restore it in a finally block.
 */
using System.Diagnostics;
using HaloSentry.Engine;
using HaloSentry.Gameplay;
using HaloSentry.Scenes;

namespace HaloSentry.Desktop.Tests;

/// <summary>Links reach the system's handler as one argument, never through a shell.</summary>
public class LinkTests
{
    [Fact]
    public void TheHandlerIsStartedItselfWithTheLinkAsItsOnlyArgument()
    {
        const string url = "https://example.org/a b?x=1&y=$(touch /tmp/halo-pwned);z=`id`|cat";
        var psi = DesktopPlatform.OpenerStartInfo(url);
        // With UseShellExecute off, the named program is started itself and ArgumentList is passed
        // on item by item, so spaces, ; and $( ) in the link stay plain text.
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { url }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
        Assert.DoesNotContain(Path.GetFileName(psi.FileName), new[] { "sh", "bash", "cmd.exe", "cmd" });
    }

    /// <summary>
    /// A stand-in for xdg-open first on PATH that writes down the arguments it was given, one a line,
    /// preceded by their count.
    /// </summary>
    static (string bin, string record) FakeOpener()
    {
        var dir = Directory.CreateTempSubdirectory("halo-opener-").FullName;
        var record = Path.Combine(dir, "args.txt");
        var script = Path.Combine(dir, "xdg-open");
        // The record is written under a .part name and then renamed, so once args.txt exists it is
        // complete and the waiting test cannot read half of it.
        File.WriteAllText(script, $"#!/bin/sh\n{{ echo \"$#\"; for a in \"$@\"; do printf '%s\\n' \"$a\"; done; }} > '{record}.part'\nmv '{record}.part' '{record}'\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return (dir, record);
    }

    static string[] WaitForRecord(string record)
    {
        // The handler runs as a separate process, so its record may appear after OpenUrl has
        // returned; ten seconds is the limit before the test fails.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(record) && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.True(File.Exists(record), "the link handler was never started");
        return File.ReadAllLines(record);
    }

    [SkippableFact]
    public void MoreGamesInTheSettingsReachesTheHandlerAsOneArgument()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the stand-in handler is a shell script for xdg-open");
        var (bin, record) = FakeOpener();
        var path = Environment.GetEnvironmentVariable("PATH");
        // The fake must come before the old PATH, or an installed xdg-open would be found first
        // and open a real browser.
        Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + path);
        try
        {
            Log.Clear();
            using var host = new HeadlessHost(1334, 750, null, Path.Combine(AppContext.BaseDirectory, "assets"));
            HaloSentry.GameApp.RegisterScenes(host.Runtime);
            host.Services.OpenUrl = url => DesktopPlatform.OpenUrl(url);
            host.LoadScene(HaloSentry.Scenes.SettingScene.SceneName);
            host.Step();
            // Takes the third SettingItem and clicks 60 units in from its right edge, at
            // mid-height; ToPixels turns that point into the window pixels ClickAt needs.
            // Reordering the rows means changing the index.
            var row = host.Scene.FindAll("SettingItem").ElementAt(2).RectTransform!.WorldRect;
            host.ClickAt(host.ToPixels(new System.Numerics.Vector2(row.XMax - 60, row.Center.Y)));

            // The leading "1" is the argument count; a link split at a space would give a higher
            // one.
            Assert.Equal(new[] { "1", HaloSentry.Scenes.SettingScene.MoreGamesUrl }, WaitForRecord(record));
            Assert.StartsWith("https://", HaloSentry.Scenes.SettingScene.MoreGamesUrl);
            Assert.EndsWith("/apps", HaloSentry.Scenes.SettingScene.MoreGamesUrl);
            Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }

    [SkippableFact]
    public void ALinkFullOfShellSignsArrivesWholeAndRunsNothing()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the stand-in handler is a shell script for xdg-open");
        var (bin, record) = FakeOpener();
        var marker = Path.Combine(bin, "pwned");
        // Three ways to make a shell create the marker file: a command after ;, a $( )
        // substitution and backquotes.
        var url = $"https://example.org/x?a=1;touch%20{marker}&b=$(touch {marker})&c=`touch {marker}`";
        var path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + path);
        try
        {
            Assert.True(DesktopPlatform.OpenUrl(url));
            Assert.Equal(new[] { "1", url }, WaitForRecord(record));
            // Checked after the record has arrived, so the handler has certainly run by then.
            Assert.False(File.Exists(marker));
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }
}
