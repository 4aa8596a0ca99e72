/*
 * Lets a component receive the pointer event when a drag begins.
 */
namespace HaloSentry.Engine;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
