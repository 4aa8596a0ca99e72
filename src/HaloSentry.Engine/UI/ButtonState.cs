namespace HaloSentry.Engine;

/// <summary>How a button shows: at rest, with the mouse over it, held down, or not taking input.</summary>
public enum ButtonState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
