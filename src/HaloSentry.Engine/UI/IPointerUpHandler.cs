/*
 * Lets a component receive the pointer event when a press is released.
 */
namespace HaloSentry.Engine;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
