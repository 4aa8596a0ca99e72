namespace HaloSentry.Desktop.Tests;

/// <summary>The peak memory of the Timings line: the kernel's figure where its file is, the runtime's where it is missing.</summary>
public class PeakMemoryTests
{
    [Theory]
    [InlineData("Name:\tHaloSentry\nVmPeak:\t 900000 kB\nVmHWM:\t  153600 kB\nVmRSS:\t 100000 kB\n", 150.0)]
    [InlineData("VmHWM:\t1024 kB\n", 1.0)]
    public void TheKernelsHighWaterMarkIsRead(string status, double mib)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, status);
            Assert.Equal(mib, RunTimings.PeakMiB(file), 3);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("/nonexistent/proc/self/status")]
    [InlineData(null)]
    public void WithoutTheFileTheRuntimesPeakWorkingSetIsGiven(string? file)
    {
        // This test process holds its runtime, its assemblies and xunit: tens of MiB at the least.
        Assert.True(RunTimings.PeakMiB(file) > 10, $"{RunTimings.PeakMiB(file)} MiB");
    }
}
