namespace HaloSentry.Window.Tests;

/// <summary>
/// Tests that look at a moment a few tenths of a second long (the closing fade between its half-way line and
/// the next scene): they run on their own, after the others, so a loaded machine does not stretch the time
/// between the game's line and the screenshot past that moment.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
