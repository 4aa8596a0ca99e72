namespace HaloSentry.Engine;

/// <summary>
/// Marks a dialog: while its object is active, the keys and pads walk only its buttons, starting on
/// <see cref="DefaultButton"/> (or its first button in reading order). Of several open dialogs the one
/// drawn on top holds the focus.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>The button focused when the dialog opens; its first button when null.</summary>
    public Button? DefaultButton { get; set; }
}
