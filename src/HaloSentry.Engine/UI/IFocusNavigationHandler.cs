namespace HaloSentry.Engine;

/// <summary>
/// A widget that answers some menu actions itself before the focus moves (a tab strip turns its pages with
/// Left and Right and the shoulder buttons). Only widgets where the focus can go are asked.
/// </summary>
public interface IFocusNavigationHandler
{
    /// <summary>Returns true when it took the action, and the focus does not move.</summary>
    bool OnFocusNavigate(MenuAction action);

    /// <summary>
    /// The arrows are about to move the focus from <paramref name="from"/> to <paramref name="to"/>; returns the
    /// button to move it to instead (a tab strip entered from its page takes the focus to the shown page's title).
    /// </summary>
    Button? RedirectFocus(Button? from, Button to) => to;
}
