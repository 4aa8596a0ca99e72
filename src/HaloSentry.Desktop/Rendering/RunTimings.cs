using System.Diagnostics;
using System.Globalization;

namespace HaloSentry.Desktop;

/// <summary>
/// What a run cost, logged when it quits: the wall time from the process's start to the first frame on
/// screen, the processor time per frame after that, and the peak resident memory. bench/window/compare.sh
/// reads the line from the game and from a bare window that reports it the same way.
/// </summary>
public sealed class RunTimings
{
    double firstFrameSeconds = -1;
    TimeSpan cpuAtFirstFrame;
    int framesAtFirstFrame;

    /// <summary>Called as each frame starts to draw: the first call after a frame was shown marks the start-up's end.</summary>
    public void Drawing(int framesShown)
    {
        if (firstFrameSeconds >= 0 || framesShown < 1) return;
        using var self = Process.GetCurrentProcess();
        firstFrameSeconds = (DateTime.Now - self.StartTime).TotalSeconds;
        cpuAtFirstFrame = self.TotalProcessorTime;
        framesAtFirstFrame = framesShown;
    }

    public string Report(int framesShown)
    {
        // A run that quits on its first frame reports that frame, which has just been drawn, as the first.
        if (firstFrameSeconds < 0) Drawing(Math.Max(1, framesShown));
        using var self = Process.GetCurrentProcess();
        int frames = framesShown - framesAtFirstFrame;
        double cpuMs = frames > 0 ? (self.TotalProcessorTime - cpuAtFirstFrame).TotalMilliseconds / frames : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"Timings: first frame {firstFrameSeconds:0.000} s after start, {cpuMs:0.000} ms CPU a frame over {frames} frames, peak memory {PeakMiB():0.0} MiB");
    }

    /// <summary>
    /// The most resident memory the process has had, in MiB: the kernel's VmHWM on Linux, the runtime's peak
    /// working set elsewhere (Windows, macOS, and a Windows build under Wine, where the Linux file would
    /// describe another process); 0 where neither says.
    /// </summary>
    public static double PeakMiB() => PeakMiB(OperatingSystem.IsLinux() ? "/proc/self/status" : null);

    public static double PeakMiB(string? statusFile)
    {
        if (statusFile != null)
        {
            try
            {
                foreach (var line in File.ReadLines(statusFile))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        using var self = Process.GetCurrentProcess();
        return Math.Max(0, self.PeakWorkingSet64) / (1024.0 * 1024.0);
    }
}
