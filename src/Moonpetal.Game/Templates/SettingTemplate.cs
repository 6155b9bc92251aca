/*
 * Builds the settings popup from top to bottom: five switch rows, a text size row, two round
 * buttons and the friends buttons. Switch and TextSizeRow both start from RowButton, which makes
 * the pressable row and its caption, and then add their own value on the right. Build only lays
 * the parts out; SettingScr goes on the root once they all exist. Positions are fixed numbers, so
 * a new row means moving what lies below.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Templates;

/// <summary>"Prefabs/Popup/setting": the music and sound switches, home and ranking, and the friends buttons.</summary>
public static class SettingTemplate
{
    // Rows of one height and pitch, from below the title ribbon down.
    private const float rowHeight = 104, rowPitch = 116, firstRowY = 530;

    public static GameObject Build(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("setting", parent, new(860, 1480), "setting.title");
        Switch(box.Transform, "btnMusic", "setting.music", Row(0), withIcon: true);
        Switch(box.Transform, "btnSound", "setting.sound", Row(1), withIcon: true);
        Switch(box.Transform, "btnFullScreen", "setting.fullScreen", Row(2));
        Switch(box.Transform, "btnReducedMotion", "setting.reducedMotion", Row(3));
        Switch(box.Transform, "btnTileOutline", "setting.tileOutline", Row(4));
        // The last row that fits: it is centred at -50 and ends at -102, while the round buttons
        // start at -129. A further row at -166 would run into them.
        TextSizeRow(box.Transform, Row(5));
        RoundButton(box.Transform, "btnHome", "icon_home", "setting.home", new(-130, -195));
        RoundButton(box.Transform, "btnRanking", "icon_ranking", "setting.ranking", new(130, -195));

        LocalizedKit.Label(UiKit.Rect("friends", box.Transform, new(0, -370), new(700, 56)), "setting.friends", 40, UiKit.Gold);
        // The pair sits evenly about the middle: 330 wide at -175 and 175, each ends 10 units from
        // the centre line, leaving a gap of 20.
        LocalizedKit.TextButton("btnFbLogin", box.Transform, UiKit.Centre, new(-175, -465), "setting.login", primary: false, width: 330);
        LocalizedKit.TextButton("btnFbLogout", box.Transform, UiKit.Centre, new(175, -465), "setting.logout", primary: false, width: 330);
        var invite = LocalizedKit.TextButton("btnFbInvite", box.Transform, UiKit.Centre, new(0, -600), "setting.invite", width: 540);
        var inviteLabel = invite.GameObject.Find("Text")!.GetComponent<RectTransform>()!;
        // Replaces the full-width layout TextButton gave the label, so it must come after that
        // call. In a button 540 wide the label now runs from 110 to 510, and the icon from 30 to
        // 110, so the two meet without overlapping.
        inviteLabel.Set(new(0.5f, 0), new(0.5f, 1), UiKit.Centre, new(40, 0), new(400, 0));
        UiKit.Rect("Icon", invite.Transform, new(0, 0.5f), new(0, 0.5f), UiKit.Centre, new(70, 0), new(80, 80)).Image(UiArt.Sprite("icon_friends"));

        root.AddComponent<SettingScr>();
        return root;
    }

    /// <summary>
    /// Centre height of a row, counted from 0 at the top: Row(0) is 530 and Row(2) is 298. The
    /// pitch exceeds the row height by 12, which is the gap between rows.
    /// </summary>
    private static float Row(int index) => firstRowY - index * rowPitch;

    /// <summary>A wide row that is one button: its icon (music and sound), its name, the status word and the switch picture.</summary>
    private static void Switch(Transform box, string name, string captionKey, float y, bool withIcon = false)
    {
        var rt = RowButton(box, name, captionKey, y, withIcon);
        var status = UiKit.Rect("Text", rt.Transform, new(85, 4), new(110, 60)).Label("", 40, UiKit.Gold);
        status.OutlineColor = UiKit.Shade;
        status.OutlineWidth = 2;
        // The switch starts with its "on" picture, while the status word beside it starts empty.
        UiKit.Rect("Switch", rt.Transform, new(232, 4), new(160, 77)).Image(UiArt.Sprite(SettingScr.switchOnSprite));
    }

    /// <summary>The text size row: each press steps to the next size, shown as a percentage where the switches are.</summary>
    private static void TextSizeRow(Transform box, float y)
    {
        var rt = RowButton(box, "btnTextSize", "setting.textSize", y, withIcon: false);
        // One wide label, from 90 to 310, takes the room that the status word and the switch
        // picture share in the other rows.
        var value = UiKit.Rect("Text", rt.Transform, new(200, 4), new(220, 64)).Label("", 44, UiKit.Gold);
        value.OutlineColor = UiKit.Shade;
        value.OutlineWidth = 2;
    }

    /// <summary>
    /// Shared base of the rows: a button 700 wide with its caption. It returns the row's rect so
    /// that the caller can hang its value on it.
    /// </summary>
    private static RectTransform RowButton(Transform box, string name, string captionKey, float y, bool withIcon)
    {
        var rt = UiKit.Rect(name, box, new(0, y), new(700, rowHeight));
        UiKit.MakeButton(rt, "btn_secondary_normal", "btn_secondary_hover", "btn_secondary_pressed", "btn_secondary_disabled", sliced: true);
        if (withIcon)
        {
            var iconRt = UiKit.Rect("Icon", rt.Transform, new(-282, 4), new(80, 80));
            var icon = iconRt.Image(null);
            icon.PreserveAspect = true;
            // Only rows with an icon carry an ImageMe, and its image has no sprite until one is
            // set.
            iconRt.GameObject.AddComponent(new ImageMe { img = icon });
        }
        // Without an icon the name takes its place too.
        var caption = withIcon ? UiKit.Rect("caption", rt.Transform, new(-95, 4), new(260, 70)) : UiKit.Rect("caption", rt.Transform, new(-143, 4), new(320, 70));
        LocalizedKit.Label(caption, captionKey, 46, UiKit.Cream, alignment: TextAnchor.MiddleLeft);
        return rt;
    }

    /// <summary>
    /// A round button with its icon inside and its caption hung below the lower edge, so the
    /// caption takes space beneath the given position.
    /// </summary>
    private static void RoundButton(Transform box, string name, string icon, string captionKey, Vector2 at)
    {
        var rt = UiKit.Rect(name, box, at, new(128, 132));
        UiKit.MakeButton(rt, "btn_round", "btn_round", "btn_round_pressed", "btn_round");
        UiKit.Rect("Icon", rt.Transform, new(0, 4), new(80, 80)).Image(UiArt.Sprite(icon));
        LocalizedKit.Label(UiKit.Rect("caption", rt.Transform, PopupKit.Bottom, PopupKit.Bottom, UiKit.Centre, new(0, -34), new(240, 50)),
            captionKey, 34, UiKit.Cream);
    }
}
