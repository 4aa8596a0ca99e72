namespace HaloSentry.Desktop;

/// <summary>The outcome of reading the command line: options to run with, or an exit code to stop with.</summary>
public sealed record ParsedCommandLine(DesktopOptions? Options, int ExitCode);
