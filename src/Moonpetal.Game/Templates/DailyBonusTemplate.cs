/*
 * Builds the daily bonus popup as a tree of named objects and returns its root. Build lays out
 * small cards for the days before the last and one wide card for the last day, and Day stacks the
 * three looks of a card over the same rectangle. LookOf gives a look its card art, day label,
 * reward and own extras, calling Reward for an icon and an amount that start without content. The
 * screen scripts are added after the children they sit above.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Templates;

/// <summary>"Prefabs/Popup/dailyBonus": six day cards in two rows and the wide day-7 card, each in three looks.</summary>
public static class DailyBonusTemplate
{
    private static readonly Vector2 cardSize = new(220, 280);
    /// <summary>
    /// As wide as a row of small cards: three times 220 plus two gaps of 30 is 720.
    /// </summary>
    private static readonly Vector2 card7Size = new(720, 280);

    private enum Look { Lock, Ready, Unlocked }

    public static GameObject Build(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("dailyBonus", parent, new(900, 1300), "daily.title");
        LocalizedKit.Label(UiKit.Rect("hint", box.Transform, new(0, 480), new(760, 60)), "daily.hint", 36, UiKit.Cream, FontFace.Text);

        for (int day = 1; day < UserData.dailyRewardDayCount; day++)
        {
            // Three cards to a row, with row 0 on top: day 1 gives col 0, row 0 and lands at
            // (-250, 300), day 5 gives col 1, row 1 and lands at (0, -40).
            int col = (day - 1) % 3, row = (day - 1) / 3;
            Day(box.Transform, day, new((col - 1) * 250, 300 - row * 340), cardSize);
        }
        Day(box.Transform, UserData.dailyRewardDayCount, new(0, -392), card7Size);

        root.AddComponent<DailyBonusScr>();
        return root;
    }

    private static void Day(Transform box, int day, Vector2 position, Vector2 size)
    {
        var rt = UiKit.Rect("day" + day, box, position, size);
        // All three looks fill the same card and none is switched off here, so they overlap until
        // one is chosen.
        foreach (var look in new[] { Look.Lock, Look.Ready, Look.Unlocked }) LookOf(rt.Transform, look, day);
        rt.GameObject.AddComponent<DailyBonusItemScr>();
    }

    private static void LookOf(Transform day, Look look, int dayNumber)
    {
        bool wide = dayNumber == UserData.dailyRewardDayCount;
        var rt = UiKit.Stretch(look switch { Look.Lock => "lock", Look.Ready => "ready", _ => "unlocked" }, day);
        var card = look switch { Look.Lock => "daily_card_later", Look.Ready => "daily_card_today", _ => "daily_card_taken" };
        // The wide card's art follows from the small one's name: "daily_card_today" becomes
        // "daily_card7_today", so both sets must keep the same endings.
        UiKit.Stretch("card", rt.Transform).Image(UiArt.Sprite(wide ? card.Replace("card_", "card7_") : card));
        LocalizedKit.Label(UiKit.Rect("dayLabel", rt.Transform, PopupKit.Top, PopupKit.Top, UiKit.Centre, new(0, -46), new(Width(wide) - 30, 50)),
            "daily.day", 34, UiKit.Cream, args: dayNumber);

        // A later day's reward is shown dimmed, a taken one a little dimmed (its card carries the tick).
        var iconColor = look switch { Look.Lock => new Color(0.75f, 0.72f, 0.85f, 0.8f), Look.Unlocked => Color.White.WithAlpha(0.7f), _ => Color.White };
        if (wide)
        {
            // Four slots of 140 with gaps of 24 take 632 of the row's 680; a fifth would need 796.
            var slots = UiKit.Rect("reward", rt.Transform, new(0, look == Look.Ready ? -8 : -20), new(680, 160));
            slots.GameObject.AddComponent(new HorizontalRow { spacing = 24 });
            for (int k = 1; k <= DailyBonusItemScr.day7SlotCount; k++)
                Reward(UiKit.Rect("reward" + k, slots.Transform, Vector2.Zero, new(140, 160)).Transform, new(0, 18), 100, iconColor);
        }
        // Today's reward sits higher and a little smaller, so its amount stays inside the face above the claim button.
        else if (look == Look.Ready) Reward(rt.Transform, new(0, 26), 96, iconColor);
        else Reward(rt.Transform, new(0, -2), 104, iconColor);

        // Unlocked has no case because its card, label and reward are all it shows.
        switch (look)
        {
            case Look.Lock:
                UiKit.Rect("lockIcon", rt.Transform, Vector2.One, Vector2.One, UiKit.Centre, new(-30, -96), new(54, 54)).Image(UiArt.Sprite("icon_lock"));
                break;
            case Look.Ready:
                rt.GameObject.AddComponent(new ButtonAnimator { _period = 1.6f, _scaleMult = 1.03f });
                // A full-height button scaled down as a whole: squeezed to the card's height, its rounded ends and
                // its face would be cut and the label would sit low.
                var btn = UiKit.Rect("button", rt.Transform, PopupKit.Bottom, PopupKit.Bottom, UiKit.Centre, new(0, -10), new(300, 124));
                btn.Transform.LocalScale = new Vector3(claimScale, claimScale, 1f);
                UiKit.MakeButton(btn, "btn_primary_normal", "btn_primary_hover", "btn_primary_pressed", "btn_primary_disabled", sliced: true);
                LocalizedKit.ButtonLabel(btn.Transform, "daily.claim", 44, UiKit.Ink);
                break;
        }
    }

    /// <summary>
    /// Shrinks the 300 by 124 claim button to 216 by about 89, which keeps it within the 220 width
    /// of a small card.
    /// </summary>
    private const float claimScale = 0.72f;

    private static float Width(bool wide) => wide ? card7Size.X : cardSize.X;

    /// <summary>An "icon" (a board-atlas picture) with its "txtValue" under it.</summary>
    private static void Reward(Transform owner, Vector2 at, float iconSize, Color iconColor)
    {
        var iconRt = UiKit.Rect("icon", owner, at, new(iconSize, iconSize));
        var image = iconRt.Image(null, iconColor);
        image.PreserveAspect = true;
        iconRt.GameObject.AddComponent(new ImageMe { img = image });
        // The amount's centre lies 24 under the icon's lower edge. For a ready small card, 26 - 48
        // - 24 gives -46, so the 50-high text ends at -71, above the claim button's top at about
        // -105.
        var value = UiKit.Rect("txtValue", owner, at + new Vector2(0, -iconSize * 0.5f - 24), new(150, 50)).Label("", 40, UiKit.Gold);
        value.OutlineColor = UiKit.Shade;
        value.OutlineWidth = 3;
    }
}
