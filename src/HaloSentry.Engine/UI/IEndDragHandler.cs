/*
 * Lets a component receive the pointer event when a drag ends.
 */
namespace HaloSentry.Engine;

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
