using System.Numerics;
using Moonpetal.Engine.Hosting;

namespace Moonpetal.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// One frame's pointer, touches and keys. Hosts write the raw state before a frame; the edges
/// (down and up this frame) are computed from the previous frame's state.
/// </summary>
public sealed class InputService
{
    private const int KeyCount = 16;
    private readonly bool[] keysHeld = new bool[KeyCount];
    private readonly bool[] keysPrev = new bool[KeyCount];
    private readonly bool[] keysPending = new bool[KeyCount];
    private readonly bool[] keysPressedPending = new bool[KeyCount];

    // The key arrays stand as the next frame would leave them: no key event since the last frame,
    // and in that frame no key went down or up. Most frames are such, and they skip the arrays.
    private bool keysSteady;
    private bool buttonPending;
    private bool buttonPressedPending;
    private bool buttonReleasedPending;
    private bool buttonPrev;
    private Vector2 pendingPosition;
    private Vector2 previousPosition;
    private float pendingScroll;
    private readonly List<ScriptedFinger> fingers = [];
    private readonly List<Touch> scriptedTouches = [];

    /// <summary>Pointer position in viewport pixels, origin at the bottom left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>Mouse wheel movement this frame, in notches (positive: away from the player).</summary>
    public float ScrollDelta { get; private set; }

    public bool PointerPresent { get; private set; } = true;

    /// <summary>Hears every call that changes what the next frame reads, so a run can be replayed.</summary>
    internal Replays.ReplayRecorder? Recorder;

    // Hosts call these between frames.

    public void SetPointer(Vector2 position)
    {
        if (position != pendingPosition) Recorder?.Input(new Replays.PointerMoved(position));
        pendingPosition = position;
        PointerPresent = true;
    }

    /// <summary>Sets the button; a press and release between two frames still counts as both.</summary>
    public void SetButton(bool held)
    {
        if (held != buttonPending) Recorder?.Input(new Replays.ButtonChanged(held));
        if (held && !buttonPending) buttonPressedPending = true;
        if (!held && buttonPending) buttonReleasedPending = true;
        buttonPending = held;
    }

    public void AddScroll(float notches)
    {
        if (notches == 0) return;
        Recorder?.Input(new Replays.Scrolled(notches));
        pendingScroll += notches;
    }

    /// <summary>
    /// Puts a scripted finger down at a viewport point, or moves it there when it is already down.
    /// While any scripted finger is on the screen, or was lifted in the last frame, the touch list
    /// holds the scripted fingers in the order they went down instead of the pointer.
    /// </summary>
    public void SetTouch(int fingerId, Vector2 position)
    {
        Recorder?.Input(new Replays.TouchMoved(fingerId, position));
        var finger = HeldFinger(fingerId);
        if (finger is null)
        {
            finger = new ScriptedFinger(fingerId);
            fingers.Add(finger);
        }
        finger.PendingPosition = position;
    }

    /// <summary>Lifts a scripted finger; one lifted before any frame saw it is still reported down for a frame.</summary>
    public void ReleaseTouch(int fingerId)
    {
        if (HeldFinger(fingerId) is not { } finger) return;
        Recorder?.Input(new Replays.TouchLifted(fingerId));
        finger.Held = false;
    }

    private ScriptedFinger? HeldFinger(int fingerId)
    {
        foreach (var f in fingers)
            if (f.Id == fingerId && f.Held) return f;
        return null;
    }

    public void SetKey(KeyCode key, bool held)
    {
        if (held != keysPending[(int)key]) Recorder?.Input(new Replays.KeyChanged(key, held));
        if (held && !keysPending[(int)key]) keysPressedPending[(int)key] = true;
        keysPending[(int)key] = held;
        keysSteady = false;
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
        BeginTouchFrame();
        ScrollDelta = pendingScroll;
        pendingScroll = 0;
        if (keysSteady) return;
        var steady = true;
        AnyKeyDown = false;
        for (var i = 0; i < KeyCount; i++)
        {
            keysPrev[i] = keysHeld[i] && !keysPressedPending[i];
            keysHeld[i] = keysPending[i] || keysPressedPending[i];
            keysPressedPending[i] = false;
            AnyKeyDown |= keysHeld[i] && !keysPrev[i];
            steady &= keysPrev[i] == keysHeld[i] && keysHeld[i] == keysPending[i];
        }
        keysSteady = steady;
    }

    /// <summary>Some key went down this frame.</summary>
    public bool AnyKeyDown { get; private set; }

    private void BeginTouchFrame()
    {
        for (var i = fingers.Count - 1; i >= 0; i--)
            if (fingers[i].EndReported) fingers.RemoveAt(i);
        scriptedTouches.Clear();
        foreach (var f in fingers)
        {
            var delta = f.PendingPosition - f.Position;
            TouchPhase phase;
            if (!f.Reported)
            {
                phase = TouchPhase.Began;
                delta = Vector2.Zero;
                f.Reported = true;
            }
            else if (!f.Held)
            {
                phase = TouchPhase.Ended;
                f.EndReported = true;
            }
            else
            {
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            f.Position = f.PendingPosition;
            scriptedTouches.Add(new Touch(f.Id, f.Position, delta, phase));
        }
    }

    public bool GetKey(KeyCode key) => keysHeld[(int)key];
    public bool GetKeyDown(KeyCode key) => keysHeld[(int)key] && !keysPrev[(int)key];
    public bool GetKeyUp(KeyCode key) => !keysHeld[(int)key] && keysPrev[(int)key];

    /// <summary>
    /// The touches of this frame, a finger just lifted included (phase Ended): the scripted fingers
    /// when there are any, else the pointer as at most one touch (the button held, or just released).
    /// </summary>
    public int TouchCount => scriptedTouches.Count > 0 ? scriptedTouches.Count : PointerHeld || PointerUp ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (scriptedTouches.Count > 0) return scriptedTouches[index];
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var phase = PointerDown ? TouchPhase.Began
            : PointerUp ? TouchPhase.Ended
            : PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        return new Touch(0, PointerPosition, PointerDelta, phase);
    }

    private sealed class ScriptedFinger(int id)
    {
        public readonly int Id = id;
        public Vector2 PendingPosition;
        public Vector2 Position;
        public bool Held = true;
        public bool Reported;
        public bool EndReported;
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
    public static bool anyKeyDown => Service.AnyKeyDown;
    public static bool GetKey(KeyCode key) => Service.GetKey(key);
    public static bool GetKeyUp(KeyCode key) => Service.GetKeyUp(key);
    public static int touchCount => Service.TouchCount;
    public static Touch GetTouch(int index) => Service.GetTouch(index);
    public static float mouseScrollDelta => Service.ScrollDelta;
}
