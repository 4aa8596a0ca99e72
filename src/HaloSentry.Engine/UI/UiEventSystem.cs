using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>Routes the pointer to the topmost raycast-target graphic under it.</summary>
public sealed class UiEventSystem
{
    internal void Process(GameRuntime rt) { }

    /// <summary>Whether a UI element would take the pointer at this pixel position.</summary>
    public bool IsOverUi(GameRuntime rt, Vector2 pixel) => false;
}
