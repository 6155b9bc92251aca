using System.Collections;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;

namespace Moonpetal.Game.BoardView;

/// <summary>A big banner word over the board, shown for a while and then hidden.</summary>
public sealed class BigImageTextScr : Behaviour
{
    public float delayBeforeHideGo = 1.4f;

    private Coroutine? hideRoutine;

    /// <summary>(Re)starts the banner and its full display time.</summary>
    public void ShowMeAndAutoHide()
    {
        GameObject.SetActive(false);
        GameObject.SetActive(true);
        StopCoroutine(hideRoutine);
        hideRoutine = StartCoroutine(WaitToHideMe());
    }

    private IEnumerator WaitToHideMe()
    {
        yield return new WaitForSeconds(delayBeforeHideGo);
        hideRoutine = null;
        GameObject.SetActive(false);
    }

    public void HideMeImedialy() => GameObject.SetActive(false);
}
