using System.Globalization;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Screens;

/// <summary>
/// The lucky wheel: eight segments drawn by weight before the wheel turns five times and stops
/// on the drawn one. A spin costs gold, or once every 24 hours is free with a video.
/// </summary>
public sealed class TurnTableScr : Behaviour
{
    public Action<TurnTableReward>? onReceiveReward;
    /// <summary>Called whenever the wheel has taken gold, so the caller can refresh its label.</summary>
    public Action? onBuyGold;
    public PopupScr? popupScr;
    public GameObject? goScroller;
    public List<TurnTableReward> lstReward = [];
    public Button? btnSpinByGold;
    public Button? btnSpinByWatchVideo;
    public Ease ease = Ease.InOutCirc;
    public float runTime = 5f;
    public int numberCircle = 5;

    private Tween? spinTween;
    // The segment drawn for the spin in flight; paid out exactly once, however the spin ends.
    private TurnTableReward? pendingReward;

    /// <summary>True while the wheel turns.</summary>
    public bool isSpinning => pendingReward is not null;

    protected override void Awake()
    {
        goScroller = GameObject.Find("Box/table/scroller");
        btnSpinByGold = GameObject.Find("Box/btnSpinByGold")?.GetComponent<Button>();
        btnSpinByWatchVideo = GameObject.Find("Box/btnSpinByWatchVideo")?.GetComponent<Button>();
        btnSpinByGold?.OnClick.AddListener(OnSpinByGoldClick);
        btnSpinByWatchVideo?.OnClick.AddListener(OnSpinByWatchVideo);
        lstReward = TurnTableReward.InitReward();
    }

    /// <summary>Creates the popup from "turnTable" and opens it.</summary>
    public static TurnTableScr? ShowTurnTable(Transform? tfParent, Action<TurnTableReward>? onReceiveReward, Action? onBuyGold)
    {
        TurnTableScr? shown = null;
        ResourceManager.me.InstancePopupPrefabWithoutCache(Defines.PrefabName.turnTable, go =>
        {
            shown = go?.GetComponent<TurnTableScr>();
            shown?.ShowMe(tfParent, onReceiveReward, onBuyGold);
        });
        return shown;
    }

    public void ShowMe(Transform? tfParent, Action<TurnTableReward>? onReceiveReward, Action? onBuyGold)
    {
        this.onReceiveReward = onReceiveReward;
        this.onBuyGold = onBuyGold;
        GameObject.Transform.SetParent(tfParent, false);
        popupScr = GameObject.AddComponent<PopupScr>();
        // Closing mid-spin still pays what was paid for, with its notice, as the wheel leaves.
        popupScr.onClose = () => FinishSpinNow(showEffect: true);
        GameObject.SetActive(false);
        bool free = UserData.me.IsEndWaitTimeForViewAdsFreeSpin();
        btnSpinByWatchVideo?.GameObject.SetActive(free);
        btnSpinByGold?.GameObject.SetActive(!free);
        popupScr.Open(GetComponent<RectTransform>()!);
    }

    public void OnSpinByGoldClick()
    {
        AudioManager.me.PlaySound(SoundName.button);
        int price = GameConfig.me.goldPerSpin;
        if (isSpinning || UserData.me.gold < price) return;
        UserData.me.UseGold(price);
        onBuyGold?.Invoke();
        if (btnSpinByGold is not null) btnSpinByGold.Interactable = false;
        StartSpin(() =>
        {
            if (btnSpinByGold is not null) btnSpinByGold.Interactable = true;
        });
    }

    /// <summary>The free spin of the day, after a rewarded video watched to its end.</summary>
    public void OnSpinByWatchVideo()
    {
        AudioManager.me.PlaySound(SoundName.button);
        if (isSpinning) return;
        if (btnSpinByWatchVideo is not null) btnSpinByWatchVideo.Interactable = false;
        var shown = MyAdmob.me.ShowVideoAds(SpinForWatchedVideo, () =>
        {
            if (btnSpinByWatchVideo is not null) btnSpinByWatchVideo.Interactable = true;
        });
        if (shown) return;
        if (btnSpinByWatchVideo is not null) btnSpinByWatchVideo.Interactable = true;
        MessageBox.CreateMessageBoxInfo(Board.BoardManager.noVideoText + ".");
    }

    private void SpinForWatchedVideo()
    {
        var profile = UserData.me;
        profile.lastTimeViewAdsFreeSpin = GameHost.Current.Clock.Now;
        profile.SaveLastTimeViewAdsFreeSpin();
        StartSpin(() =>
        {
            btnSpinByWatchVideo?.GameObject.SetActive(false);
            if (btnSpinByGold is null) return;
            btnSpinByGold.GameObject.SetActive(true);
            btnSpinByGold.Interactable = true;
        });
    }

    /// <summary>Draws a segment by the table's weights.</summary>
    public TurnTableReward GetSpinReward()
    {
        int draw = GameHost.Current.Random.Range(0, TurnTableReward.drawRange);
        if (TurnTableReward.Pick(lstReward, draw) is { } picked) return picked;
        Log.Error("Choose random reward by rate error, check the code");
        return lstReward[GameHost.Current.Random.Range(0, lstReward.Count)];
    }

    public void StartSpin(Action? onDone)
    {
        var segment = GetSpinReward();
        Log.Write("Stop at:" + segment.angle.ToString(CultureInfo.InvariantCulture));
        pendingReward = segment;
        if (goScroller is null)
        {
            FinishSpinNow(showEffect: true);
            onDone?.Invoke();
            return;
        }
        var tf = goScroller.Transform;
        // Start from the same look within one turn, so every spin turns clockwise the full five times.
        float start = tf.LocalRotationZ % 360f;
        if (start > 0f) start -= 360f;
        tf.LocalRotationZ = start;
        spinTween = tf.RotateZTo(-(numberCircle * 360f + segment.angle), runTime).SetEase(ease).OnComplete(() =>
        {
            spinTween = null;
            FinishSpinNow(showEffect: true);
            onDone?.Invoke();
        });
    }

    private void FinishSpinNow(bool showEffect)
    {
        var segment = pendingReward;
        if (segment is null) return;
        pendingReward = null;
        spinTween?.Kill();
        spinTween = null;
        Grant(segment, showEffect);
    }

    /// <summary>Grants a segment's reward, shows its notice and tells the caller.</summary>
    public void ReceiveSpinReward(TurnTableReward rewardChoose) => Grant(rewardChoose, showEffect: true);

    private void Grant(TurnTableReward reward, bool showEffect)
    {
        var profile = UserData.me;
        if (reward.goldReward > 0) profile.AddGold(reward.goldReward);
        else if (UserData.IsBoosterAtStartGame(reward.boosterReward)) profile.AddBoosterAtStartGame(reward.boosterReward, reward.boosterRewardValue);
        else profile.AddBooster(reward.boosterReward, reward.boosterRewardValue);
        if (!showEffect) return;
        FxGetRewardScr.CreateFxAutoDestroy(null, GameConfig.me.tfPopup, reward.rewardIcon, "x",
            reward.ShownAmount.ToString(CultureInfo.InvariantCulture), RewardNames.Key(reward.goldReward, reward.boosterReward));
        onReceiveReward?.Invoke(reward);
    }

    // A scene change takes the wheel away without closing it: the reward still lands in the profile,
    // with no notice or callback, since the screen they belong to is going too.
    protected override void OnDestroy() => FinishSpinNow(showEffect: false);
}
