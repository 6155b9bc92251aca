using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Services.Ads;
using Moonpetal.Game.Templates;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Screens;

/// <summary>
/// Tab and Shift+Tab move a focus ring over the buttons that can be pressed on what is in front
/// (an ad, the consent form, the topmost popup, or else the map's buttons) in reading order: top
/// to bottom, then left to right, with the close button last. Enter or Space presses the focused one as a click would. Moving
/// or pressing the mouse takes the ring away.
/// </summary>
public sealed class PopupFocusScr : Behaviour
{
    /// <summary>Canvas units the ring stands out around its button on each side.</summary>
    public const float ringMargin = 14f;

    private Button? focused;
    private RectTransform? ring;
    private MouseActivity mouseActivity;

    /// <summary>The button the ring is on, if any.</summary>
    public Button? Focused => focused;

    protected override void Update()
    {
        var input = GameObject.Host.Input;
        if (mouseActivity.Used(input))
        {
            ClearFocus();
            return;
        }
        var tab = input.GetKeyDown(KeyCode.Tab);
        if (!tab && focused is null) return;
        var front = InFront();
        if (focused is not null && (front is null || !CanFocus(focused, front))) ClearFocus();
        if (front is null) return;
        if (tab) MoveFocus(front, Input.GetKey(KeyCode.LeftShift) ? -1 : 1);
        else if (focused is not null && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))) focused.OnClick.Invoke();
    }

    /// <summary>What takes the keys now: an ad, the consent form waiting for its answer, the topmost popup, or the map's own buttons.</summary>
    private static GameObject? InFront() =>
        AdCardScr.Showing?.GameObject ?? LocalConsent.ShowingForm?.Card ?? PopupScr.Topmost(GameConfig.me.tfPopup)?.GameObject
        ?? (GameHost.Current.Scenes.ActiveScene is { Name: MapScene.name } map ? map.Find("canvasUI") : null);

    private static bool CanFocus(Button button, GameObject front) =>
        button.IsAlive() && button.IsActiveAndEnabled && button.IsInteractable() && button.Transform.IsChildOf(front.Transform);

    private void MoveFocus(GameObject front, int step)
    {
        var buttons = ReadingOrder(front);
        if (buttons.Count == 0) return;
        var at = focused is null ? -1 : buttons.IndexOf(focused);
        var next = at < 0 ? (step > 0 ? 0 : buttons.Count - 1) : (at + step + buttons.Count) % buttons.Count;
        Focus(buttons[next]);
    }

    /// <summary>The buttons that can be pressed now: by rows from the top, each row from the left.</summary>
    private static List<Button> ReadingOrder(GameObject front)
    {
        var placed = new List<(Button Button, Vector3 Centre, float Height)>();
        foreach (var button in front.GetComponentsInChildren<Button>())
            if (CanFocus(button, front)) placed.Add((button, Centre(button, out var height), height));
        placed.Sort((a, b) => b.Centre.Y.CompareTo(a.Centre.Y));

        var ordered = new List<Button>(placed.Count);
        var rowStart = 0;
        for (var i = 1; i <= placed.Count; i++)
        {
            // A button whose centre lies within half the row's first button's height is on that row.
            if (i < placed.Count && placed[rowStart].Centre.Y - placed[i].Centre.Y < placed[rowStart].Height / 2) continue;
            var row = placed.GetRange(rowStart, i - rowStart);
            row.Sort((a, b) => a.Centre.X.CompareTo(b.Centre.X));
            foreach (var p in row) ordered.Add(p.Button);
            rowStart = i;
        }
        // The close button, which Escape already presses, comes last: the first Tab lands on what the popup offers.
        var close = ordered.FindIndex(static b => b.GameObject.Name == closeButtonName);
        if (close >= 0)
        {
            var button = ordered[close];
            ordered.RemoveAt(close);
            ordered.Add(button);
        }
        return ordered;
    }

    private const string closeButtonName = "btnClose";

    private static Vector3 Centre(Button button, out float height)
    {
        var t = button.Transform;
        if (button.GetComponent<RectTransform>() is not { } rt)
        {
            height = 0;
            return t.Position;
        }
        var r = rt.Rect;
        height = r.Height * t.LossyScale.Y;
        return t.TransformPoint(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
    }

    private void Focus(Button button)
    {
        ClearFocus();
        focused = button;
        // The last of the button's children, so it is drawn over the button's picture and label.
        ring = UiKit.Stretch("focusRing", button.Transform);
        ring.SizeDelta = new Vector2(ringMargin * 2, ringMargin * 2);
        ring.Image(UiArt.Sprite("fx_focus_ring"), sliced: true).RaycastTarget = false;
    }

    private void ClearFocus()
    {
        focused = null;
        if (ring.IsAlive()) GameObject.Destroy(ring!.GameObject);
        ring = null;
    }
}
