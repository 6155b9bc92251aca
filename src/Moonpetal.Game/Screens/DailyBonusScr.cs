/*
 * Makes the daily-bonus popup from its prefab and opens it in one call. The prefab callback has
 * the day items fill themselves from the profile's current milestone, then parents the popup and
 * opens it. Closing it logs and runs the caller's callback.
 */
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;

namespace Moonpetal.Game.Screens;

/// <summary>The daily-bonus popup: the seven days of the current week, "Box/day1" to "Box/day7".</summary>
public sealed class DailyBonusScr : PopupScr
{
    /// <summary>Creates the popup from "dailyBonus", fills the days from the profile and opens it.</summary>
    public static DailyBonusScr? OpenMeAsPopup(Transform? tfParent, Action? onClose)
    {
        // Set only inside the callback, so callers must accept null: no prefab, no component, or a
        // callback that has not run by the return.
        DailyBonusScr? opened = null;
        ResourceManager.me.InstancePopupPrefabWithoutCache(Defines.PrefabName.dailyBonus, go =>
        {
            opened = go?.GetComponent<DailyBonusScr>();
            if (opened is null) return;
            opened.InitMe();
            opened.ShowMe(tfParent, onClose);
        });
        return opened;
    }

    public void InitMe()
    {
        int milestone = UserData.me.currentDailyRewardMilestone;
        // Days count from 1, as the object names do; a missing day is logged and the rest are
        // still filled.
        for (int i = 1; i <= UserData.dailyRewardDayCount; i++)
        {
            var item = GameObject.Find("Box/day" + i)?.GetComponent<DailyBonusItemScr>();
            if (item is null) Log.Error("DailyBonusScr => no day object:" + i);
            else item.InitMe(milestone, i);
        }
    }

    public void ShowMe(Transform? tfParent, Action? onClose)
    {
        GameObject.Transform.SetParent(tfParent, false);
        GameObject.SetActive(false);
        Open(GetComponent<RectTransform>()!);
        this.onClose = () =>
        {
            Log.Write("Close");
            onClose?.Invoke();
        };
    }
}
