using System.Collections;
using System.Numerics;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;
using Moonpetal.Engine.Tweens;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Screens;

/// <summary>
/// The life every dialog shares: an open sound and animation over a dimmed background, and on
/// closing a sound, the close animation, the background fading out, then — half a second later —
/// the callback, exactly once, and the popup's removal.
/// </summary>
public class PopupScr : Behaviour
{
    public const float closeDelay = 0.5f;

    public Color backgroundColor = new(0f, 0f, 0f, 200f / 255f);
    public GameObject? m_background;
    public SoundName closeSoundName = SoundName.close;
    public SoundName openSoundName = SoundName.button;
    public Animator? anim;
    public Button? btnClose;
    public Action? onClose;

    /// <summary>True from the first close request on; a closing popup ignores further ones.</summary>
    public bool isClosing { get; private set; }

    protected override void Awake()
    {
        anim = GameObject.Find("Box")?.GetComponent<Animator>();
        btnClose = GameObject.Find("Box/btnClose")?.GetComponent<Button>();
        btnClose?.OnClick.AddListener(Close);
    }

    /// <summary>Shows the popup; the dimmed background copies <paramref name="rtParent"/>'s rectangle.</summary>
    public void Open(RectTransform rtParent)
    {
        AudioManager.me.PlaySound(openSoundName);
        GameObject.SetActive(false);
        GameObject.SetActive(true);

        var bg = new GameObject("PopupBackground");
        bg.AddComponent<RectTransform>().Set(rtParent.AnchorMin, rtParent.AnchorMax, UiPivotCentre, Vector2.Zero, rtParent.SizeDelta);
        var image = bg.AddComponent<Image>();
        image.Color = backgroundColor.WithAlpha(0f);
        bg.Transform.LocalScale = Vector3.One;
        bg.Transform.SetParent(rtParent.Transform, false);
        bg.Transform.SetAsFirstSibling();
        image.ColorTo(backgroundColor, 0.4f);
        m_background = bg;
    }

    /// <summary>The popup drawn last on <paramref name="layer"/> that is shown and not already closing.</summary>
    public static PopupScr? Topmost(Transform? layer)
    {
        if (layer is null) return null;
        for (var i = layer.ChildCount - 1; i >= 0; i--)
            if (layer.GetChild(i).GameObject is { ActiveSelf: true } go && go.GetComponent<PopupScr>() is { isClosing: false } popup) return popup;
        return null;
    }

    public void Close() => CloseWithoutTriggerEvent(onClose);

    /// <summary>Closes with the given callback instead of the popup's own (none is allowed).</summary>
    public void CloseWithoutTriggerEvent(Action? callback)
    {
        if (isClosing) return;
        isClosing = true;
        AudioManager.me.PlaySound(closeSoundName);
        if (anim is not null && anim.IsInState("Open")) anim.Play("Close");
        m_background?.GetComponent<Image>()?.FadeTo(0f, 0.2f);
        StartCoroutine(CloseLater(callback));
    }

    private IEnumerator CloseLater(Action? callback)
    {
        yield return new WaitForSeconds(closeDelay);
        callback?.Invoke();
        GameObject.Destroy(m_background);
        GameObject.Destroy(GameObject);
    }

    private static readonly Vector2 UiPivotCentre = new(0.5f, 0.5f);
}
