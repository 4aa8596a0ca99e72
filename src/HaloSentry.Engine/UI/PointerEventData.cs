using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// One pointer (the mouse, or one finger) as the UI sees it. The event system keeps one per pointer and
/// reuses it from press to release; handlers read it and must not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The mouse's id; fingers use their own ids.</summary>
    public const int MouseId = -1;

    public int PointerId { get; internal set; }

    /// <summary>Position in pixels, y up, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, in pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The position in logical (world) units.</summary>
    public Vector2 WorldPosition { get; internal set; }

    /// <summary>Wheel movement of this event in notches, y positive away from the user.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object under the pointer whose graphic took it (null over no UI).</summary>
    public SceneObject? PointerCurrent { get; internal set; }

    /// <summary>The innermost object the pointer has entered.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that handled the press and may receive the click.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object whose graphic was under the pointer when it went down.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives the drag, if the pointer moves far enough.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether a release now would be a click; a drag past the threshold clears it.</summary>
    public bool EligibleForClick { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsScrolling => ScrollDelta != Vector2.Zero;

    internal readonly List<SceneObject> Hovered = new();

    internal PointerEventData(int id) => PointerId = id;
}
