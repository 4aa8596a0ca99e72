namespace HaloSentry.Engine;

/// <summary>
/// Clips the object's children to its rectangle (a scissor rectangle, so the rectangle is taken as
/// axis-aligned in world space). The object's own graphic is drawn only with <see cref="ShowMaskGraphic"/>,
/// but it still takes the pointer, which is what lets a scroll area be dragged by its empty parts.
/// </summary>
public sealed class Mask : Component, IClipper
{
    public bool ShowMaskGraphic { get; set; } = true;

    public bool IsClipping => Enabled && !IsDestroyed;

    public Rect WorldClipRect => RectTransform.WorldRect;

    internal override void Attach(GameRuntime rt) => SceneObject.GetOrAddRectTransform();
}
