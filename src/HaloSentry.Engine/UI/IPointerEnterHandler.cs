/*
 * Lets a component receive the pointer event when the pointer enters.
 */
namespace HaloSentry.Engine;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
