/*
 * Builds the popups shown around a level: booster choice, win, lose, quick purchase and how to
 * play. Each public method makes a frame, hangs named children on its box, adds the screen script
 * to the root and returns the root, while the private helpers supply the shared pieces. Slot
 * looks, star shines and booster art are built complete but switched off. How to play differs: its
 * first page starts visible and its arrows are wired here.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services.Localization;

namespace Moonpetal.Game.Templates;

/// <summary>The popups at the edges of a level: entry, won, lost, quick purchase and how to play.</summary>
public static class LevelPopupTemplates
{
    /// <summary>
    /// Gives plain gold text with a dark outline; a caller that wants translated text calls
    /// Localize on the result.
    /// </summary>
    private static Text Big(Transform parent, string name, Vector2 pos, Vector2 size, float fontSize, string value = "")
    {
        var text = UiKit.Rect(name, parent, pos, size).Label(value, fontSize, UiKit.Gold);
        text.OutlineColor = UiKit.Shade;
        text.OutlineWidth = 3f;
        return text;
    }

    /// <summary>A line of reading text, cream on the popup's violet.</summary>
    private static Text Line(Transform parent, string name, Vector2 pos, Vector2 size, string key, float fontSize = 38) =>
        LocalizedKit.Label(UiKit.Rect(name, parent, pos, size), key, fontSize, UiKit.Cream, FontFace.Text);

    /// <summary>"Prefabs/Popup/selectBooster": the level number, three start-booster slots and play.</summary>
    public static GameObject SelectBooster(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("selectBooster", parent, new(820, 900), "common.level");
        Big(box.Transform, "txtLevel", new(0, 280), new(400, 120), 110, "1");
        Line(box.Transform, "hint", new(0, 170), new(640, 60), "level.hint");
        (string Icon, string Label)[] arts = [("booster_ui_2ball", "level.rockets"), ("booster_ui_randomBomb", "level.bomb"), ("booster_ui_rubik", "level.rainbow")];
        // The index ties each picture and label to SelectBoosterScr.slots, which BoosterSlot reads
        // for the unlock level, so both lists must keep the same order.
        for (var i = 0; i < 3; i++) BoosterSlot(box.Transform, i, arts[i].Icon, arts[i].Label);
        var play = LocalizedKit.TextButton("btnPlay", box.Transform, PopupKit.Bottom, new(0, 120), "level.play", width: 400);
        UiKit.Rect("icon", play.Transform, new(-140, 4), new(64, 64)).Image(UiArt.Sprite("icon_play"));
        root.AddComponent<SelectBoosterScr>();
        return root;
    }

    private static void BoosterSlot(Transform box, int index, string icon, string label)
    {
        // Index 0, 1 and 2 give x -230, 0 and 230; slots 200 wide leave gaps of 30.
        var slot = UiKit.Rect("booster" + (index + 1), box, new(-230 + 230 * index, -10), new(200, 220));
        // One picture serves all four button states, so the plate looks the same when hovered or
        // pressed.
        UiKit.MakeButton(slot, "slot_booster", "slot_booster", "slot_booster", "slot_booster");
        Line(slot.Transform, "label", new(0, -136), new(220, 50), label, 32);

        // The lock and unlocked looks fill the same slot and both start switched off, so one has
        // to be turned on before the slot shows more than its plate and label.
        var locked = UiKit.Stretch("lock", slot.Transform);
        locked.Image(UiArt.Sprite("slot_booster_locked"));
        UiKit.Rect("icon", locked.Transform, new(0, 10), new(90, 90)).Image(UiArt.Sprite("icon_lock"));
        // A locked slot says when it opens: the level after the last one it stays locked at.
        var opensAt = SelectBoosterItemScr.LockedUpTo(SelectBoosterScr.slots[index].Type) + 1;
        var tag = UiKit.Rect("opensAt", locked.Transform, new(0, -86), new(170, 52));
        tag.Image(UiArt.Sprite("plate_pill"), sliced: true);
        // The number is fixed when the popup is built: a slot that stays locked up to level 4
        // reads 5.
        LocalizedKit.Label(UiKit.Rect("Text", tag.Transform, Vector2.Zero, new(150, 44)), "level.opensAt", 30, UiKit.Gold, FontFace.TextBold, args: opensAt);
        locked.GameObject.SetActive(false);

        var unlocked = UiKit.Stretch("unlocked", slot.Transform);
        UiKit.Rect("icon", unlocked.Transform, new(0, 14), new(140, 140)).Image(BoardArt.Sprite(icon)).PreserveAspect = true;
        var quantity = UiKit.Rect("quantity", unlocked.Transform, new(66, -70), new(70, 70));
        quantity.Image(UiArt.Sprite("badge_count"));
        UiKit.TextChild(quantity.Transform, "0", 36);
        // The tick shares the count badge's centre and is larger, 80 against 70, so it covers the
        // badge once switched on.
        UiKit.Rect("stick", unlocked.Transform, new(66, -70), new(80, 80)).Image(UiArt.Sprite("icon_tick")).GameObject.SetActive(false);
        unlocked.GameObject.SetActive(false);

        slot.GameObject.AddComponent<SelectBoosterItemScr>();
    }

    /// <summary>"Prefabs/Popup/levelWin": the score, three stars with their shine, continue.</summary>
    public static GameObject LevelWin(Transform? parent)
    {
        // No frame title, as the ribbon carries it.
        var (root, box) = PopupKit.Frame("levelWin", parent, new(820, 860), null);
        Ribbon(box.Transform, "ribbon_win", "win.title");
        for (var i = 1; i <= 3; i++)
        {
            var big = i == 2;
            // The middle star is larger and 30 higher. At x 0 it reaches 100 to each side and its
            // neighbours start at 140, which leaves 40 between them.
            var star = UiKit.Rect("star" + i, box.Transform, new(-220 + 220 * (i - 1), big ? 190 : 160), big ? new(200, 200) : new(160, 160));
            star.Image(BoardArt.Sprite("starEmpty")).PreserveAspect = true;
            // The shine is one and a half times its star, 300 to 200 or 240 to 160, so its rim
            // shows around it.
            var shine = UiKit.Rect("StarShine", star.Transform, Vector2.Zero, big ? new(300, 300) : new(240, 240));
            shine.Image(UiArt.Sprite("star_shine"), UiKit.Gold.WithAlpha(0.8f));
            shine.Transform.SetAsFirstSibling();
            // Only z is set, so the shine turns flat in the plane of the screen; it is its own
            // target.
            shine.GameObject.AddComponent(new Ui.RotationScript { _speed = new Vector3(0, 0, 40f), _targets = [shine.GameObject] });
            shine.GameObject.SetActive(false);
        }
        Score(box.Transform);
        LocalizedKit.TextButton("btnContinue", box.Transform, PopupKit.Bottom, new(0, 120), "win.continue", width: 420);
        root.AddComponent<LevelWinScr>();
        return root;
    }

    /// <summary>"Prefabs/Popup/levelLose": the score and retry.</summary>
    public static GameObject LevelLose(Transform? parent)
    {
        var (root, box) = PopupKit.Frame("levelLose", parent, new(820, 760), null);
        Ribbon(box.Transform, "ribbon_lose", "lose.title");
        Line(box.Transform, "text", new(0, 170), new(640, 110), "lose.text");
        Score(box.Transform);
        var retry = LocalizedKit.TextButton("btnRetry", box.Transform, PopupKit.Bottom, new(0, 120), "lose.retry", width: 420);
        UiKit.Rect("icon", retry.Transform, new(-150, 4), new(60, 60)).Image(UiArt.Sprite("icon_retry"));
        root.AddComponent<LevelLoseScr>();
        return root;
    }

    private static void Ribbon(Transform box, string sprite, string titleKey)
    {
        // The ribbon hangs on the frame's top edge with its centre 10 below it, so of its 160
        // height 70 stand out above and 90 lie inside.
        var ribbon = UiKit.Rect("BgTitle", box, PopupKit.Top, PopupKit.Top, UiKit.Centre, new(0, -10), new(700, 160));
        ribbon.Image(UiArt.Sprite(sprite), sliced: true);
        PopupKit.RibbonTitle(ribbon, "", 56).Localize(titleKey);
    }

    /// <summary>
    /// Win and lose share this plate, so a change to the names "scoreContainer" or "value" reaches
    /// both popups.
    /// </summary>
    private static void Score(Transform box)
    {
        var score = UiKit.Rect("scoreContainer", box, new(0, -30), new(520, 130));
        score.Image(UiArt.Sprite("plate_row"), sliced: true);
        Line(score.Transform, "caption", new(0, 34), new(300, 44), "common.score", 32);
        Big(score.Transform, "value", new(0, -18), new(480, 76), 64, "0");
    }

    /// <summary>"Prefabs/Popup/fastBuyBooster": one booster's art and its price on the buy button.</summary>
    public static GameObject FastBuyBooster(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("fastBuyBooster", parent, new(760, 720), "fastBuy.title");
        // The name serves twice, as the object's name and as the end of its text key: "hammer"
        // gives "fastBuy.hammer", so renaming an art also needs a matching key. The three arts lie
        // in the same place and start hidden; showing two would overlap them.
        GameObject Art(string name, string sprite)
        {
            var art = UiKit.Rect(name, box.Transform, new(0, 80), new(600, 360)).GameObject;
            UiKit.Rect("rays", art.Transform, new(0, 40), new(320, 320)).Image(UiArt.Sprite("fx_reward_rays"), UiKit.Gold.WithAlpha(0.5f));
            UiKit.Rect("icon", art.Transform, new(0, 40), new(200, 200)).Image(BoardArt.Sprite(sprite)).PreserveAspect = true;
            Line(art.Transform, "text", new(0, -140), new(600, 60), "fastBuy." + name);
            art.SetActive(false);
            return art;
        }
        var hammer = Art("hammer", "booster_ui_hammer");
        var cross = Art("cross", "booster_ui_cross");
        var rubik = Art("rubik", "booster_ui_rubik");
        var buy = PopupKit.TextButton("btnBuy", box.Transform, PopupKit.Bottom, new(0, 120), "0", width: 380);
        // Relies on TextButton making a child called "Text" with a Text component; the ! only
        // silences the compiler, and a missing one throws a NullReferenceException.
        var label = buy.GameObject.Find("Text")!.GetComponent<Text>()!;
        // Moves the price right to clear the coin, which spans x -142 to -78; y and z stay as they
        // were.
        label.Transform.LocalPosition = label.Transform.LocalPosition with { X = 30 };
        UiKit.Rect("coin", buy.Transform, new(-110, 4), new(64, 64)).Image(BoardArt.Sprite("coin_1")).PreserveAspect = true;
        root.AddComponent(new FastBuyBoosterScr { goHammber = hammer, goCross = cross, goRubik = rubik });
        return root;
    }

    /// <summary>The pages of how to play: a picture, and the keys of its title and of what it teaches.</summary>
    public static readonly (string Picture, string TitleKey, string TextKey)[] howToPlayPages =
    [
        ("howto_page1", "howToPlay.swap.title", "howToPlay.swap.text"),
        ("howto_page2", "howToPlay.boosters.title", "howToPlay.boosters.text"),
        ("howto_page3", "howToPlay.goals.title", "howToPlay.goals.text"),
    ];

    /// <summary>"Prefabs/Popup/howToPlay": its pages, previous and next.</summary>
    public static GameObject HowToPlay(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("howToPlay", parent, new(860, 1060), "howToPlay.title");
        var pages = new List<GameObject>();
        for (var i = 0; i < howToPlayPages.Length; i++)
        {
            var (picture, title, text) = howToPlayPages[i];
            var page = UiKit.Rect("page" + (i + 1), box.Transform, new(0, 20), new(740, 820));
            UiKit.Rect("picture", page.Transform, new(0, 110), new(620, 500)).Image(UiArt.Sprite(picture)).PreserveAspect = true;
            Big(page.Transform, "title", new(0, -190), new(700, 70), 52).Localize(title);
            Line(page.Transform, "text", new(0, -290), new(700, 130), text);
            // Pages lie on top of each other, so only the first one is left active.
            page.GameObject.SetActive(i == 0);
            pages.Add(page.GameObject);
        }
        // The script has to exist before the arrows are wired, because their listeners are its own
        // methods.
        var scr = root.AddComponent(new HowToPlayScr { sprites = pages });
        scr.btnPrev = Arrow(box.Transform, "btnPrev", "icon_arrow_left", -300);
        scr.btnNext = Arrow(box.Transform, "btnNext", "icon_arrow_right", 300);
        scr.btnPrev.OnClick.AddListener(scr.OnPrevClick);
        scr.btnNext.OnClick.AddListener(scr.OnNextClick);
        return root;
    }

    private static Button Arrow(Transform box, string name, string icon, float x)
    {
        var rt = UiKit.Rect(name, box, PopupKit.Bottom, PopupKit.Bottom, UiKit.Centre, new(x, 100), new(120, 120));
        // Normal, hover and disabled share one plate; only pressing changes it.
        var button = UiKit.MakeButton(rt, "btn_round", "btn_round", "btn_round_pressed", "btn_round");
        UiKit.Rect("icon", rt.Transform, Vector2.Zero, new(70, 70)).Image(UiArt.Sprite(icon));
        return button;
    }
}
