namespace Tarnwick.Engine;

/// <summary>
/// Runs its click actions when clicked with the primary button while interactable. A button that
/// is not interactable (or disabled) fires nothing and takes no pointer input: the pointer reaches
/// what lies beneath it. The renderer draws <see cref="targetGraphic"/> with <see cref="CurrentTint"/>
/// and, for sprite swaps, <see cref="CurrentSprite"/>.
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    public UIEvent onClick = new();
    public bool interactable = true;
    /// <summary>The graphic the visual state shows on; this object's first graphic when unset.</summary>
    public Graphic? targetGraphic;
    public ButtonTransition transition = ButtonTransition.ColorTint;
    public ColorBlock colors = ColorBlock.Default;
    public SpriteState sprites;

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    public Graphic? TargetGraphic => targetGraphic.Exists() ? targetGraphic : Object.GetComponent<Graphic>();

    public ButtonVisualState VisualState
    {
        get
        {
            if (!IsInteractable) return ButtonVisualState.Disabled;
            var ui = Runtime.FindSystem<UISystem>();
            if (ui == null) return ButtonVisualState.Normal;
            if (ui.PressedButton == this && ui.HoveredButton == this) return ButtonVisualState.Pressed;
            if (ui.HoveredButton == this && ui.PressedButton == null) return ButtonVisualState.Hovered;
            return ButtonVisualState.Normal;
        }
    }

    /// <summary>The tint the target graphic's colour is multiplied by now.</summary>
    public Color CurrentTint => transition != ButtonTransition.ColorTint ? Color.White : VisualState switch
    {
        ButtonVisualState.Hovered => colors.highlightedColor,
        ButtonVisualState.Pressed => colors.pressedColor,
        ButtonVisualState.Disabled => colors.disabledColor,
        _ => colors.normalColor,
    };

    /// <summary>The sprite to draw instead of the target image's own, or null to keep it.</summary>
    public Sprite? CurrentSprite => transition != ButtonTransition.SpriteSwap ? null : VisualState switch
    {
        ButtonVisualState.Hovered => sprites.highlightedSprite,
        ButtonVisualState.Pressed => sprites.pressedSprite,
        ButtonVisualState.Disabled => sprites.disabledSprite,
        _ => null,
    };

    /// <summary>Clicks the button from code (keyboard, gamepad): the same checks as a pointer click.</summary>
    public void Press()
    {
        if (IsInteractable) onClick.Invoke();
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData data)
    {
        if (data.Button == PointerButton.Primary) Press();
    }

    protected internal override void OnCopied(Component source, CopyMap map) =>
        onClick = ((Button)source).onClick.CloneFor(map);
}
