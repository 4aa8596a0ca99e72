namespace HaloSentry.Playfield;

/// <summary>Which entrance a circle plays when it starts.</summary>
public enum AnimateInType
{
    Complex = 0,
    Simple = 1,
}
