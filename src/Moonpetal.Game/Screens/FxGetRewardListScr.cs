/*
 * Builds a notice with one row per reward and opens it as a popup. The static creator does the
 * whole job: it makes the object, fills the rows from the list, adds a PopupScr at run time, opens
 * it and plays the gift sound. An empty list still opens the notice, without rows.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Screens;

/// <summary>The notice that lists several rewards at once (a day of the daily bonus).</summary>
public sealed class FxGetRewardListScr : Behaviour
{
    public Transform? tfRewardList;
    /// <summary>The row shown in the template; hidden, and copied for each reward.</summary>
    public GameObject? rewardPrefab;
    /// <summary>How a row is made: our objects are built, not cloned.</summary>
    public Template? rewardRowTemplate;
    public PopupScr? popupScr;
    public Action? onClose;

    /// <summary>
    /// The sample row is hidden on waking, so only the rows built from the list are seen.
    /// </summary>
    protected override void Awake() => rewardPrefab?.SetActive(false);

    public static FxGetRewardListScr? CreateFxAutoDestroy(Transform? tfParent, IReadOnlyList<RewardInfo> lstRewardInfo, Action? onClose)
    {
        var go = ResourceManager.me.InstanceFxImmedialyWithoutCache(Defines.PrefabName.fxGetRewardList);
        var fx = go?.GetComponent<FxGetRewardListScr>();
        if (go is null || fx is null) return null;
        fx.onClose = onClose;
        go.Transform.SetParent(tfParent, false);

        for (var i = 0; i < lstRewardInfo.Count; i++)
        {
            // Without a row template the notice still opens and can be closed, so the caller's
            // callback is not lost.
            if (fx.rewardRowTemplate is null) break;
            var row = GameHost.Current.Resources.Instantiate(fx.rewardRowTemplate, fx.tfRewardList);
            row.SetActive(true);
            row.Name = "reward" + i;
            var value = row.Find("icon/value")?.GetComponent<Text>();
            // A reward value of 5 reads "x5"; a row without this label is kept as it is.
            if (value is not null) value.Value = "x" + lstRewardInfo[i].rewardValue;
            var icon = row.Find("icon")?.GetComponent<ImageMe>();
            if (icon is not null)
            {
                icon.UpdateSprite(lstRewardInfo[i].rewardIcon);
                // Comes after the sprite is set, because the native size is taken from the current
                // sprite.
                icon.img?.SetNativeSize();
            }
        }

        fx.popupScr = go.AddComponent<PopupScr>();
        go.SetActive(false);
        fx.popupScr.Open(go.GetComponent<RectTransform>()!);
        // Reads the field at closing time, so a callback put into onClose later is the one that
        // runs.
        fx.popupScr.onClose = () =>
        {
            Log.Write("Close");
            fx.onClose?.Invoke();
        };
        AudioManager.me.PlaySound(SoundName.giftGet);
        return fx;
    }
}
