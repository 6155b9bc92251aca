/*
 * Creates the achievements popup, fills its rows and opens it. ShowAchievement instantiates the
 * template and, in the callback, calls InitMe and then ShowMe. InitMe pairs the rows gathered by
 * Awake with shownOrder by index and passes each one the same reward callback.
 */
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;

namespace Moonpetal.Game.Screens;

/// <summary>The achievements popup: the four achievements "Box/scroll/grid/achi1" to "achi4".</summary>
public sealed class AchievementScr : Behaviour
{
    /// <summary>
    /// The position decides the row: "achi1" shows adventurer and "achi4" shows magicUsed.
    /// </summary>
    public static readonly AchievementType[] shownOrder =
        [AchievementType.adventurer, AchievementType.superstar, AchievementType.ad, AchievementType.magicUsed];

    public Action? onReceiveReward;
    public PopupScr? popupScr;
    public readonly List<AchievementItemScr> lstAchievementItem = [];

    protected override void Awake()
    {
        lstAchievementItem.Clear();
        for (int k = 1; k <= shownOrder.Length; k++)
            if (GameObject.Find("Box/scroll/grid/achi" + k)?.GetComponent<AchievementItemScr>() is { } item)
                lstAchievementItem.Add(item);
    }

    /// <summary>Creates the popup from "achievement", fills it from the profile and opens it.</summary>
    public static AchievementScr? ShowAchievement(Transform? tfParent, Action? onReceiveReward)
    {
        // Set inside the callback; the result is null when the created object has no
        // AchievementScr.
        AchievementScr? shown = null;
        ResourceManager.me.InstancePopupPrefabWithoutCache(Defines.PrefabName.achievement, go =>
        {
            shown = go?.GetComponent<AchievementScr>();
            if (shown is null) return;
            shown.InitMe(onReceiveReward);
            shown.ShowMe(tfParent);
        });
        return shown;
    }

    public void InitMe(Action? onReceiveReward)
    {
        this.onReceiveReward = onReceiveReward;
        // Stops at the shorter of the two lists. A type the profile returns nothing for leaves its
        // row as the template made it.
        for (int k = 0; k < lstAchievementItem.Count && k < shownOrder.Length; k++)
            if (UserData.me.GetAchievement(shownOrder[k]) is { } uai)
                lstAchievementItem[k].InitMe(uai, onReceiveReward);
    }

    public void ShowMe(Transform? tfParent)
    {
        GameObject.Transform.SetParent(tfParent, false);
        popupScr = GameObject.AddComponent<PopupScr>();
        // The popup is already under its parent and switched off when Open receives it.
        GameObject.SetActive(false);
        popupScr.Open(GetComponent<RectTransform>()!);
    }
}
