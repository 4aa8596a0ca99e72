using HaloSentry.Playfield;
using HaloSentry.Services;
namespace HaloSentry.Gameplay;

/// <summary>The level has been completed.</summary>
public delegate void OnMissionComplete();

/// <summary>The player has been shot; raised once the remaining arrows are gone.</summary>
public delegate void OnMissionFail(int score);

/// <summary>
/// One game, as the level selection scene hands it to the game scene. A value type on purpose: the
/// game scene takes its own copy, so a later write to <see cref="Global.gameConfig"/> cannot change
/// a game under way. The copy shares the callbacks and the blueprint array.
/// </summary>
public struct GameConfig
{
    public string? title;
    /// <summary>Arrows in firing order; null or empty means endless mode.</summary>
    public Blueprint[]? blueprints;
    /// <summary>Arc length in radians.</summary>
    public float angle;
    public bool multiCircles;
    public bool twinkling;
    public bool cloudy;
    public OnMissionComplete? onMissionComplete;
    public OnMissionFail? onMissionFail;
    public bool showScore;

    /// <summary>No fixed arrows: the archer keeps making random ones.</summary>
    public readonly bool IsEndless => blueprints == null || blueprints.Length == 0;
}

/// <summary>One level of a chapter, as its generator made it.</summary>
public struct Level
{
    public Blueprint[] blueprints;
    public float angle;
    public bool multiCircles;
    public bool twinkling;
    public bool cloudy;
    public bool locked;
}

public struct Chapter
{
    public string title;
    public Level[] levels;
}

/// <summary>Which unlock counter a list of chapters goes by.</summary>
public enum ChapterType
{
    Chapter = 0,
    Sequel = 1,
}
