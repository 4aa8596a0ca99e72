using HaloSentry.Playfield;

namespace HaloSentry.Content;

/// <summary>Arrow <paramref name="index"/> (0-based) of a level of <paramref name="count"/> arrows.</summary>
public delegate Blueprint BlueprintGenerator(int index, int count);
