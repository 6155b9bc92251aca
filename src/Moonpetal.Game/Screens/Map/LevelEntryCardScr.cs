using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Screens;

/// <summary>
/// A plain level-entry card: the level's number and a play button. It stands in for the entry
/// popup with the start-of-level boosters until that one is in the game. Play leaves it open;
/// the callback changes the scene.
/// </summary>
public sealed class LevelEntryCardScr : Behaviour
{
    public const string templateName = "levelEntryCard";

    public Text? txtLevel;
    public Button? btnPlay;
    public PopupScr? popupScr;
    public Action? onPlayClick;

    /// <summary>Opens the card for a level on a popup layer; null when its template is missing.</summary>
    public static LevelEntryCardScr? OpenMeAsPopup(Transform? tfParent, int level, Action onPlayClick)
    {
        var go = ResourceManager.me.InstancePopupImmedialyWithoutCache(templateName);
        var card = go?.GetComponent<LevelEntryCardScr>();
        if (card is null) return null;
        card.ShowMe(tfParent, level, onPlayClick);
        return card;
    }

    protected override void Awake() => btnPlay?.OnClick.AddListener(OnPlay);

    public void ShowMe(Transform? tfParent, int level, Action onPlay)
    {
        onPlayClick = onPlay;
        GameObject.Transform.SetParent(tfParent, false);
        popupScr = GameObject.AddComponent<PopupScr>();
        GameObject.SetActive(false);
        if (txtLevel is not null) txtLevel.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        popupScr.Open(GameObject.GetComponent<RectTransform>()!);
    }

    private void OnPlay()
    {
        Log.Write("btnPlay");
        AudioManager.me.PlaySound(SoundName.button);
        onPlayClick?.Invoke();
    }
}
