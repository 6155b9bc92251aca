using System.Numerics;
using Moonpetal.Engine;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Ui;

/// <summary>A finger came off without dragging or pinching.</summary>
public delegate void InputClickHandler(Vector3 clickPosition, bool isDoubleClick, bool isLongTap);

/// <summary>A drag began where the finger was in the frame before it moved far enough.</summary>
public delegate void DragStartHandler(Vector3 pos, bool isLongTap);

/// <summary>
/// A drag moved. <paramref name="correctionOffset"/> grows from zero to the distance the finger had
/// moved before the drag began, over its first tenth of a second, so a view can catch up smoothly.
/// </summary>
public delegate void DragUpdateHandler(Vector3 dragPosStart, Vector3 dragPosCurrent, Vector3 correctionOffset, Vector3 delta);

/// <summary>A drag ended; the momentum is the mean movement per frame of its last frames.</summary>
public delegate void DragStopHandler(Vector3 dragStopPos, Vector3 dragFinalMomentum);

/// <summary>A pinch began; the distance is relative to the screen size.</summary>
public delegate void PinchStartHandler(Vector3 pinchCenter, float pinchDistance);

/// <summary>A pinch moved; <paramref name="delta"/> is how much closer the fingers came this frame.</summary>
public delegate void PinchUpdateHandler(Vector3 pinchCenter, float pinchDistance, float pinchStartDistance, float delta);

/// <summary>
/// Turns the fingers on the screen into gestures and publishes them: finger down and up, click
/// (double and long), long-tap progress, drag and pinch. A long tap becomes a drag, a pinch that
/// loses a finger becomes a drag, and no click follows a drag or pinch until every finger is up.
/// Positions are viewport pixels with z = 0; distances are relative to the screen size. Times are
/// the host's real time, so gestures keep working while the game is paused.
/// </summary>
public sealed partial class GlobalTouchInputController : Behaviour
{
    /// <summary>Seconds a finger must be down before moving it can start a drag.</summary>
    public const float DragDurationThreshold = 0.01f;

    /// <summary>Per-frame movements averaged into the momentum of a released drag.</summary>
    public const int MomentumSamplesCount = 5;

    /// <summary>Seconds; a touch held longer is a long tap.</summary>
    public float clickDurationThreshold = 0.7f;

    /// <summary>Seconds; a click this soon after the previous one is a double click.</summary>
    public float doubleclickDurationThreshold = 0.5f;

    /// <summary>Least vertical share of each finger's movement for a tilt.</summary>
    public float tiltMoveDotTreshold = 0.7f;

    /// <summary>Least horizontal share of the finger-to-finger line for a tilt.</summary>
    public float tiltHorizontalDotThreshold = 0.5f;

    /// <summary>Movement, relative to the screen size, that starts a drag.</summary>
    public float dragStartDistanceThresholdRelative = 0.05f;

    /// <summary>Whether holding still for a long tap starts a drag.</summary>
    public bool longTapStartsDrag = true;

    public event Action<Vector3>? OnFingerDown;
    public event Action? OnFingerUp;
    public event InputClickHandler? OnInputClick;

    /// <summary>How far a held finger is towards a long tap, 0 to 1; sent every frame it is held still.</summary>
    public event Action<float>? OnLongTapProgress;

    public event DragStartHandler? OnDragStart;
    public event DragUpdateHandler? OnDragUpdate;
    public event DragStopHandler? OnDragStop;
    public event PinchStartHandler? OnPinchStart;
    public event PinchUpdateHandler? OnPinchUpdate;
    public event Action<PinchUpdateData>? OnPinchUpdateExtended;
    public event Action? OnPinchStop;

    private readonly TouchWrapper touches = new();
    private Vector3 _dragStartPos;
    private Vector3 _lastFinger0DownPos;
    private bool _isClickPrevented;
    private bool _isDragging;
    private bool _isFingerDown;
    private bool _wasDraggingLastFrame;
    private bool _wasFingerDownLastFrame;
    private bool _wasPinchingLastFrame;

    // No click yet: the first click of a run is never a double click, however soon it comes.
    private float _lastClickTimeReal = float.NegativeInfinity;
    private float _lastFingerDownTimeReal;

    /// <summary>The last controller created, while it exists.</summary>
    public static GlobalTouchInputController? Instance => SingleInstance<GlobalTouchInputController>.Find();

    /// <summary>Set while the current touch began on a locked area; cleared when every finger is up.</summary>
    public bool IsInputOnLockedArea { get; private set; }

    /// <summary>For pointer-down triggers of locked user-interface areas: the current touch is ignored.</summary>
    public void OnEventTriggerPointerDown(PointerEventData eventData) => IsInputOnLockedArea = true;

    protected override void Awake() => SingleInstance<GlobalTouchInputController>.Set(this);

    protected override void Update()
    {
        touches.Read(GameObject.Host.Input);
        var n = touches.TouchCount;
        var finger0 = touches.FirstTouch.Position;
        var dragStartedThisFrame = false;

        if (n == 0) IsInputOnLockedArea = false;
        if (!IsInputOnLockedArea)
        {
            if (_isPinching)
            {
                if (n < 2) StopPinch();
                else if (n == 2) UpdatePinch();
            }
            else if (n == 2)
            {
                StartPinch();
            }
            if (!_isPinching) dragStartedThisFrame = StepSingleFinger(n, finger0);
        }

        if (_isDragging && n > 0 && !dragStartedThisFrame) AddMomentumSample(finger0 - _lastFinger0DownPos);

        if (!IsInputOnLockedArea) _wasFingerDownLastFrame = n > 0;
        if (_wasFingerDownLastFrame && n > 0) _lastFinger0DownPos = finger0;
        _wasDraggingLastFrame = _isDragging;
        _wasPinchingLastFrame = _isPinching;

        if (n == 0)
        {
            _isClickPrevented = false;
            if (_isFingerDown)
            {
                _isFingerDown = false;
                OnFingerUp?.Invoke();
            }
        }
    }

    /// <summary>One finger (or none): drags, finger down and clicks. Returns whether a pinch handed over to a drag.</summary>
    private bool StepSingleFinger(int n, Vector3 finger0)
    {
        var fingerDown = n > 0;
        var now = GameObject.Host.Time.RealtimeSinceStartup;
        var handedOver = false;

        if (_wasPinchingLastFrame && fingerDown)
        {
            _isDragging = true;
            _dragStartPos = finger0;
            StartDrag(_dragStartPos, false);
            handedOver = true;
        }
        else if (_wasFingerDownLastFrame && fingerDown && !_isDragging)
        {
            var held = now - _lastFingerDownTimeReal;
            OnLongTapProgress?.Invoke(clickDurationThreshold == 0 || held < 0 ? 0 : MathF.Min(held / clickDurationThreshold, 1));
            var isLongTap = held > clickDurationThreshold;
            var moved = RelativeDistance(_dragStartPos, finger0) >= dragStartDistanceThresholdRelative;
            if ((held >= DragDurationThreshold && moved) || (isLongTap && longTapStartsDrag))
            {
                _dragStartOffset = _lastFinger0DownPos - _dragStartPos;
                _dragStartPos = _lastFinger0DownPos;
                _isDragging = true;
                StartDrag(_dragStartPos, isLongTap);
            }
        }

        if (_isDragging)
        {
            if (fingerDown)
            {
                UpdateDrag(finger0);
            }
            else
            {
                _isDragging = false;
                StopDrag(_lastFinger0DownPos);
            }
        }

        if (_isDragging || _wasDraggingLastFrame || _wasPinchingLastFrame || _isClickPrevented) return handedOver;
        if (!_wasFingerDownLastFrame && fingerDown)
        {
            _lastFingerDownTimeReal = now;
            _dragStartPos = finger0;
            _isFingerDown = true;
            OnFingerDown?.Invoke(touches.AverageTouchPosition);
        }
        else if (_wasFingerDownLastFrame && !fingerDown)
        {
            var isDoubleClick = now - _lastClickTimeReal < doubleclickDurationThreshold;
            var isLongTap = now - _lastFingerDownTimeReal > clickDurationThreshold;
            OnInputClick?.Invoke(_lastFinger0DownPos, isDoubleClick, isLongTap);
            _lastClickTimeReal = now;
        }
        return handedOver;
    }

    /// <summary>
    /// The distance of two viewport points with each axis measured against the screen's size in
    /// that axis, so a gesture means the same on any window.
    /// </summary>
    public static float RelativeDistance(Vector3 a, Vector3 b)
    {
        var dx = (b.X - a.X) / Screen.width;
        var dy = (b.Y - a.Y) / Screen.height;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>A viewport point as shares of the screen's width and height.</summary>
    public static Vector3 RelativePosition(Vector3 p) => new(p.X / Screen.width, p.Y / Screen.height, p.Z);
}
