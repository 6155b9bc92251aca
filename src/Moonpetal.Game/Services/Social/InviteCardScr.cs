using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Services.Social;

/// <summary>
/// The local friends service's invitation card: the message and a row per friend, each chosen
/// until pressed; Send answers with the friends still chosen, Cancel or Fail refuse.
/// </summary>
public sealed class InviteCardScr : SocialCardScr
{
    public Text? txtMessage;

    /// <summary>Opens the card with a row for each of <paramref name="friends"/> (as many as the template has rows).</summary>
    public static InviteCardScr? OpenMeAsPopup(Transform? tfParent, string message, IReadOnlyList<string> friends,
        Func<IReadOnlyList<string>, ISocialResult> onSend, Action<ISocialResult> onAnswer)
    {
        var card = Create<InviteCardScr>(LocalSocialSdk.inviteCardName, tfParent);
        if (card is null) return null;
        if (card.txtMessage is not null) card.txtMessage.Value = "\u201c" + message + "\u201d";
        var rows = card.GameObject.GetComponentsInChildren<FriendRowScr>(includeInactive: true);
        for (var i = 0; i < rows.Count; i++)
        {
            if (i < friends.Count) rows[i].ShowMe(friends[i]);
            else rows[i].GameObject.SetActive(false);
        }
        card.Bind("Box/btnSend", () => card.Answer(onSend(card.ChosenFriends())));
        card.ShowMe(onAnswer);
        return card;
    }

    /// <summary>The names of the shown rows still chosen, top to bottom.</summary>
    public List<string> ChosenFriends() =>
        [.. GameObject.GetComponentsInChildren<FriendRowScr>().Where(r => r.isChosen).Select(r => r.friendName)];
}

/// <summary>One friend of the invitation card; pressing the row chooses or unchooses them, and its switch shows which.</summary>
public sealed class FriendRowScr : Behaviour
{
    public string friendName = "";
    public bool isChosen = true;
    public Text? txtName;
    public Image? imgSwitch;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Toggle);

    public void ShowMe(string name)
    {
        friendName = name;
        if (txtName is not null) txtName.Value = name;
    }

    public void Toggle()
    {
        isChosen = !isChosen;
        if (imgSwitch is not null) imgSwitch.Sprite = Templates.UiArt.Sprite(isChosen ? SettingScr.switchOnSprite : SettingScr.switchOffSprite);
    }
}
