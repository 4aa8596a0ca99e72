/*
 * Lets a component receive scroll input, delivered as a pointer event.
 */
namespace HaloSentry.Engine;

public interface IScrollHandler { void OnScroll(PointerEventData e); }
