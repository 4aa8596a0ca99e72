/*
 * Lets a component receive pointer events while a drag is moving.
 */
namespace HaloSentry.Engine;

public interface IDragHandler { void OnDrag(PointerEventData e); }
