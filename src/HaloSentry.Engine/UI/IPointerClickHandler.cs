namespace HaloSentry.Engine;

/// <summary>A press and a release over the same object, with no drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
