/*
 * Lets a component receive the pointer event when the pointer leaves.
 */
namespace HaloSentry.Engine;

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
