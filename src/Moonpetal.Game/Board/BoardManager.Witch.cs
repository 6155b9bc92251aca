/*
 * Drives the witch figure by keeping one of four pose objects active. Every pose change goes
 * through WitchChangeAnim, which also cancels the shared timer witchReturnToIdle; the hint and
 * clap gestures then start that timer anew so that she drops back to idle by herself.
 */
using System.Collections;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;

namespace Moonpetal.Game.Board;

// The witch beside the board: idle, a hint gesture, a clap for praise, and her bonus-time dance.
public sealed partial class BoardManager
{
    private const float hintPoseTime = 2.1f;
    private const float clapPoseTime = 1.7f;
    private Coroutine? witchReturnToIdle;

    public void SetupWitchAnim()
    {
        witchIdle = canvasBackground?.Find("Witch/witchIdle");
        witchBonusTime = canvasBackground?.Find("Witch/witchBonusTime");
        witchClap = canvasBackground?.Find("Witch/witchClap");
        witchHint = canvasBackground?.Find("Witch/witchHint");
        foreach (var pose in (GameObject?[])[witchIdle, witchBonusTime, witchClap, witchHint]) pose?.SetActive(false);
    }

    /// <summary>Shows one pose and hides the others; a pending return to idle is cancelled.</summary>
    public void WitchChangeAnim(GameObject? pose)
    {
        CancelWitchReturn();
        foreach (var other in (GameObject?[])[witchIdle, witchBonusTime, witchClap, witchHint])
        {
            if (other is null || other == pose || other.Name == pose?.Name) continue;
            if (other.GetComponent<Animator>() is { } stopped) stopped.Enabled = false;
            other.SetActive(false);
        }
        // A pose already showing is not restarted, but its pending return is cancelled by now, so
        // a repeated hint holds for a fresh 2.1 seconds.
        if (pose is null || pose.ActiveSelf) return;
        pose.SetActive(true);
        if (pose.GetComponent<Animator>() is { } anim)
        {
            anim.Enabled = true;
            if (anim.EntryState is { } entry) anim.Play(entry);
        }
    }

    public void WitchChangeToIdle() => WitchChangeAnim(witchIdle);

    /// <summary>
    /// A zero delay switches at once; any other value replaces the pending return.
    /// </summary>
    public void WitchChangeToIdle(float delay)
    {
        if (delay == 0)
        {
            WitchChangeToIdle();
            return;
        }
        delayBeforeChangeToIdle = delay;
        CancelWitchReturn();
        witchReturnToIdle = StartCoroutine(WaitThenIdle(delay));
    }

    private IEnumerator WaitThenIdle(float delay)
    {
        yield return new WaitForSeconds(delay);
        // Cleared first, because WitchChangeToIdle cancels the pending return and would otherwise
        // stop this very coroutine while it runs.
        witchReturnToIdle = null;
        WitchChangeToIdle();
    }

    private void CancelWitchReturn()
    {
        StopCoroutine(witchReturnToIdle);
        witchReturnToIdle = null;
    }

    public void WitchChangeToHint()
    {
        // The pose comes before the timer: WitchChangeAnim would cancel a return scheduled ahead
        // of it.
        WitchChangeAnim(witchHint);
        WitchChangeToIdle(hintPoseTime);
    }

    public void WitchChangeToClap()
    {
        WitchChangeAnim(witchClap);
        WitchChangeToIdle(clapPoseTime);
    }

    public void WitchChangeToBonusTime() => WitchChangeAnim(witchBonusTime);
}
