using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Services;
using Moonpetal.Game.Services.Localization;

namespace Moonpetal.Game.Screens;

/// <summary>The notice that shows one reward the player has just received.</summary>
public sealed class FxGetRewardScr : Behaviour
{
    public ImageMe? rewardIcon;
    public Text? rewardValue;
    /// <summary>The small leading text ("x") beside the amount; our labels have no size markup.</summary>
    public Text? rewardPrefix;
    /// <summary>What the reward is, in words: a picture alone does not tell every prize apart.</summary>
    public Text? rewardName;
    public PopupScr? popupScr;
    public Action? onClose;

    /// <summary>Shows the notice under <paramref name="tfParent"/>; it removes itself when closed.</summary>
    /// <param name="rewardNameKey">The key of the reward's name (<see cref="RewardNames"/>); empty shows no name.</param>
    public static FxGetRewardScr? CreateFxAutoDestroy(Action? onClose, Transform? tfParent, string rewardIconSpriteName, string text1, string text2,
        string rewardNameKey = "")
    {
        var go = ResourceManager.me.CreateFxPrefabInstanceFromCache(Defines.PrefabName.fxGetReward);
        var fx = go?.GetComponent<FxGetRewardScr>();
        if (go is null || fx is null) return null;
        fx.onClose = onClose;
        go.Transform.SetParent(tfParent, false);

        if (fx.rewardValue is not null) fx.rewardValue.Value = text2;
        if (fx.rewardName is not null)
        {
            fx.rewardName.GameObject.SetActive(rewardNameKey.Length > 0);
            if (rewardNameKey.Length > 0) fx.rewardName.Localize(rewardNameKey);
        }
        if (fx.rewardPrefix is not null)
        {
            fx.rewardPrefix.GameObject.SetActive(text1.Length > 0);
            fx.rewardPrefix.Value = text1;
        }

        if (fx.rewardIcon is not null)
        {
            fx.rewardIcon.UpdateSprite(rewardIconSpriteName);
            var img = fx.rewardIcon.img;
            if (img?.Sprite is not null)
            {
                img.SetNativeSize();
                var rt = img.RectTransform!;
                if (rt.SizeDelta.X < 101) rt.SizeDelta *= 2;
            }
            else
            {
                fx.rewardIcon.GameObject.GetComponent<Image>()!.Enabled = false;
            }
        }

        fx.popupScr = go.AddComponent<PopupScr>();
        go.SetActive(false);
        fx.popupScr.Open(go.GetComponent<RectTransform>()!);
        fx.popupScr.onClose = () =>
        {
            Log.Write("Close");
            fx.onClose?.Invoke();
            GameObject.Destroy(go);
        };
        AudioManager.me.PlaySound(SoundName.giftGet);
        return fx;
    }
}
