namespace HaloSentry.Desktop;

/// <summary>What a player can bind keys to in controls.json.</summary>
public enum ControlAction
{
    P1Up,
    P1Down,
    P2Up,
    P2Down,
    Pause,
    Back,
    Fullscreen,
    Mute,
}
