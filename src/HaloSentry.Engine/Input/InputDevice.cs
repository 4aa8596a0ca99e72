namespace HaloSentry.Engine;

/// <summary>The kind of device the player used last: hints name its controls.</summary>
public enum InputDevice { Mouse, Keyboard, GamePad }
