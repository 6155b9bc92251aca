/*
 * Covers a scene change with two sliding panels. ChangeScene closes them, and when the right one
 * arrives it starts ChangeSceneAsync, which loads the scene, reports progress, calls the caller
 * back and ends in HideMe. HideMe slides the panels out and switches the object off. InitMe keeps
 * a single registered curtain, which others reach through instance.
 */
using System.Collections;
using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;
using Moonpetal.Engine.Tweens;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Screens;

/// <summary>
/// The curtain every scene change goes through: two panels close over the screen, the next scene
/// loads behind them with its progress shown, and the panels open again.
/// </summary>
public sealed class ChangeScreenScr : Behaviour
{
    public Text? txtLoading;
    public GameObject? goLeft, goRight;
    /// <summary>
    /// Only X and Y are used, as anchored positions; Flat drops Z.
    /// </summary>
    public Vector3 goLeftHidePos, goLeftShowPos, goRightHidePos, goRightShowPos;
    public float animateSpeedShow = 0.4f;
    public float animateSpeedHide = 0.5f;

    /// <summary>The registered curtain, or null before start-up has made it.</summary>
    public static ChangeScreenScr? instance => SingleInstance<ChangeScreenScr>.Find();

    /// <summary>Registers this curtain; a second copy removes itself.</summary>
    public void InitMe()
    {
        var current = instance;
        if (current is not null && current != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        SingleInstance<ChangeScreenScr>.Set(this);
    }

    public void ChangeScene(string sceneName, Action? onLoadCompleted = null)
    {
        // HideMe leaves the object switched off, so it has to be switched on before anything
        // slides.
        GameObject.SetActive(true);
        ShowText(null);
        Slide(goLeft, goLeftHidePos, goLeftShowPos, animateSpeedShow);
        // Both panels take the same time, so the right one's end stands for both.
        var right = Slide(goRight, goRightHidePos, goRightShowPos, animateSpeedShow);
        void Closed()
        {
            ShowText("Loading ...");
            StartCoroutine(ChangeSceneAsync(sceneName, onLoadCompleted));
        }
        // Without a right panel there is no slide to wait for, and loading starts at once.
        if (right is null) Closed();
        else right.OnComplete(Closed);
    }

    private IEnumerator ChangeSceneAsync(string sceneName, Action? onLoadCompleted)
    {
        yield return new WaitForSeconds(0.02f);
        var op = SceneManager.LoadSceneAsync(sceneName);
        while (!op.IsDone)
        {
            // The cast cuts off the fraction, so a progress of 0.509 reads "Loading 50%".
            ShowText("Loading " + (int)(op.Progress * 100) + "%");
            yield return new WaitForEndOfFrame();
        }
        ShowText("Loading completed!");
        // Runs while the panels are still closed, so whatever the caller sets up here is done
        // behind the curtain.
        onLoadCompleted?.Invoke();
        yield return new WaitForSeconds(0.02f);
        HideMe();
    }

    /// <summary>Opens the curtain and switches it off when it is open.</summary>
    public void HideMe()
    {
        ShowText(null);
        var left = goLeft?.GetComponent<RectTransform>();
        var right = goRight?.GetComponent<RectTransform>();
        left?.AnchorPosTo(Flat(goLeftHidePos), animateSpeedHide);
        // With no right panel nothing would signal the end of the slide, so the object is switched
        // off straight away.
        if (right is null)
        {
            GameObject.SetActive(false);
            return;
        }
        right.AnchorPosTo(Flat(goRightHidePos), animateSpeedHide).OnComplete(() => GameObject.SetActive(false));
    }

    private static Tween? Slide(GameObject? panel, Vector3 from, Vector3 to, float seconds)
    {
        var rt = panel?.GetComponent<RectTransform>();
        if (rt is null) return null;
        // Drops a slide still running on this panel, such as an unfinished opening, which would
        // pull against the new one. The panel then starts from its given position, wherever it
        // was.
        rt.KillTweens();
        rt.AnchoredPosition = Flat(from);
        return rt.AnchorPosTo(Flat(to), seconds);
    }

    /// <summary>
    /// Null hides the label; any other text shows it.
    /// </summary>
    private void ShowText(string? text)
    {
        if (txtLoading is null) return;
        txtLoading.GameObject.SetActive(text is not null);
        if (text is not null) txtLoading.Value = text;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
