/*
 * Sets up one booster slot and holds the player's choice for it. InitMe finds the child objects,
 * resets the slot, then leaves it locked, open but unusable at a count of zero, or clickable. Only
 * in the last case does a click reach Toggle, which flips isChooseUseBooster; the popup reads that
 * flag later. Choosing a booster here does not take it from the bag.
 */
using System.Globalization;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Screens;

/// <summary>One start-of-level booster slot: locked, or its count and a tick when chosen.</summary>
public sealed class SelectBoosterItemScr : Behaviour
{
    public Button? btnBooster;
    public GameObject? goLock;
    public GameObject? goUnlocked;
    public GameObject? goQuantity;
    public Text? txtQuantity;
    public GameObject? goStick;
    public bool isChooseUseBooster;
    public BoosterType boosterType;

    /// <summary>The slot stays locked while the player's last unlocked level is at most this.</summary>
    public static int LockedUpTo(BoosterType type) => type switch
    {
        BoosterType.randomHorizalVericalStartGame => 11,
        BoosterType.randomBombStartGame => 19,
        BoosterType.rubikStartGame => 39,
        _ => int.MaxValue,
    };

    /// <summary>
    /// The limit itself is still locked: with a limit of 11, level 11 gives true and level 12 gives
    /// false. Types without a limit of their own get int.MaxValue and so stay locked.
    /// </summary>
    public static bool IsLocked(BoosterType type) => UserData.me.lastUnlockMapNode <= LockedUpTo(type);

    private void FindParts()
    {
        // Parts that are already set are kept, so running InitMe again does not search for them
        // anew.
        btnBooster ??= GetComponent<Button>();
        goLock ??= GameObject.Find("lock");
        goUnlocked ??= GameObject.Find("unlocked");
        goQuantity ??= GameObject.Find("unlocked/quantity");
        txtQuantity ??= GameObject.Find("unlocked/quantity/Text")?.GetComponent<Text>();
        goStick ??= GameObject.Find("unlocked/stick");
    }

    public void InitMe(BoosterType type)
    {
        FindParts();
        boosterType = type;
        goLock?.SetActive(false);
        goUnlocked?.SetActive(false);
        if (btnBooster is not null)
        {
            btnBooster.Interactable = false;
            // Without this, a second InitMe would add Toggle twice and one click would flip the
            // choice and flip it back.
            btnBooster.OnClick.RemoveAllListeners();
        }
        isChooseUseBooster = false;
        if (IsLocked(type))
        {
            goLock?.SetActive(true);
            return;
        }
        goUnlocked?.SetActive(true);
        var count = UserData.me.GetBoosterAtStartGame(type).totalInBag;
        if (txtQuantity is not null) txtQuantity.Value = count.ToString(CultureInfo.InvariantCulture);
        goQuantity?.SetActive(true);
        goStick?.SetActive(false);
        // An empty slot still shows its 0, but the button stays disabled from the reset above.
        if (count <= 0 || btnBooster is null) return;
        btnBooster.Interactable = true;
        btnBooster.OnClick.AddListener(Toggle);
    }

    private void Toggle()
    {
        Log.Write("btnBooster clicked");
        AudioManager.me.PlaySound(SoundName.button);
        isChooseUseBooster = !isChooseUseBooster;
        // The count and the tick take turns: exactly one of them is asked to show after each
        // click.
        goQuantity?.SetActive(!isChooseUseBooster);
        goStick?.SetActive(isChooseUseBooster);
    }
}
