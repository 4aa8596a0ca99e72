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
    /// <summary>The page before (a tab strip's), wherever the focus is.</summary>
    PreviousTab,
    /// <summary>The page after, wherever the focus is.</summary>
    NextTab,
    /// <summary>Turns all sound off, or on again.</summary>
    Mute,
    /// <summary>The next button in reading order (Tab), round at the end.</summary>
    NextItem,
    /// <summary>The button before in reading order (Shift+Tab), round at the start.</summary>
    PreviousItem,
}
