using Moonpetal.Engine;
using Moonpetal.Engine.Hosting;

namespace Moonpetal.Game.Ui;

/// <summary>
/// Portrait or landscape, settled: a change counts only once it has lasted
/// <see cref="OrientationChangeDelay"/> seconds, so a brief turn never reflows the layouts.
/// On the desktop the device's orientation is the shape of the game viewport.
/// </summary>
public static class DeviceOrientationManager
{
    public const float OrientationChangeDelay = 0.618f;

    private sealed class State
    {
        public bool _initialized;
        public bool _isVertical;
        public bool _isVerticalDelayed;
        public bool IsInputVertical;
        public bool _lockOrientation;
        public float _delay;
        public FrameEventsListener? _eventListener;
        public bool allowPortrait = true;
        public bool allowLandscape = true;
    }

    private static State S => StateOf(GameHost.Current);

    private static State StateOf(GameHost host) => host.Services.GetOrCreate<State>();

    /// <summary>The settled orientation (vertical = portrait).</summary>
    public static bool IsVertical => IsVerticalIn(GameHost.Current);

    /// <summary>The settled orientation of that host's game: for the layouts and the camera, which read it every frame.</summary>
    public static bool IsVerticalIn(GameHost host)
    {
        var s = StateOf(host);
        if (!s._initialized) Initialize();
        return s._isVerticalDelayed;
    }

    /// <summary>What the device reports this frame.</summary>
    public static bool IsInputVertical
    {
        get
        {
            Initialize();
            return S.IsInputVertical;
        }
    }

    public static bool LockOrientation
    {
        get => S._lockOrientation;
        set
        {
            var s = S;
            s._lockOrientation = value;
            if (value)
            {
                // Keep the current family only.
                s.allowPortrait = DeviceIsVertical();
                s.allowLandscape = !s.allowPortrait;
            }
            else
            {
                // A window is turned by its player, not by the game: there is no screen to turn.
                s.allowPortrait = s.allowLandscape = true;
            }
        }
    }

    /// <summary>Which orientation families the screen may turn to.</summary>
    public static (bool Portrait, bool Landscape) AllowedOrientations => (S.allowPortrait, S.allowLandscape);

    private static bool DeviceIsVertical() => DeviceIsVertical(GameHost.Current);

    private static bool DeviceIsVertical(GameHost host) => Screen.OrientationOf(host) == ScreenOrientation.Portrait;

    private static void Initialize()
    {
        var s = S;
        if (s._initialized) return;
        s._initialized = true;
        s._isVertical = s._isVerticalDelayed = s.IsInputVertical = DeviceIsVertical();
        s._eventListener = FrameEventsListener.Create("_DeviceOrientationManager");
        var host = GameHost.Current;
        s._eventListener.OnUpdate += () => HandleUpdate(s, host);
    }

    private static void HandleUpdate(State s, GameHost host)
    {
        var device = DeviceIsVertical(host);
        if (!s._lockOrientation) s._isVertical = device;
        s.IsInputVertical = device;
        if (s._isVertical == s._isVerticalDelayed)
        {
            s._delay = 0f;
        }
        else if (s._delay > 0f)
        {
            s._delay -= host.Time.DeltaTime;
            if (s._delay <= 0f)
            {
                s._delay = 0f;
                s._isVerticalDelayed = s._isVertical;
            }
        }
        else
        {
            s._delay = OrientationChangeDelay;
        }
    }
}
