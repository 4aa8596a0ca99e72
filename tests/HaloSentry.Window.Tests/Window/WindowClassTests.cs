using System.Diagnostics;

namespace HaloSentry.Window.Tests.Window;

/// <summary>The window's class, by which task bars group and name it and match it to the desktop entry.</summary>
public class WindowClassTests
{
    /// <summary>
    /// The tests start the game as "dotnet exec HaloSentry.dll", the case where SDL would otherwise name the
    /// class after the executable: "dotnet".
    /// </summary>
    [SkippableFact]
    public void TheWindowIsClassedByTheGamesNameNotByDotnet()
    {
        var xprop = XProcesses.Find("xprop");
        Skip.If(xprop == null, "xprop is not installed (apt-get install x11-utils)");
        string property = "";
        WindowRun.ShootWhile(1800, close: true, game =>
        {
            var psi = new ProcessStartInfo(xprop!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-id", game.Window, "WM_CLASS" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = game.Desk.Display;
            using var p = Process.Start(psi)!;
            property = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
        });

        // Instance name, then class name; the desktop entry's StartupWMClass is the class.
        Assert.Equal("WM_CLASS(STRING) = \"HaloSentry\", \"HaloSentry\"", property.Trim());
    }
}
