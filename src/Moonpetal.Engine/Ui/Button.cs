using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Ui;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>How a button shows its state on its target graphic.</summary>
public enum ButtonTransition { None, ColorTint, SpriteSwap }

/// <summary>
/// A pressable control. It clicks when the pointer goes down and comes up over it while it is
/// interactable and every canvas group above it allows interaction; it shows normal, highlighted
/// (hovered), pressed and disabled looks on its target graphic by tint or by sprite. The pointer
/// reaches it through a raycast-target graphic on its object or a child.
/// </summary>
public sealed class Button : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool pointerInside;
    private bool pointerDown;
    // Set by a press on an interactable button: a press while disabled never becomes a click.
    private bool armed;

    public bool Interactable { get; set; } = true;
    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;

    /// <summary>The graphic that shows the state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    // Sprite swap: a missing sprite shows the image's own.
    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    public UiEvent OnClick { get; } = new();

    /// <summary>The look shown now; refreshed on pointer events and at the end of each frame.</summary>
    public SelectionState State { get; private set; }

    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(Transform);

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        pointerInside = pointerDown = armed = false;
        State = SelectionState.Normal;
        ShowLook(SelectionState.Normal);
    }

    // Interactable and canvas groups may change at any time.
    // The look follows the pointer and the interactable state each frame; nobody sees it in a host that draws nothing.
    protected internal override void LateUpdate() => Refresh();

    // Its look is all it keeps up to date: a host that draws nothing has none to keep.
    protected internal override bool NeedsLateUpdate => !GameObject.Host.DrawsNothing;

    public void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        Refresh();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        Refresh();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        armed = IsInteractable();
        pointerDown = armed;
        Refresh();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        Refresh();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var fire = armed && IsInteractable();
        armed = false;
        if (fire) OnClick.Invoke();
    }

    private void Refresh()
    {
        State = !IsInteractable() ? SelectionState.Disabled
            : pointerDown && pointerInside ? SelectionState.Pressed
            : pointerInside ? SelectionState.Highlighted
            : SelectionState.Normal;
        ShowLook(State);
    }

    private void ShowLook(SelectionState state)
    {
        if (TargetGraphic is not { } target) return;
        target.Tint = Transition == ButtonTransition.ColorTint ? state switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        } : Color.White;
        if (target is Image image)
            image.OverrideSprite = Transition == ButtonTransition.SpriteSwap ? state switch
            {
                SelectionState.Highlighted => HighlightedSprite,
                SelectionState.Pressed => PressedSprite,
                SelectionState.Disabled => DisabledSprite,
                _ => null,
            } : null;
    }
}
