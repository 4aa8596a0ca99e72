using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>One touch of this frame: position in pixels with y upwards, movement since the last frame.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
