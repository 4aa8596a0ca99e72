using HaloSentry.Playfield;

namespace HaloSentry.Content;

/// <summary>The level made of <paramref name="blueprints"/>, the <paramref name="levelIndex"/>-th (0-based) of its chapter.</summary>
public delegate Level LevelGenerator(Blueprint[] blueprints, int levelIndex);
