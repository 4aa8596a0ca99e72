namespace HaloSentry.Engine;

/// <summary>What a key or pad button asks of a menu.</summary>
public enum MenuAction
{
    Up,
    Down,
    Left,
    Right,
    /// <summary>Presses the focused button.</summary>
    Submit,
    /// <summary>The back key: leaves the scene or answers the open dialog as its way out does.</summary>
    Back,
    /// <summary>Pauses play, and goes on from the pause dialog.</summary>
    Pause,
    PreviousTab,
    NextTab,
    /// <summary>Turns all sound off, or on again.</summary>
    Mute,
}
