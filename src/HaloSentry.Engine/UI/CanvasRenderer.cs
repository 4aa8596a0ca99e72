namespace HaloSentry.Engine;

/// <summary>
/// Marks an object as drawn by the UI. Graphics draw themselves, so this carries nothing; it exists so
/// code written for toolkits that need one per graphic finds it.
/// </summary>
public sealed class CanvasRenderer : Component { }
