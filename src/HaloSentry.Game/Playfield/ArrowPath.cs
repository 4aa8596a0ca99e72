/*
 * Selects whether Arrow.Prepare and Arrow.Fire lay out a straight flight or an arc.
 */
namespace HaloSentry.Playfield;

public enum ArrowPath
{
    Line = 0,
    Circle = 1,
}
