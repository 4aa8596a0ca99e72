/*
 * Grades log lines; held event lines come out as Info.
 */
namespace HaloSentry.Engine;

public enum LogLevel { Info, Warning, Error }
