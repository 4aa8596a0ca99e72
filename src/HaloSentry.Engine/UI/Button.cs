using System.Numerics;

namespace HaloSentry.Engine;

/// <summary>
/// A clickable object: a press and a release over it, with no drag in between, runs <see cref="OnClick"/>.
/// While held down with the pointer over it, its target graphic is tinted darker; the tint lies over the
/// graphic's own colour, which is left as the game set it. With the mouse over it (not held) it shows as
/// highlighted: <see cref="HighlightedColor"/> over its target graphic, and it can grow or shrink a little
/// while highlighted or pressed (<see cref="HighlightedScale"/>, <see cref="PressedScale"/>), about its
/// own scale of the moment it first did. Each change of <see cref="State"/> raises <see cref="OnStateChanged"/>.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    Graphic? targetGraphic;
    bool targetChosen;
    bool interactable = true;
    bool pointerDown, pointerInside;
    ButtonState shown = ButtonState.Normal;
    Vector3 restScale;
    bool scaled;

    public static readonly Color DefaultNormalColor = Color.White;
    public static readonly Color DefaultPressedColor = new(0.784f, 0.784f, 0.784f, 1f);
    public static readonly Color DefaultDisabledColor = new(0.784f, 0.784f, 0.784f, 0.5f);

    public Color NormalColor { get; set; } = DefaultNormalColor;
    public Color PressedColor { get; set; } = DefaultPressedColor;
    public Color DisabledColor { get; set; } = DefaultDisabledColor;

    /// <summary>The tint while the mouse is over the button; above 1 brightens (the default changes nothing).</summary>
    public Color HighlightedColor { get; set; } = DefaultNormalColor;

    /// <summary>The button's scale while highlighted and while pressed, as a share of its own (1: unchanged).</summary>
    public float HighlightedScale { get; set; } = 1f;
    public float PressedScale { get; set; } = 1f;

    /// <summary>Runs when <see cref="State"/> changes (for looks of the game's own: a row's highlight).</summary>
    public UiEvent OnStateChanged { get; } = new();

    /// <summary>How the button shows now.</summary>
    public ButtonState State =>
        !interactable ? ButtonState.Disabled
        : IsPressed ? ButtonState.Pressed
        : pointerInside && !pointerDown ? ButtonState.Highlighted
        : ButtonState.Normal;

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
        var state = State;
        var g = TargetGraphic;
        if (g != null)
            g.Tint = state switch
            {
                ButtonState.Disabled => DisabledColor,
                ButtonState.Pressed => PressedColor,
                ButtonState.Highlighted => HighlightedColor,
                _ => NormalColor,
            };
        RefreshScale(state);
        if (state == shown) return;
        shown = state;
        if (Log.Events && IsActiveAndEnabled) Log.Event($"Button {SceneObject.Name}: {state}");
        OnStateChanged.Invoke(this);
    }

    void RefreshScale(ButtonState state)
    {
        float k = state switch
        {
            ButtonState.Pressed => PressedScale,
            ButtonState.Highlighted => HighlightedScale,
            _ => 1f,
        };
        if (k == 1f && !scaled) return;
        if (!scaled) (restScale, scaled) = (Transform.LocalScale, true);
        Transform.LocalScale = new Vector3(restScale.X * k, restScale.Y * k, restScale.Z);
        if (k == 1f) scaled = false;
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
