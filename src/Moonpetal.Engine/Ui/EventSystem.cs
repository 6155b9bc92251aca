using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Ui;

/// <summary>
/// Turns the pointer into events each frame, after input is read and before behaviours update.
/// Only the topmost thing under the pointer takes a press. A user-interface press goes to the
/// nearest object (the hit graphic's or an ancestor's) with a handler for it; enter and exit
/// follow the hovered graphic's chain of parents. A collider press goes to the behaviours on the
/// collider's object as OnMouseDown, OnMouseDrag, OnMouseUp and OnMouseUpAsButton.
/// The draw order is walked again on every frame the pointer moves, goes down or comes up, or
/// the last hit has gone; a resting pointer keeps its last hit, so idle frames cost nothing.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    private enum MouseStep { Down, Drag, Up, UpAsButton }

    private static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    private static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    private static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);

    private readonly GameHost host;
    private readonly PointerRaycaster raycaster;
    private readonly PointerEventData data = new();
    private GameObject? hovered;
    private GameObject? pressTarget;
    private GameObject? clickTarget;
    private GameObject? mouseTarget;

    public EventSystem(GameHost host)
    {
        this.host = host;
        raycaster = new PointerRaycaster(host);
    }

    /// <summary>The event system of the current host.</summary>
    public static EventSystem current => GameHost.Current.Events;

    /// <summary>The topmost hit under the pointer, as of its last movement or press.</summary>
    public PointerHit CurrentHit { get; private set; }

    /// <summary>
    /// Whether the pointer is over a user-interface raycast target, so game code can
    /// ignore a touch that belongs to a button or a popup.
    /// </summary>
    public bool IsPointerOverGameObject() => CurrentHit.Graphic is not null;

    void IEngineSystem.EarlyUpdate() => EarlyUpdate();

    internal void EarlyUpdate()
    {
        var input = host.Input;
        if (input.PointerDown || input.PointerUp || input.PointerDelta != Vector2.Zero || IsGone(CurrentHit))
            CurrentHit = raycaster.Cast(input.PointerPosition);
        var hit = CurrentHit;
        data.Position = input.PointerPosition;
        data.Delta = input.PointerDelta;
        data.WorldPosition = hit.WorldPosition;
        data.Camera = hit.Camera;

        SetHovered(hit.Graphic?.GameObject);
        if (input.PointerDown) Press(hit);
        else if (input.PointerHeld) { if (mouseTarget.IsAlive()) SendMouse(mouseTarget!, MouseStep.Drag); }
        else if (input.PointerUp) Release(hit);
    }

    private static bool IsGone(PointerHit hit) =>
        hit.Graphic is { } g ? !g.IsAlive() || !g.IsVisible
        : hit.Collider is { } c && (!c.IsAlive() || !c.IsVisible);

    private void Press(PointerHit hit)
    {
        data.PressPosition = data.Position;
        pressTarget = clickTarget = mouseTarget = null;
        if (hit.Graphic is { } graphic)
        {
            clickTarget = FindHandler<IPointerClickHandler>(graphic.GameObject);
            pressTarget = FindHandler<IPointerDownHandler>(graphic.GameObject) ?? clickTarget;
            data.PointerPress = pressTarget;
            if (pressTarget is not null) Execute(pressTarget, Down);
        }
        else if (hit.Collider is { } collider)
        {
            mouseTarget = collider.GameObject;
            SendMouse(mouseTarget, MouseStep.Down);
        }
    }

    private void Release(PointerHit hit)
    {
        var press = pressTarget;
        var click = clickTarget;
        var mouse = mouseTarget;
        pressTarget = clickTarget = mouseTarget = null;
        if (press is not null)
        {
            Execute(press, Up);
            // A click needs the release over the same handler that the press found.
            if (click is not null && hit.Graphic is { } over && FindHandler<IPointerClickHandler>(over.GameObject) == click)
                Execute(click, Click);
        }
        data.PointerPress = null;
        if (mouse.IsAlive())
        {
            SendMouse(mouse!, MouseStep.Up);
            if (hit.Collider?.GameObject == mouse) SendMouse(mouse!, MouseStep.UpAsButton);
        }
    }

    private void SetHovered(GameObject? now)
    {
        if (now == hovered) return;
        var old = hovered;
        hovered = now;
        data.PointerEnter = now;
        // Objects that hold both the old and the new target stay entered.
        var shared = old.IsAlive() && now is not null ? SharedAncestor(old!.Transform, now.Transform) : null;
        if (old.IsAlive())
            for (var t = old!.Transform; t is not null && t != shared; t = t.Parent) Execute(t.GameObject, Exit);
        if (now is not null)
            for (var t = now.Transform; t is not null && t != shared; t = t.Parent) Execute(t.GameObject, Enter);
    }

    private static Transform? SharedAncestor(Transform a, Transform b)
    {
        for (var t = a; t is not null; t = t.Parent)
            if (b.IsChildOf(t)) return t;
        return null;
    }

    /// <summary>The object itself or its nearest ancestor with a live handler of that kind.</summary>
    private static GameObject? FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && IsLive(components[i])) return t.GameObject;
        }
        return null;
    }

    private void Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        if (!go.IsAlive()) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T handler && IsLive(components[i])) call(handler, data);
    }

    private static bool IsLive(Component c) =>
        c is Behaviour b ? b.IsActiveAndEnabled : c.GameObject.ActiveInHierarchy && !c.IsRemoved;

    private static void SendMouse(GameObject go, MouseStep step)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } b) continue;
            switch (step)
            {
                case MouseStep.Down: b.OnMouseDown(); break;
                case MouseStep.Drag: b.OnMouseDrag(); break;
                case MouseStep.Up: b.OnMouseUp(); break;
                case MouseStep.UpAsButton: b.OnMouseUpAsButton(); break;
            }
        }
    }
}
