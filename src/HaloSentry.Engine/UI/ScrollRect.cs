using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// A window (the viewport) onto a larger content rectangle that the pointer drags and the wheel scrolls.
/// The content follows the pointer; past an edge it moves with rubber-band resistance and, once let go,
/// springs back in about <see cref="Elasticity"/> seconds. Released while moving, it glides on and slows
/// down by <see cref="DecelerationRate"/> per second. Content smaller than the viewport stays where its
/// pivot puts it (a centred pivot keeps it centred).
///
/// The physics step runs in the UI event step, right after this frame's pointer events.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler,
    IEndDragHandler, IScrollHandler
{
    Vector2 pointerStartLocal, contentStartPosition, prevPosition;
    bool dragging, scrolling, hasPrevPosition;
    Rect viewBounds, contentBounds;

    public RectTransform? Content { get; set; }

    /// <summary>The clipping window; the scroll area's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back inside the edges.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of its speed that gliding content keeps after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Logical units the content moves per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 50f;

    /// <summary>Content speed in logical units per second.</summary>
    public Vector2 Velocity { get; set; }


    RectTransform ViewRect => Viewport ?? RectTransform;

    internal override void Attach(GameRuntime rt)
    {
        SceneObject.GetOrAddRectTransform();
        rt.UiEvents.Register(this);
    }

    internal override void Detach(GameRuntime rt) => rt.UiEvents.Unregister(this);

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    bool CanScroll => Content != null && IsActiveAndEnabled;

    public void OnInitializePotentialDrag(PointerEventData e) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (!CanScroll) return;
        UpdateBounds();
        pointerStartLocal = ViewRect.InverseTransformPoint(e.WorldPosition);
        contentStartPosition = Content!.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !CanScroll) return;
        var content = Content!;
        var local = ViewRect.InverseTransformPoint(e.WorldPosition);
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!CanScroll) return;
        UpdateBounds();
        var delta = e.ScrollDelta;
        // A notch away from the user shows what lies above: the content moves down.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (e.IsScrolling) scrolling = true;
        var content = Content!;
        var position = content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>Spring-back, glide and speed measurement; once per frame after the pointer events.</summary>
    internal void LateStep(float dt)
    {
        if (!CanScroll || dt <= 0) return;
        var content = Content!;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        var velocity = Velocity;
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    float smoothTime = Elasticity * (scrolling ? 3 : 1);
                    p = SmoothDamp(p, p + off, ref v, smoothTime, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { velocity.X = v; position.X = p; } else { velocity.Y = v; position.Y = p; }
            }
            if (MovementType == MovementType.Clamped)
            {
                UpdateBounds();
                position += CalculateOffset(position - content.AnchoredPosition);
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia)
        {
            var measured = hasPrevPosition ? (content.AnchoredPosition - prevPosition) / dt : Vector2.Zero;
            velocity = Vector2.Lerp(velocity, measured, MathF.Min(1, dt * 10));
        }
        if (!Horizontal) velocity.X = 0;
        if (!Vertical) velocity.Y = 0;
        Velocity = velocity;
        prevPosition = content.AnchoredPosition;
        hasPrevPosition = true;
        scrolling = false;
    }

    void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's local space.</summary>
    void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        var content = Content!;
        var cr = content.Rect;
        var toView = content.WorldMatrix;
        if (Matrix3x2.Invert(view.WorldMatrix, out var inv)) toView *= inv;
        var a = Vector2.Transform(new Vector2(cr.XMin, cr.YMin), toView);
        var b = Vector2.Transform(new Vector2(cr.XMax, cr.YMax), toView);
        var c = Vector2.Transform(new Vector2(cr.XMin, cr.YMax), toView);
        var d = Vector2.Transform(new Vector2(cr.XMax, cr.YMin), toView);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var size = max - min;
        var center = (min + max) / 2;

        // Content smaller than the window is treated as filling it, anchored where its pivot says.
        var excess = viewBounds.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.Width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.Height; }
        contentBounds = new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside the edges.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            float maxOffset = viewBounds.XMax - max.X;
            float minOffset = viewBounds.XMin - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            float maxOffset = viewBounds.YMax - max.Y;
            float minOffset = viewBounds.YMin - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>Pulled <paramref name="overStretching"/> past an edge, the content gives way ever less.</summary>
    static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return overStretching;
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    /// <summary>A critically damped spring towards <paramref name="target"/> that arrives in about <paramref name="smoothTime"/>.</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}
