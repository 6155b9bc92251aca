using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Ui;

/// <summary>
/// Put on a user-interface area whose touches must not become gestures (a panel over the
/// playfield): a press on it makes the global touch input ignore that touch.
/// </summary>
public sealed class GlobalTouchLockedArea : Behaviour, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => GlobalTouchInputController.Instance?.OnEventTriggerPointerDown(eventData);
}
