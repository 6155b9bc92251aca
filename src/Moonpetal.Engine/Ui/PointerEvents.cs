using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Engine.Ui;

/// <summary>
/// The pointer as user-interface handlers see it. One instance per event system is reused for
/// every event, so a handler that wants a value later copies it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Viewport pixels, origin bottom left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current or last press began, in viewport pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The pointer in the world, through the camera of the canvas it is over (or the main camera).</summary>
    public Vector3 WorldPosition { get; internal set; }

    /// <summary>The camera <see cref="WorldPosition"/> was taken with; null when there is none.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>The user-interface object under the pointer (the topmost raycast target).</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the current press; null while the button is up.</summary>
    public GameObject? PointerPress { get; internal set; }
}

/// <summary>The pointer came over the object or one of its children.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }

/// <summary>The pointer left the object and all of its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }

/// <summary>The button went down over the object (or a child without a handler of its own).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The button that went down over the object was released, wherever the pointer is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>The button went down and came up over the object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
