/*
 * Builds the popup shown before a level and reports which boosters were ticked. OpenMeAsPopup
 * creates the object, then calls InitMe to wire the slots and the play button, then ShowMe to set
 * the level text and callback and open it. Pressing play passes the popup itself to the callback,
 * which can call GetListChoosenBooster to read the slots' flags. The popup neither starts the
 * level nor closes itself on play.
 */
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Screens;

/// <summary>The level-entry popup: the level number, three start-of-level booster slots and play.</summary>
public sealed class SelectBoosterScr : Behaviour
{
    /// <summary>The slots in list order with their boosters.</summary>
    public static readonly (string Path, BoosterType Type)[] slots =
    [
        ("Box/booster1", BoosterType.randomHorizalVericalStartGame),
        ("Box/booster2", BoosterType.randomBombStartGame),
        ("Box/booster3", BoosterType.rubikStartGame),
    ];

    public Action<SelectBoosterScr>? onPlayClick;
    public PopupScr? popupScr;
    public Transform? tfParent;
    public Text? txtLevel;
    public List<SelectBoosterItemScr> lstBoosterItem = [];

    /// <summary>Opens the popup for a level on a parent; null when the template is missing.</summary>
    public static SelectBoosterScr? OpenMeAsPopup(Transform? tfParent, int level, Action<SelectBoosterScr>? onPlayClick)
    {
        // Filled in by the callback below, so the return value depends on that callback running
        // before the call returns.
        SelectBoosterScr? opened = null;
        ResourceManager.me.InstancePopupPrefabWithoutCache(Defines.PrefabName.selectBooster, go =>
        {
            if (go is null) return;
            // The component is added when the template has none, so opened is set for any object
            // that was created.
            opened = go.GetComponent<SelectBoosterScr>() ?? go.AddComponent<SelectBoosterScr>();
            opened.InitMe();
            opened.ShowMe(tfParent, level, onPlayClick);
        });
        return opened;
    }

    public void InitMe()
    {
        txtLevel = GameObject.Find("Box/txtLevel")?.GetComponent<Text>();
        lstBoosterItem.Clear();
        foreach (var (path, type) in slots)
        {
            var item = GameObject.Find(path)?.GetComponent<SelectBoosterItemScr>();
            // A slot missing from the template is skipped, so lstBoosterItem can be shorter than
            // slots; use each item's boosterType, not its index, to tell which booster it is.
            if (item is null) continue;
            item.InitMe(type);
            lstBoosterItem.Add(item);
        }
        var play = GameObject.Find("Box/btnPlay")?.GetComponent<Button>();
        play?.OnClick.RemoveAllListeners();
        // The field is read at click time, which is why InitMe may run before ShowMe has stored
        // the callback.
        play?.OnClick.AddListener(() =>
        {
            AudioManager.me.PlaySound(SoundName.button);
            onPlayClick?.Invoke(this);
        });
    }

    public void ShowMe(Transform? tfParent, int level, Action<SelectBoosterScr>? onPlayClick)
    {
        this.onPlayClick = onPlayClick;
        this.tfParent = tfParent;
        Transform.SetParent(tfParent, false);
        popupScr = GameObject.AddComponent<PopupScr>();
        GameObject.SetActive(false);
        if (txtLevel is not null) txtLevel.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        popupScr.Open(GetComponent<RectTransform>()!);
    }

    /// <summary>The boosters the player ticked, in slot order.</summary>
    public List<BoosterType> GetListChoosenBooster()
    {
        var list = new List<BoosterType>();
        // Locked and empty slots add nothing, since InitMe clears their flag and gives them no
        // click handler. With the first and third ticked, the list holds
        // randomHorizalVericalStartGame and then rubikStartGame.
        foreach (var item in lstBoosterItem)
            if (item.isChooseUseBooster) list.Add(item.boosterType);
        return list;
    }
}
