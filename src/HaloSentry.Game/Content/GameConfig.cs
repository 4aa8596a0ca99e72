using HaloSentry.Playfield;
namespace HaloSentry.Content;

/// <summary>
/// One game, as the level selection scene hands it to the game scene. A value type on purpose: the
/// game scene takes its own copy, so a later write to <c>Global.gameConfig</c> cannot change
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
