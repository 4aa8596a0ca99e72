using HaloSentry.Playfield;
namespace HaloSentry.Content;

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
