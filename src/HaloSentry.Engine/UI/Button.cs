using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// A clickable object: a press and a release over it, with no drag in between, runs <see cref="OnClick"/>.
/// While held down with the pointer over it, its target graphic is tinted darker; the tint lies over the
/// graphic's own colour, which is left as the game set it.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    Graphic? targetGraphic;
    bool targetChosen;
    bool interactable = true;
    bool pointerDown, pointerInside;

    public static readonly Color DefaultNormalColor = Color.White;
    public static readonly Color DefaultPressedColor = new(0.784f, 0.784f, 0.784f, 1f);
    public static readonly Color DefaultDisabledColor = new(0.784f, 0.784f, 0.784f, 0.5f);

    public Color NormalColor { get; set; } = DefaultNormalColor;
    public Color PressedColor { get; set; } = DefaultPressedColor;
    public Color DisabledColor { get; set; } = DefaultDisabledColor;

    /// <summary>
    /// The gaps between the button's edges and the keys' focus ring, beside it (x) and above and below it (y),
    /// when they are not the usual ones: a negative gap draws the ring inside the button (rows that touch their
    /// neighbours and the rules between them).
    /// </summary>
    public Vector2? FocusRingGap { get; set; }

    /// <summary>Runs on every click.</summary>
    public UiEvent OnClick { get; } = new();

    /// <summary>
    /// The graphic that shows the press and the disabled state: the object's own graphic until one is set.
    /// Set to null, the button shows no state at all (it still clicks).
    /// </summary>
    public Graphic? TargetGraphic
    {
        get => targetChosen ? targetGraphic : targetGraphic ??= SceneObject.GetComponent<Graphic>();
        set
        {
            var old = TargetGraphic;
            targetChosen = true;
            if (ReferenceEquals(value, old)) return;
            if (old != null) old.Tint = Color.White;
            targetGraphic = value;
            RefreshTint();
        }
    }

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (value == interactable) return;
            interactable = value;
            if (!value) pointerDown = false;
            RefreshTint();
        }
    }

    /// <summary>Whether the button shows as pressed now.</summary>
    public bool IsPressed => pointerDown && pointerInside && interactable;

    void RefreshTint()
    {
        var g = TargetGraphic;
        if (g == null) return;
        g.Tint = !interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        pointerDown = true;
        pointerInside = true;
        RefreshTint();
    }

    public void OnPointerUp(PointerEventData e)
    {
        pointerDown = false;
        RefreshTint();
    }

    public void OnPointerEnter(PointerEventData e)
    {
        pointerInside = true;
        RefreshTint();
    }

    public void OnPointerExit(PointerEventData e)
    {
        pointerInside = false;
        RefreshTint();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke(this);
    }

    protected internal override void OnDestroy()
    {
        if (targetGraphic != null && !targetGraphic.IsDestroyed) targetGraphic.Tint = Color.White;
    }
}
