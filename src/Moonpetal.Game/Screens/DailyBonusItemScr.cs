/*
 * Shows one day of the daily bonus and pays it out when its button is pressed. InitMe loads the
 * day's data, fills all three looks with its rewards and then leaves one look on, chosen by
 * comparing the day with the profile's current one. OnBtnReceiveClick checks the profile again
 * before paying, since it may have changed after InitMe ran.
 */
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Screens;

/// <summary>One day of the daily bonus in one of its three looks: "lock" (later), "ready" (today) and "unlocked" (taken).</summary>
public sealed class DailyBonusItemScr : Behaviour
{
    public const int day7SlotCount = 4;

    public GameObject? goLock;
    public GameObject? goReady;
    public GameObject? goUnlock;
    public DailyBonusInfo? data;

    private Button? btnReceive;

    public void InitMe(int milestone, int day)
    {
        data = DailyBonusInfo.GetData(milestone, day);
        goLock = GameObject.Find("lock");
        goReady = GameObject.Find("ready");
        goUnlock = GameObject.Find("unlocked");
        btnReceive = GameObject.Find("ready/button")?.GetComponent<Button>();
        goLock?.SetActive(true);
        goReady?.SetActive(true);
        goUnlock?.SetActive(true);

        // Every look shows the day's rewards, so a later day tells what is coming.
        FillRewards(goLock);
        FillRewards(goReady);
        FillRewards(goUnlock);

        // All looks go off before one is chosen, so an item set up a second time doesn't keep its
        // old look.
        goLock?.SetActive(false);
        goReady?.SetActive(false);
        goUnlock?.SetActive(false);
        var profile = UserData.me;
        // With day 3 current, day 2 is "unlocked" and day 4 is "lock". Day 3 is "ready" only while
        // its reward can be received; until then it shows "lock" too.
        if (data.day < profile.currentDailyRewardDay) goUnlock?.SetActive(true);
        else if (data.day == profile.currentDailyRewardDay && profile.CanReceiveCurrentReward())
        {
            goReady?.SetActive(true);
            if (btnReceive is not null)
            {
                // Removing the listener first keeps it to one subscription however often InitMe
                // runs, so one press makes one call.
                btnReceive.OnClick.RemoveListener(OnBtnReceiveClick);
                btnReceive.OnClick.AddListener(OnBtnReceiveClick);
            }
        }
        else goLock?.SetActive(true);
    }

    private void FillRewards(GameObject? look)
    {
        if (look is null || data is null) return;
        // The last day of the calendar has several numbered slots; other days show only the first
        // reward in their list.
        if (data.day == UserData.dailyRewardDayCount)
        {
            // Slots are hidden first, then as many shown as there are rewards. Two rewards show
            // slots 1 and 2; six would show the first four, while the payout still uses the whole
            // list.
            for (int k = 1; k <= day7SlotCount; k++) look.Find("reward/reward" + k)?.SetActive(false);
            for (int k = 1; k <= Math.Min(day7SlotCount, data.lstReward.Count); k++)
            {
                var slot = look.Find("reward/reward" + k);
                if (slot is null) continue;
                slot.SetActive(true);
                SetReward(slot, data.lstReward[k - 1]);
            }
        }
        else if (data.lstReward.Count > 0) SetReward(look, data.lstReward[0]);
    }

    /// <summary>
    /// Expects "icon" and "txtValue" below the owner, which is a whole look on ordinary days and a
    /// single slot on the last day. A part that is missing is skipped.
    /// </summary>
    private static void SetReward(GameObject owner, RewardInfo reward)
    {
        owner.Find("icon")?.GetComponent<ImageMe>()?.UpdateSprite(reward.rewardIcon);
        var value = owner.Find("txtValue")?.GetComponent<Text>();
        if (value is not null) value.Value = "x" + reward.rewardValue;
    }

    public void OnBtnReceiveClick()
    {
        AudioManager.me.PlaySound(SoundName.button);
        var profile = UserData.me;
        // A second press, or a popup left open while the calendar moved on, must not pay twice.
        if (data is null || data.milestone != profile.currentDailyRewardMilestone || data.day != profile.currentDailyRewardDay
            || !profile.CanReceiveCurrentReward())
        {
            Log.Error("OnBtnReceiveClick => day " + data?.day + " can not be taken now");
            return;
        }
        // Marking the day as received may change what the profile calls current, but the payout
        // reads this item's own data, which is still the day that was pressed.
        profile.ReceiveDailyReward();
        profile.ReceiveReward(data.lstReward);
        FxGetRewardListScr.CreateFxAutoDestroy(GameConfig.me.tfPopup, data.lstReward, static () => { });
        // The looks are switched by hand, without another InitMe, so the other days' items are not
        // touched here.
        goReady?.SetActive(false);
        goLock?.SetActive(false);
        goUnlock?.SetActive(true);
    }
}
