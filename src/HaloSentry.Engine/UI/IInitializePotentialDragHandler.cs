namespace HaloSentry.Engine;

/// <summary>The pointer went down over something that can be dragged (the drag itself waits for the threshold).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
