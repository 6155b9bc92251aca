using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;

namespace Moonpetal.Game.Templates;

/// <summary>The popups the board opens during play: the level task, pause, leave confirmation, rating and out of moves.</summary>
public static class BoardPopupTemplates
{
    private static Text Line(Transform parent, string name, Vector2 pos, Vector2 size, string key, float fontSize = 40) =>
        LocalizedKit.Label(UiKit.Rect(name, parent, pos, size), key, fontSize, UiKit.Cream, FontFace.Text);

    /// <summary>"Prefabs/Popup/levelTask": what the level asks for; closing it starts the level.</summary>
    public static GameObject LevelTask(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("levelTask", parent, new(780, 700), "levelTask.title");
        // The text and the goals are only ever read by the player: a host that draws nothing goes without them.
        if (!Engine.Hosting.GameHost.Current.DrawsNothing)
        {
            Line(box.Transform, "text", new(0, 160), new(620, 110), "levelTask.text");
            // The goals in the slots the board shows them in; the board fills as many as the level has.
            var goals = UiKit.Rect("goals", box.Transform, new(0, 0), new(640, 128));
            goals.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
            goals.GameObject.AddComponent(new Ui.HorizontalRow { spacing = 24 });
            for (var i = 0; i < Level.LevelValidator.MaxGoals; i++) BoardTemplates.GoalSlot(goals.Transform, i);
        }
        var go = LocalizedKit.TextButton("btnPlay", box.Transform, PopupKit.Bottom, new(0, 110), "levelTask.go", width: 380);
        go.OnClick.AddListener(() => root.GetComponent<Screens.PopupScr>()?.Close());
        return root;
    }

    /// <summary>"Prefabs/Popup/levelPause": music and sound switches, help, quit and retry.</summary>
    public static GameObject LevelPause(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("levelPause", parent, new(780, 780), "pause.title");
        // A banner while the game stands still; it goes with the popup, so it never covers a button in play.
        root.AddComponent(new Services.Ads.BannerAdView { _adPosition = Services.Ads.AdPosition.Bottom, _fullWidth = true });
        Toggle(box.Transform, "btnMusic", new(-170, 150), "setting.music");
        Toggle(box.Transform, "btnSound", new(170, 150), "setting.sound");
        var help = LocalizedKit.TextButton("btnHelp", box.Transform, UiKit.Centre, new(0, -40), "howToPlay.title", primary: false, width: 460);
        UiKit.Rect("icon", help.Transform, new(-190, 4), new(60, 60)).Image(UiArt.Sprite("icon_help"));
        // Wide enough that "Rejouer" and "Beenden" keep clear of their icons.
        var quit = LocalizedKit.TextButton("btnQuit", box.Transform, PopupKit.Bottom, new(-178, 130), "pause.quit", primary: false, width: 320);
        UiKit.Rect("icon", quit.Transform, new(-122, 4), new(52, 52)).Image(UiArt.Sprite("icon_quit"));
        var retry = LocalizedKit.TextButton("btnRetry", box.Transform, PopupKit.Bottom, new(178, 130), "lose.retry", width: 320);
        UiKit.Rect("icon", retry.Transform, new(-122, 4), new(52, 52)).Image(UiArt.Sprite("icon_retry"));
        return root;
    }

    private static void Toggle(Transform box, string name, Vector2 pos, string caption)
    {
        var rt = UiKit.Rect(name, box, pos, new(280, 220));
        UiKit.MakeButton(rt, "slot_booster", "slot_booster", "slot_booster", "slot_booster");
        // The icons are board-atlas pictures, set by the board when the popup opens; none is drawn until then.
        var icon = UiKit.Rect("Icon", rt.Transform, new(0, 42), new(96, 96)).Image(null);
        icon.PreserveAspect = true;
        icon.Enabled = false;
        Line(rt.Transform, "caption", new(0, -28), new(240, 40), caption, 30);
        // The switch's state is written by the board when the popup opens; it stays inside the ring.
        UiKit.Rect("Text", rt.Transform, new(0, -66), new(180, 40)).Label("", 30, UiKit.Gold);
    }

    /// <summary>"Prefabs/Popup/confirmLeave": leaving loses the level's progress.</summary>
    public static GameObject ConfirmLeave(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("confirmLeave", parent, new(780, 600), "confirmLeave.title");
        Line(box.Transform, "text", new(0, 60), new(620, 180), "confirmLeave.text");
        LocalizedKit.TextButton("btnQuit", box.Transform, PopupKit.Bottom, new(-175, 120), "pause.quit", primary: false, width: 300);
        LocalizedKit.TextButton("btnRetry", box.Transform, PopupKit.Bottom, new(175, 120), "lose.retry", width: 300);
        return root;
    }

    /// <summary>"Prefabs/Popup/rateGame": one star or five.</summary>
    public static GameObject RateGame(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("rateGame", parent, new(780, 640), "rate.title");
        Line(box.Transform, "text", new(0, 90), new(620, 160), "rate.text");
        Stars(PopupKit.TextButton("btn1Star", box.Transform, PopupKit.Bottom, new(-175, 130), "", primary: false, width: 300).Transform, 1);
        Stars(PopupKit.TextButton("btn5Star", box.Transform, PopupKit.Bottom, new(175, 130), "", width: 300).Transform, 5);
        return root;
    }

    private static void Stars(Transform button, int count)
    {
        for (var i = 0; i < count; i++)
            UiKit.Rect("star" + i, button, new(-26 * (count - 1) + 52 * i, 4), new(50, 50)).Image(BoardArt.Sprite("star")).PreserveAspect = true;
    }

    /// <summary>"Prefabs/Popup/outOfMove": five more moves for gold, or a video for gold.</summary>
    public static GameObject OutOfMove(Transform? parent)
    {
        var (root, box) = LocalizedKit.Frame("outOfMove", parent, new(800, 800), "outOfMove.title");
        Line(box.Transform, "text", new(0, 185), new(640, 120), "outOfMove.text");
        UiKit.Rect("badge", box.Transform, new(0, 45), new(200, 160)).Image(UiArt.Sprite("moves_plus5")).PreserveAspect = true;
        // The price is written by the board from the shop's prices.
        var buy = PopupKit.TextButton("btnBuyMove", box.Transform, PopupKit.Bottom, new(0, 272), "", width: 380);
        UiKit.Rect("coin", buy.Transform, new(-110, 4), new(64, 64)).Image(BoardArt.Sprite("coin_2")).PreserveAspect = true;
        var video = LocalizedKit.TextButton("btnWatchVideo", box.Transform, PopupKit.Bottom, new(0, 132), "outOfMove.freeGold", primary: false, width: 380);
        UiKit.Rect("icon", video.Transform, new(-140, 4), new(60, 60)).Image(UiArt.Sprite("icon_play"));
        return root;
    }
}
