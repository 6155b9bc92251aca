using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Templates;

/// <summary>The popups at the edges of a level: entry, won, lost, quick purchase and how to play.</summary>
public static class LevelPopupTemplates
{
    private static Text Big(Transform parent, string name, Vector2 pos, Vector2 size, float fontSize, string value = "")
    {
        var text = UiKit.Rect(name, parent, pos, size).Label(value, fontSize, UiKit.Gold);
        text.OutlineColor = UiKit.Shade;
        text.OutlineWidth = 3f;
        return text;
    }

    private static Text Line(Transform parent, string name, Vector2 pos, Vector2 size, string value, float fontSize = 38) =>
        UiKit.Rect(name, parent, pos, size).Label(value, fontSize, UiKit.Ink, FontFace.Text);

    /// <summary>"Prefabs/Popup/selectBooster": the level number, three start-booster slots and play.</summary>
    public static GameObject SelectBooster(Transform? parent)
    {
        var (root, box) = PopupKit.Frame("selectBooster", parent, new(820, 900), "Level");
        Big(box.Transform, "txtLevel", new(0, 280), new(400, 120), 110, "1");
        Line(box.Transform, "hint", new(0, 170), new(640, 60), "Pick boosters to start with");
        (string Icon, string Label)[] arts = [("booster_ui_2ball", "Rockets"), ("booster_ui_randomBomb", "Bomb"), ("booster_ui_rubik", "Rainbow")];
        for (var i = 0; i < 3; i++) BoosterSlot(box.Transform, i, arts[i].Icon, arts[i].Label);
        var play = PopupKit.TextButton("btnPlay", box.Transform, PopupKit.Bottom, new(0, 120), "Play", width: 400);
        UiKit.Rect("icon", play.Transform, new(-140, 4), new(64, 64)).Image(UiArt.Sprite("icon_play"));
        root.AddComponent<SelectBoosterScr>();
        return root;
    }

    private static void BoosterSlot(Transform box, int index, string icon, string label)
    {
        var slot = UiKit.Rect("booster" + (index + 1), box, new(-230 + 230 * index, -10), new(200, 220));
        UiKit.MakeButton(slot, "slot_booster", "slot_booster", "slot_booster", "slot_booster");
        Line(slot.Transform, "label", new(0, -136), new(220, 50), label, 32);

        var locked = UiKit.Stretch("lock", slot.Transform);
        locked.Image(UiArt.Sprite("slot_booster_locked"));
        UiKit.Rect("icon", locked.Transform, new(0, 10), new(90, 90)).Image(UiArt.Sprite("icon_lock"));
        locked.GameObject.SetActive(false);

        var unlocked = UiKit.Stretch("unlocked", slot.Transform);
        UiKit.Rect("icon", unlocked.Transform, new(0, 14), new(140, 140)).Image(BoardArt.Sprite(icon)).PreserveAspect = true;
        var quantity = UiKit.Rect("quantity", unlocked.Transform, new(66, -70), new(70, 70));
        quantity.Image(UiArt.Sprite("badge_count"));
        UiKit.TextChild(quantity.Transform, "0", 36);
        UiKit.Rect("stick", unlocked.Transform, new(66, -70), new(80, 80)).Image(UiArt.Sprite("icon_tick")).GameObject.SetActive(false);
        unlocked.GameObject.SetActive(false);

        slot.GameObject.AddComponent<SelectBoosterItemScr>();
    }

    /// <summary>"Prefabs/Popup/levelWin": the score, three stars with their shine, continue.</summary>
    public static GameObject LevelWin(Transform? parent)
    {
        var (root, box) = PopupKit.Frame("levelWin", parent, new(820, 860), null);
        Ribbon(box.Transform, "ribbon_win", "Level complete!");
        for (var i = 1; i <= 3; i++)
        {
            var big = i == 2;
            var star = UiKit.Rect("star" + i, box.Transform, new(-220 + 220 * (i - 1), big ? 190 : 160), big ? new(200, 200) : new(160, 160));
            star.Image(BoardArt.Sprite("starEmpty")).PreserveAspect = true;
            var shine = UiKit.Rect("StarShine", star.Transform, Vector2.Zero, big ? new(300, 300) : new(240, 240));
            shine.Image(UiArt.Sprite("star_shine"), UiKit.Gold.WithAlpha(0.8f));
            shine.Transform.SetAsFirstSibling();
            shine.GameObject.AddComponent(new Ui.RotationScript { _speed = new Vector3(0, 0, 40f), _targets = [shine.GameObject] });
            shine.GameObject.SetActive(false);
        }
        Score(box.Transform);
        PopupKit.TextButton("btnContinue", box.Transform, PopupKit.Bottom, new(0, 120), "Continue", width: 420);
        root.AddComponent<LevelWinScr>();
        return root;
    }

    /// <summary>"Prefabs/Popup/levelLose": the score and retry.</summary>
    public static GameObject LevelLose(Transform? parent)
    {
        var (root, box) = PopupKit.Frame("levelLose", parent, new(820, 760), null);
        Ribbon(box.Transform, "ribbon_lose", "Out of luck");
        Line(box.Transform, "text", new(0, 170), new(640, 110), "The goals were not reached this time.\nTry again!");
        Score(box.Transform);
        var retry = PopupKit.TextButton("btnRetry", box.Transform, PopupKit.Bottom, new(0, 120), "Retry", width: 420);
        UiKit.Rect("icon", retry.Transform, new(-150, 4), new(60, 60)).Image(UiArt.Sprite("icon_retry"));
        root.AddComponent<LevelLoseScr>();
        return root;
    }

    private static void Ribbon(Transform box, string sprite, string title)
    {
        var ribbon = UiKit.Rect("BgTitle", box, PopupKit.Top, PopupKit.Top, UiKit.Centre, new(0, -10), new(700, 160));
        ribbon.Image(UiArt.Sprite(sprite), sliced: true);
        UiKit.TextChild(ribbon.Transform, title, 56);
    }

    private static void Score(Transform box)
    {
        var score = UiKit.Rect("scoreContainer", box, new(0, -30), new(520, 130));
        score.Image(UiArt.Sprite("plate_row"), sliced: true);
        Line(score.Transform, "caption", new(0, 34), new(300, 44), "Score", 32);
        Big(score.Transform, "value", new(0, -18), new(480, 76), 64, "0");
    }

    /// <summary>"Prefabs/Popup/fastBuyBooster": one booster's art and its price on the buy button.</summary>
    public static GameObject FastBuyBooster(Transform? parent)
    {
        var (root, box) = PopupKit.Frame("fastBuyBooster", parent, new(760, 720), "Out of boosters");
        GameObject Art(string name, string sprite, string text)
        {
            var art = UiKit.Rect(name, box.Transform, new(0, 80), new(600, 360)).GameObject;
            UiKit.Rect("rays", art.Transform, new(0, 40), new(320, 320)).Image(UiArt.Sprite("fx_reward_rays"), UiKit.Gold.WithAlpha(0.5f));
            UiKit.Rect("icon", art.Transform, new(0, 40), new(200, 200)).Image(BoardArt.Sprite(sprite)).PreserveAspect = true;
            Line(art.Transform, "text", new(0, -140), new(600, 60), text);
            art.SetActive(false);
            return art;
        }
        var hammer = Art("hammer", "booster_ui_hammer", "3 hammers: smash any one tile");
        var cross = Art("cross", "booster_ui_cross", "3 crosses: clear a row and a column");
        var rubik = Art("rubik", "booster_ui_rubik", "3 rainbow orbs: clear one colour");
        var buy = PopupKit.TextButton("btnBuy", box.Transform, PopupKit.Bottom, new(0, 120), "0", width: 380);
        var label = buy.GameObject.Find("Text")!.GetComponent<Text>()!;
        label.Transform.LocalPosition = label.Transform.LocalPosition with { X = 30 };
        UiKit.Rect("coin", buy.Transform, new(-110, 4), new(64, 64)).Image(BoardArt.Sprite("coin_1")).PreserveAspect = true;
        root.AddComponent(new FastBuyBoosterScr { goHammber = hammer, goCross = cross, goRubik = rubik });
        return root;
    }

    /// <summary>The pages of how to play, each a picture and what it teaches.</summary>
    public static readonly (string Picture, string Title, string Text)[] howToPlayPages =
    [
        ("howto_page1", "Swap to match", "Drag a tile onto its neighbour. Line up three or more of one kind and they burst."),
        ("howto_page2", "Make boosters", "Match four for a rocket, five in an L or T for a bomb, five in a row for the rainbow orb."),
        ("howto_page3", "Reach the goals", "Collect what the goals ask before the moves run out. More points, more stars."),
    ];

    /// <summary>"Prefabs/Popup/howToPlay": its pages, previous and next.</summary>
    public static GameObject HowToPlay(Transform? parent)
    {
        var (root, box) = PopupKit.Frame("howToPlay", parent, new(860, 1060), "How to play");
        var pages = new List<GameObject>();
        for (var i = 0; i < howToPlayPages.Length; i++)
        {
            var (picture, title, text) = howToPlayPages[i];
            var page = UiKit.Rect("page" + (i + 1), box.Transform, new(0, 20), new(740, 820));
            UiKit.Rect("picture", page.Transform, new(0, 110), new(620, 500)).Image(UiArt.Sprite(picture)).PreserveAspect = true;
            Big(page.Transform, "title", new(0, -190), new(700, 70), 52, title);
            Line(page.Transform, "text", new(0, -290), new(700, 130), text);
            page.GameObject.SetActive(i == 0);
            pages.Add(page.GameObject);
        }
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
        var button = UiKit.MakeButton(rt, "btn_round", "btn_round", "btn_round_pressed", "btn_round");
        UiKit.Rect("icon", rt.Transform, Vector2.Zero, new(70, 70)).Image(UiArt.Sprite(icon));
        return button;
    }
}
