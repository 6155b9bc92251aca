using System.Numerics;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Time;

namespace Moonpetal.Engine.Hosting;

/// <summary>
/// A host without a window: fixed time steps, scripted pointer and keys, no drawing. Every clock
/// (game, real and wall) is driven by its steps. Many may run at once, one per thread.
/// </summary>
public class HeadlessHost : GameHost
{
    public const double DefaultStep = 1.0 / 48.0;

    // A deadline that stays due without being consumed must not stall time for ever.
    private const int MaxZeroSteps = 1000;
    private int zeroSteps;

    public HeadlessHost(HostOptions? options = null, double step = DefaultStep) : base(options)
    {
        Step = step;
    }

    /// <summary>Seconds per frame in fixed-step mode, and the step used when nothing is timed.</summary>
    public double Step { get; set; }

    /// <summary>
    /// For tools: each frame advances straight to the next deadline (routine wake-up, tween end,
    /// mover arrival), so simulated play runs far faster than real time with the same outcomes.
    /// </summary>
    public bool SkipToDeadlines
    {
        get => skipToDeadlines;
        set
        {
            skipToDeadlines = value;
            Time.MaximumDeltaTime = value ? float.MaxValue : GameTime.DefaultMaximumDeltaTime;
        }
    }

    private bool skipToDeadlines;

    /// <summary>The step the next frame will take.</summary>
    public double NextStep()
    {
        if (!skipToDeadlines) return Step;
        var next = SecondsToNextDeadline();
        if (double.IsPositiveInfinity(next)) { zeroSteps = 0; return Step; }
        if (next <= 0)
        {
            if (++zeroSteps > MaxZeroSteps) { zeroSteps = 0; return Step; }
            return 0;
        }
        zeroSteps = 0;
        return next;
    }

    /// <summary>Runs one frame and returns its step in seconds.</summary>
    public double Frame()
    {
        var dt = NextStep();
        if (Clock is SteppedWallClock wall) wall.Advance(dt);
        RunFrame(dt, dt);
        return dt;
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs whole frames until that much game-clock (unscaled) time has passed.</summary>
    public void RunSeconds(double seconds)
    {
        var end = Time.UnscaledTimeAsDouble + seconds - 1e-9;
        while (Time.UnscaledTimeAsDouble < end) Frame();
    }

    /// <summary>
    /// Runs frames until the condition holds (checked before each frame) or the frame limit is
    /// reached; returns whether it holds.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int frameLimit = 100_000)
    {
        for (var i = 0; i < frameLimit; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    // Scripted input: each call sets the state the next frame reads.

    public HeadlessHost PointerAt(Vector2 viewportPixels) { Input.SetPointer(viewportPixels); return this; }
    public HeadlessHost PointerDown() { Input.SetButton(true); return this; }
    public HeadlessHost PointerUp() { Input.SetButton(false); return this; }

    /// <summary>Puts a finger down there, or moves it there; the touch list then holds the fingers, not the pointer.</summary>
    public HeadlessHost TouchAt(int fingerId, Vector2 viewportPixels) { Input.SetTouch(fingerId, viewportPixels); return this; }

    /// <summary>Lifts a finger put down with <see cref="TouchAt"/>.</summary>
    public HeadlessHost TouchUp(int fingerId) { Input.ReleaseTouch(fingerId); return this; }

    public HeadlessHost Scroll(float notches) { Input.AddScroll(notches); return this; }
    public HeadlessHost KeyDown(KeyCode key) { Input.SetKey(key, true); return this; }
    public HeadlessHost KeyUp(KeyCode key) { Input.SetKey(key, false); return this; }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void TapKey(KeyCode key)
    {
        KeyDown(key); Frame();
        KeyUp(key); Frame();
    }

    /// <summary>Clicks at a viewport point: move there, press for a frame, release for a frame.</summary>
    public void Click(Vector2 viewportPixels)
    {
        PointerAt(viewportPixels); Frame();
        PointerDown(); Frame();
        PointerUp(); Frame();
    }

    /// <summary>Press, drag in a few frames, release: the gesture of a swap.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 4)
    {
        PointerAt(from); Frame();
        PointerDown(); Frame();
        for (var i = 1; i <= moveFrames; i++)
        {
            PointerAt(Vector2.Lerp(from, to, (float)i / moveFrames));
            Frame();
        }
        PointerUp(); Frame();
    }
}
