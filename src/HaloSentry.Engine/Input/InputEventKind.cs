namespace HaloSentry.Engine;

/// <summary>What happened on a device, in the order it happened.</summary>
public enum InputEventKind { KeyDown, KeyUp, PointerMove, PointerPlaced, PointerDown, PointerUp, Wheel, ReleaseAll }
