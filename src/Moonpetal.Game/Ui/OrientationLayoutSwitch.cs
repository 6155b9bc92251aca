/*
 * Asks for the orientation on waking and on each update, but switches the objects in both lists
 * only when the answer changes.
 */
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Ui;

/// <summary>Shows the portrait or the landscape arrangement of a screen, following the settled orientation.</summary>
public sealed class OrientationLayoutSwitch : Behaviour
{
    public List<GameObject> _verticalLayouts = [];
    public List<GameObject> _horizontalLayouts = [];
    /// <summary>
    /// Null before the first Apply, so it equals neither true nor false and that pass sets both
    /// lists.
    /// </summary>
    private bool? _isVertical;

    protected override void Awake() => Apply();

    protected override void Update() => Apply();

    private void Apply()
    {
        var vertical = DeviceOrientationManager.IsVerticalIn(GameObject.Host);
        // An object added to a list later keeps its own active state until the orientation next
        // flips.
        if (_isVertical == vertical) return;
        _isVertical = vertical;
        foreach (var go in _verticalLayouts) if (go.IsAlive()) go.SetActive(vertical);
        foreach (var go in _horizontalLayouts) if (go.IsAlive()) go.SetActive(!vertical);
    }
}
