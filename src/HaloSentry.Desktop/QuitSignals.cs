using System.Runtime.InteropServices;
using HaloSentry.Engine;

namespace HaloSentry.Desktop;

/// <summary>
/// A logout, a closed terminal, Ctrl+C or a plain <c>kill</c> (SIGHUP, SIGINT, SIGTERM) ends the game as its
/// own quit does: with a window open, the window quits at its next frame, writing the settings of the
/// moment; the progress that waits for the lock is written as the process ends, as after any quit. Without
/// a window the process exits at once, through the same end.
/// </summary>
public static class QuitSignals
{
    static readonly object gate = new();
    static List<PosixSignalRegistration>? registrations;
    static Action? quit;

    /// <summary>The signal that asked the game to quit, or null.</summary>
    public static PosixSignal? Received { get; private set; }

    /// <summary>Takes the three signals over, once a process; nothing on systems without them.</summary>
    public static void Install()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser()) return;
        lock (gate)
        {
            if (registrations != null) return;
            registrations = new List<PosixSignalRegistration>();
            foreach (var s in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
            {
                try { registrations.Add(PosixSignalRegistration.Create(s, Handle)); }
                catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
            }
        }
    }

    /// <summary>While the result is held, a signal calls <paramref name="requestQuit"/> (on another thread) instead of ending the process.</summary>
    public static IDisposable WhileRunning(Action requestQuit)
    {
        lock (gate) quit = requestQuit;
        return new Release();
    }

    sealed class Release : IDisposable
    {
        public void Dispose()
        {
            lock (gate) quit = null;
        }
    }

    static void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        Action? q;
        lock (gate)
        {
            // A second signal while the first is being dealt with ends the process the usual way.
            if (Received != null)
            {
                context.Cancel = false;
                return;
            }
            Received = context.Signal;
            q = quit;
        }
        Log.Info($"{Name(context.Signal)} received: the game quits as its own quit does");
        if (q != null) q();
        else Environment.Exit(128 + Number(context.Signal));
    }

    static string Name(PosixSignal s) => s switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGHUP => "SIGHUP",
        PosixSignal.SIGINT => "SIGINT",
        _ => s.ToString(),
    };

    static int Number(PosixSignal s) => s switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };
}
