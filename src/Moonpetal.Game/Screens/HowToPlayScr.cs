/*
 * Shows a how-to-play popup whose pages are objects in a list, one visible at a time. OpenMe makes
 * the popup and opens it, and OpenMeForTutorial does the same and then picks the page for a level.
 * Both turn buttons' handlers go through ShowAtIndex, which keeps the index in range.
 */
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Screens;

/// <summary>The how-to-play popup: pages turned with previous and next.</summary>
public sealed class HowToPlayScr : Behaviour
{
    public List<GameObject> sprites = [];
    public Button? btnPrev, btnNext;
    public int idx;

    public static HowToPlayScr? OpenMe(Transform? rtParent, Action? onCloseMe)
    {
        var go = ResourceManager.me.InstancePopupImmedialyWithoutCache(Defines.PrefabName.howToPlay);
        var scr = go?.GetComponent<HowToPlayScr>();
        // Destroys an instance that came without the component, so it does not linger in the
        // scene.
        if (go is null || scr is null)
        {
            GameObject.Destroy(go);
            return null;
        }
        go.Transform.SetParent(rtParent, false);
        var popup = go.AddComponent<PopupScr>();
        popup.onClose = () => onCloseMe?.Invoke();
        go.SetActive(false);
        popup.Open(go.GetComponent<RectTransform>()!);
        return scr;
    }

    public static HowToPlayScr? OpenMeForTutorial(Transform? rtParent, int matchLevel, Action? onCloseMe)
    {
        var scr = OpenMe(rtParent, onCloseMe);
        // Only level 1 has a page of its own; for another level the popup stays open on whatever
        // page it already shows.
        if (matchLevel == 1) scr?.ShowAtIndex(0);
        else Log.Error("Unprocessed level:" + matchLevel);
        return scr;
    }

    public void OnPrevClick()
    {
        AudioManager.me.PlaySound(SoundName.button);
        ShowAtIndex(idx - 1);
    }

    public void OnNextClick()
    {
        AudioManager.me.PlaySound(SoundName.button);
        ShowAtIndex(idx + 1);
    }

    /// <summary>Shows page i; past either end the shown page stays and the index stops at the end.</summary>
    public void ShowAtIndex(int i)
    {
        if (sprites.Count == 0) return;
        idx = i;
        if (i < 0) { idx = 0; return; }
        // Returns before any page is hidden. With three pages, next on the last asks for 3, idx
        // goes back to 2 and page 2 stays visible.
        if (i >= sprites.Count) { idx = sprites.Count - 1; return; }
        foreach (var page in sprites) page.SetActive(false);
        sprites[idx].SetActive(true);
    }
}
