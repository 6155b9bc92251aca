/*
 * Builds the two cards of the friends service as trees of interface objects. Each public method
 * takes a framed root and box from LocalizedKit, fills the box through the shared private helpers,
 * and adds the screen component to the root last, when the children are in place. Buttons get
 * names but no click handlers here, so the behaviour has to come from elsewhere. Positions are
 * fixed offsets within the box, so a change of box size or row height means working them out
 * again.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services.Social;

namespace Moonpetal.Game.Templates;

/// <summary>The cards of the game's own friends service: logging in, and inviting friends.</summary>
public static class SocialTemplates
{
    // Each made-up friend wears one of the garden's gems.
    private static readonly string[] avatars = ["type01", "type02", "type03", "type04", "type05", "type06"];

    /// <summary>"Prefabs/Popup/socialLogin": what the game asks of the player's account, and Allow, Cancel or Fail.</summary>
    public static GameObject LoginCard(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame(LocalSocialSdk.loginCardName, parent, new(740, 840), "social.login.title");
        UiKit.Rect("badge", box.Transform, new(0, 190), new(170, 170)).Image(UiArt.Sprite("slot_booster"));
        UiKit.Rect("icon", box.Transform, new(0, 194), new(116, 116)).Image(UiArt.Sprite("icon_friends")).PreserveAspect = true;
        Line(box.Transform, "text", new(0, 15), new(590, 160), "social.login.text");
        Choices(box.Transform, "btnAllow", "social.allow");
        root.AddComponent<LoginCardScr>();
        return root;
    }

    /// <summary>"Prefabs/Popup/socialInvite": the invitation's message, a row per friend (the card writes their names), and Send, Cancel or Fail.</summary>
    public static GameObject InviteCard(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame(LocalSocialSdk.inviteCardName, parent, new(820, 1200), "setting.invite");
        var message = UiKit.Rect("txtMessage", box.Transform, new(0, 455), new(660, 70)).Label("", 44, UiKit.Gold, FontFace.TextBold);
        message.OutlineColor = UiKit.Shade;
        message.OutlineWidth = 2;
        Line(box.Transform, "hint", new(0, 385), new(640, 50), "social.invite.hint", 32);
        // Rows step down by 115 from y 285, so friends 0, 1 and 2 sit at 285, 170 and 55, and a
        // height of 104 leaves 11 between them. The avatar index wraps: with six pictures, friend
        // 6 wears type01 again.
        for (var i = 0; i < LocalSocialSdk.friends.Count; i++)
            FriendRow(box.Transform, i, avatars[i % avatars.Length], new(0, 285 - 115 * i));
        Choices(box.Transform, "btnSend", "social.send");
        // The empty label is handed over by reference, so the component can fill it without
        // searching the tree.
        root.AddComponent(new InviteCardScr { txtMessage = message });
        return root;
    }

    private static Text Line(Transform parent, string name, Vector2 pos, Vector2 size, string key, float fontSize = 40) =>
        LocalizedKit.Label(UiKit.Rect(name, parent, pos, size), key, fontSize, UiKit.Cream, FontFace.Text);

    // The card's yes above its no and its failure, as every card of the service answers.
    private static void Choices(Transform box, string yesName, string yesKey)
    {
        LocalizedKit.TextButton(yesName, box, PopupKit.Bottom, new(0, 268), yesKey, width: 420);
        // The lower two stand 300 apart and are 280 wide, which leaves a gap of 20; a wider button
        // needs a wider spacing.
        LocalizedKit.TextButton("btnCancel", box, PopupKit.Bottom, new(-150, 125), "social.cancel", primary: false, width: 280);
        LocalizedKit.TextButton("btnFail", box, PopupKit.Bottom, new(150, 125), "social.fail", primary: false, width: 280);
    }

    private static void FriendRow(Transform box, int index, string avatar, Vector2 at)
    {
        var rt = UiKit.Rect("friend" + index, box, at, new(640, 104));
        UiKit.MakeButton(rt, "btn_secondary_normal", "btn_secondary_hover", "btn_secondary_pressed", "btn_secondary_disabled", sliced: true);
        UiKit.Rect("ring", rt.Transform, new(-250, 2), new(84, 84)).Image(UiArt.Sprite("slot_booster"));
        UiKit.Rect("avatar", rt.Transform, new(-250, 3), new(58, 58)).Image(BoardArt.Sprite(avatar)).PreserveAspect = true;
        // Centred at -20 and 340 wide, the name runs from -190 to 150, between the ring's edge at
        // -208 and the switch's at 152.
        var label = UiKit.Rect("Text", rt.Transform, new(-20, 4), new(340, 64)).Label("", 44, UiKit.Cream, alignment: TextAnchor.MiddleLeft);
        label.OutlineColor = UiKit.Shade.WithAlpha(0.6f);
        label.OutlineWidth = 2;
        // Starts with the "on" picture; the row component gets the image so that it can change it.
        var toggle = UiKit.Rect("Switch", rt.Transform, new(222, 4), new(140, 67)).Image(UiArt.Sprite(SettingScr.switchOnSprite));
        rt.GameObject.AddComponent(new FriendRowScr { txtName = label, imgSwitch = toggle });
    }
}
