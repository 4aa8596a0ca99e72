namespace HaloSentry.Desktop;

/// <summary>
/// What settings.json gave at the start: the settings, whether the file may be written (not when something
/// other than a regular file is in its place), and whether it must be written back with the good values
/// (it could not be read in full, and its original is kept aside).
/// </summary>
public sealed record LoadedSettings(DesktopSettings Settings, bool Writable, bool Repair);
