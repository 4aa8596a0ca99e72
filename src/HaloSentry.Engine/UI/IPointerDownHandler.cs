/*
 * Lets a component receive the pointer event when a press starts.
 */
namespace HaloSentry.Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
