/*
 * Holds the end-of-level popups and the steps they share. A static opener calls Create for the
 * object, then its private ShowMe writes the score, binds the main button and opens the popup. The
 * main button closes through CloseWithoutTriggerEvent with its own action, while onClose is kept
 * separately for the popup's ordinary closing. The won popup also draws its stars.
 */
using System.Globalization;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Screens;

/// <summary>What the won and lost popups share: made from a template, placed, scored.</summary>
public abstract class LevelResultScr : PopupScr
{
    protected LevelResultScr()
    {
        // Black at 200/255, about 78% opaque.
        backgroundColor = new Engine.Rendering.Color(0f, 0f, 0f, 200f / 255f);
        openSoundName = SoundName.button;
        closeSoundName = SoundName.close;
    }

    /// <summary>
    /// Returns the popup parented but not yet opened, or null when the template gives no object or
    /// lacks T; the openers pass that null on to their callers.
    /// </summary>
    protected static T? Create<T>(string template, Transform? tfParent) where T : LevelResultScr
    {
        var go = ResourceManager.me.InstancePopupImmedialyWithoutCache(template);
        if (go is null) return null;
        var popup = go.GetComponent<T>();
        if (popup is null)
        {
            GameObject.Destroy(go);
            return null;
        }
        go.Transform.SetParent(tfParent, false);
        return popup;
    }

    protected void ShowScore(int score)
    {
        // A layout without this label simply shows no score.
        if (GameObject.Find("Box/scoreContainer/value")?.GetComponent<Text>() is { } value)
            value.Value = score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Replaces the button's earlier listeners, so one press runs one action; a missing button is
    /// passed over.
    /// </summary>
    protected void Bind(string button, Action? then)
    {
        var btn = GameObject.Find(button)?.GetComponent<Button>();
        btn?.OnClick.RemoveAllListeners();
        btn?.OnClick.AddListener(() => CloseWithoutTriggerEvent(then));
    }

    /// <summary>
    /// Deactivates the object before Open, which therefore starts from a hidden popup.
    /// </summary>
    protected void OpenHere()
    {
        GameObject.SetActive(false);
        Open(GetComponent<RectTransform>()!);
    }
}

/// <summary>The level-won popup: score, stars, continue.</summary>
public sealed class LevelWinScr : LevelResultScr
{
    public static LevelWinScr? OpenMeAsPopup(int score, int totalStar, Transform? tfParent, Action? onContinue, Action? onClose)
    {
        var popup = Create<LevelWinScr>(Defines.PrefabName.levelWin, tfParent);
        popup?.ShowMe(score, totalStar, onContinue, onClose);
        return popup;
    }

    private void ShowMe(int score, int totalStar, Action? onContinue, Action? onClose)
    {
        ShowScore(score);
        for (var i = 1; i <= 3; i++)
        {
            var star = GameObject.Find("Box/star" + i);
            if (star is null) continue;
            // Stars count from 1: a total of 2 lights star1 and star2 and leaves star3 empty. A
            // total of 0 lights none, and more than 3 looks the same as 3.
            var earned = i <= totalStar;
            if (star.GetComponent<Image>() is { } image) image.Sprite = BoardArt.Sprite(earned ? "star" : "starEmpty");
            star.Find("StarShine")?.SetActive(earned);
        }
        OpenHere();
        Bind("Box/btnContinue", onContinue);
        this.onClose = onClose;
    }
}

/// <summary>The level-lost popup: score, retry.</summary>
public sealed class LevelLoseScr : LevelResultScr
{
    public static LevelLoseScr? OpenMeAsPopup(int score, Transform? tfParent, Action? onRetry, Action? onClose)
    {
        var popup = Create<LevelLoseScr>(Defines.PrefabName.levelLose, tfParent);
        popup?.ShowMe(score, onRetry, onClose);
        return popup;
    }

    private void ShowMe(int score, Action? onRetry, Action? onClose)
    {
        ShowScore(score);
        this.onClose = onClose;
        Bind("Box/btnRetry", onRetry);
        OpenHere();
    }
}
