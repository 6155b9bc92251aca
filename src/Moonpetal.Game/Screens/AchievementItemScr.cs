/*
 * Fills one achievement row from the profile and handles its claim button. Awake finds the row's
 * parts by path, InitMe writes the numbers and picks one of three states, and OnBtnGetClick claims
 * the reward and runs InitMe again. The row keeps the achievement and the callback from the last
 * InitMe, so a claim can refresh it without the popup's help.
 */
using System.Globalization;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Screens;

/// <summary>One achievement on its popup: the milestone's goal and reward, the progress, and the claim button or the tick.</summary>
public sealed class AchievementItemScr : Behaviour
{
    public const string spriteGet = "button_4";
    public const string spriteGetDeactive = "button_4_deactive";

    public Action? onReceiveReward;
    public UserAchievementInfo? uai;
    public Text? txtRequire;
    public Button? btnGet;
    public ImageMe? iconReward;
    public Text? txtReward;
    public Slider? slTarget;
    public Text? txtTargetValue;
    public GameObject? iconStick;

    /// <summary>
    /// Parts are found by their path in the template, so renaming an object there breaks the link.
    /// A part that isn't found stays null, and the code below skips it.
    /// </summary>
    protected override void Awake()
    {
        txtRequire = GameObject.Find("bottom/txtRequire")?.GetComponent<Text>();
        btnGet = GameObject.Find("bottom/btnGet")?.GetComponent<Button>();
        iconReward = GameObject.Find("top/iconReward")?.GetComponent<ImageMe>();
        txtReward = GameObject.Find("top/iconReward/txtReward")?.GetComponent<Text>();
        slTarget = GameObject.Find("bottom/Slider")?.GetComponent<Slider>();
        txtTargetValue = GameObject.Find("bottom/Slider/txtValue")?.GetComponent<Text>();
        iconStick = GameObject.Find("bottom/iconStick");
        if (slTarget is not null) slTarget.WholeNumbers = true;
    }

    /// <summary>
    /// Needs Awake to have found the parts. It can run repeatedly on one row, as it does after each
    /// claim, so it sets every part anew.
    /// </summary>
    public void InitMe(UserAchievementInfo uai, Action? onReceiveReward)
    {
        this.uai = uai;
        this.onReceiveReward = onReceiveReward;
        int require = uai.ai.GetRequireValue();
        int current = UserData.me.GetAchievementCurrentValue(uai);
        int reward = uai.ai.GetRewardValue();

        SetText(txtRequire, Number(require));
        SetText(txtReward, "x" + Number(reward));
        // The bar is this milestone's: a counter already past it reads full, never "17/10".
        int reached = Math.Clamp(current, 0, require);
        // With a goal of 10, a counter of 4 reads "4/10" and one of 17 reads "10/10". The goal
        // must not be negative, since Math.Clamp throws when its maximum is below its minimum.
        SetText(txtTargetValue, Number(reached) + "/" + Number(require));
        if (slTarget is not null)
        {
            slTarget.MinValue = 0;
            slTarget.MaxValue = require;
            slTarget.Value = reached;
        }
        iconReward?.UpdateSprite(uai.ai.GetRewardIcon());

        // Both are hidden first, because a row refilled after a claim may still show its former
        // state.
        btnGet?.GameObject.SetActive(false);
        iconStick?.SetActive(false);
        // For a goal of 10, a counter of 4 shows the greyed button. At 10 or more, the tick shows
        // if this milestone was the last one received, otherwise the button can be pressed.
        if (current < require) ShowGet(spriteGetDeactive, false);
        else if (uai.lastReceivedMilestone == uai.processingMilestone) iconStick?.SetActive(true);
        else ShowGet(spriteGet, true);
    }

    private void ShowGet(string sprite, bool pressable)
    {
        if (btnGet is null) return;
        btnGet.GameObject.SetActive(true);
        btnGet.GetComponent<ImageMe>()?.UpdateSprite(sprite);
        btnGet.Interactable = pressable;
    }

    public void OnBtnGetClick()
    {
        Log.Write("OnBtnGetClick");
        AudioManager.me.PlaySound(SoundName.button);
        if (uai is null) return;

        // Stays null unless ReceiveAchievement puts a claimed achievement in it, and then no
        // reward effect is played.
        UserAchievementInfo? rewardGot = null;
        UserData.me.ReceiveAchievement(uai, ref rewardGot);
        if (rewardGot is not null)
        {
            var paid = rewardGot.ai;
            // Gold comes before a booster: 50 gold gives 50, no gold with a booster worth 2 gives
            // 2, and neither gives 0, which skips the effect.
            int amount = paid.goldReward > 0 ? paid.goldReward : paid.boosterReward != BoosterType.notSet ? paid.boosterRewardValue : 0;
            if (amount > 0)
                FxGetRewardScr.CreateFxAutoDestroy(null, GameConfig.me.tfPopup, paid.GetRewardIcon(), "x", Number(amount),
                    RewardNames.Key(paid.goldReward, paid.boosterReward));
        }

        // The row is refilled before the callback runs, so the listener finds it already up to
        // date.
        InitMe(uai, onReceiveReward);
        onReceiveReward?.Invoke();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetText(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }
}
