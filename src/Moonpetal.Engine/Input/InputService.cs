using System.Numerics;
using Moonpetal.Engine.Hosting;

namespace Moonpetal.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// One frame's pointer and keys. Hosts write the raw state before a frame; the edges
/// (down and up this frame) are computed from the previous frame's state.
/// </summary>
public sealed class InputService
{
    private const int KeyCount = 16;
    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysPrev = new bool[KeyCount];
    private readonly bool[] keysPending = new bool[KeyCount];
    private readonly bool[] keysPressedPending = new bool[KeyCount];
    private bool buttonPending;
    private bool buttonPressedPending;
    private bool buttonReleasedPending;
    private bool buttonPrev;
    private Vector2 pendingPosition;
    private Vector2 previousPosition;
    private float pendingScroll;

    /// <summary>Pointer position in viewport pixels, origin at the bottom left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>Mouse wheel movement this frame, in notches (positive: away from the player).</summary>
    public float ScrollDelta { get; private set; }

    public bool PointerPresent { get; private set; } = true;

    // Hosts call these between frames.

    public void SetPointer(Vector2 position)
    {
        pendingPosition = position;
        PointerPresent = true;
    }

    /// <summary>Sets the button; a press and release between two frames still counts as both.</summary>
    public void SetButton(bool held)
    {
        if (held && !buttonPending) buttonPressedPending = true;
        if (!held && buttonPending) buttonReleasedPending = true;
        buttonPending = held;
    }

    public void AddScroll(float notches) => pendingScroll += notches;

    public void SetKey(KeyCode key, bool held)
    {
        if (held && !keysPending[(int)key]) keysPressedPending[(int)key] = true;
        keysPending[(int)key] = held;
    }

    internal void BeginFrame()
    {
        PointerDelta = pendingPosition - previousPosition;
        previousPosition = pendingPosition;
        PointerPosition = pendingPosition;
        PointerHeld = buttonPending;
        PointerDown = buttonPressedPending || (buttonPending && !buttonPrev);
        PointerUp = buttonReleasedPending || (!buttonPending && buttonPrev);
        // A press and release inside one frame: report the press now and the release next frame.
        if (PointerDown && PointerUp && !buttonPending)
        {
            PointerUp = false;
            PointerHeld = true;
            buttonPrev = true;
            buttonReleasedPending = true;
        }
        else
        {
            buttonPrev = buttonPending;
            buttonReleasedPending = false;
        }
        buttonPressedPending = false;
        ScrollDelta = pendingScroll;
        pendingScroll = 0;
        for (var i = 0; i < KeyCount; i++)
        {
            keysPrev[i] = keysHeld[i] && !keysPressedPending[i];
            keysHeld[i] = keysPending[i] || keysPressedPending[i];
            keysPressedPending[i] = false;
        }
    }

    public bool GetKey(KeyCode key) => keysHeld[(int)key];
    public bool GetKeyDown(KeyCode key) => keysHeld[(int)key] && !keysPrev[(int)key];
    public bool GetKeyUp(KeyCode key) => !keysHeld[(int)key] && keysPrev[(int)key];

    /// <summary>The pointer as a touch list of at most one touch (the mouse button held, or just released).</summary>
    public int TouchCount => PointerHeld || PointerUp ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = PointerDown ? TouchPhase.Began
            : PointerUp ? TouchPhase.Ended
            : PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        return new Touch(0, PointerPosition, PointerDelta, phase);
    }
}

/// <summary>The current host's input, under the names game code is written with (button 0 only).</summary>
public static class Input
{
    private static InputService Service => GameHost.Current.Input;

    public static Vector3 mousePosition => new(Service.PointerPosition, 0);
    public static bool GetMouseButtonDown(int button) => button == 0 && Service.PointerDown;
    public static bool GetMouseButton(int button) => button == 0 && Service.PointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && Service.PointerUp;
    public static bool GetKeyDown(KeyCode key) => Service.GetKeyDown(key);
    public static bool GetKey(KeyCode key) => Service.GetKey(key);
    public static bool GetKeyUp(KeyCode key) => Service.GetKeyUp(key);
    public static int touchCount => Service.TouchCount;
    public static Touch GetTouch(int index) => Service.GetTouch(index);
    public static float mouseScrollDelta => Service.ScrollDelta;
}
