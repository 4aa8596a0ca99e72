namespace HaloSentry.Engine;

/// <summary>
/// Marks a block of a scrolling list that is read as one (a chapter's title and its row of levels): when the
/// focus lands on a button inside it, the list scrolls until the whole block is in view, not only the button.
/// A block taller than the list's window shows its top.
/// </summary>
public sealed class FocusReveal : Component
{
}
