/*
 * Shows a button that toggles the shared orientation lock, and fades it by a timer. The state
 * lives in DeviceOrientationManager; each frame this reads it back, so the two pictures stay right
 * even when other code changes the lock. A turn of the device or a click sets the timer back to
 * zero.
 */
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Ui;

/// <summary>A lock for the orientation that shows itself for a while whenever the orientation
/// changes, then fades away and stops taking clicks.</summary>
public sealed class DeviceOrientationLockButton : Behaviour
{
    public float _showDuration = 7f;
    public float _disappearDuration = 1f;
    public Button? _button;
    public GameObject? _lockedState;
    public GameObject? _unLockedState;
    public CanvasGroup? _canvasGroup;
    private bool _isVertical;
    private bool _isLocked;
    private float _timer;

    protected override void Awake()
    {
        _button?.OnClick.AddListener(() =>
        {
            DeviceOrientationManager.LockOrientation = !DeviceOrientationManager.LockOrientation;
            _timer = 0f;
        });
        // Hidden only until the first Update: the timer starts at zero, so the lock also shows
        // once at the start.
        if (_canvasGroup is not null) _canvasGroup.Alpha = 0f;
        _isVertical = DeviceOrientationManager.IsInputVertical;
        ShowLock();
    }

    protected override void Update()
    {
        var vertical = DeviceOrientationManager.IsInputVertical;
        if (vertical != _isVertical)
        {
            _isVertical = vertical;
            if (_button is not null) _button.Interactable = true;
            _timer = 0f;
            if (_canvasGroup is not null) _canvasGroup.Alpha = 1f;
        }
        ShowLock();
        if (_timer < _showDuration)
        {
            _timer += Engine.Time.Time.deltaTime;
            // Stays above 1 until the last second, then falls: with 7 and 1, a timer of 6 gives 1,
            // 6.5 gives 0.5 and 7 gives 0.
            var alpha = 1f - (_disappearDuration - (_showDuration - _timer)) / _disappearDuration;
            if (_canvasGroup is not null) _canvasGroup.Alpha = Math.Clamp(alpha, 0f, 1f);
            if (_timer >= _showDuration && _button is not null) _button.Interactable = false;
        }
    }

    private void ShowLock()
    {
        _isLocked = DeviceOrientationManager.LockOrientation;
        _lockedState?.SetActive(_isLocked);
        _unLockedState?.SetActive(!_isLocked);
    }
}
