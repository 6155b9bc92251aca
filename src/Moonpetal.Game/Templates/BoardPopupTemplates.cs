using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;

namespace Moonpetal.Game.Templates;

/// <summary>The popups the board opens during play: the level task, pause, leave confirmation, rating and out of moves.</summary>
public static class BoardPopupTemplates
{
    private static Text Line(Transform parent, string name, Vector2 pos, Vector2 size, string value, float fontSize = 40) =>
        UiKit.Rect(name, parent, pos, size).Label(value, fontSize, UiKit.Cream, FontFace.Text);

    /// <summary>"Prefabs/Popup/levelTask": what the level asks for; closing it starts the level.</summary>
    public static GameObject LevelTask(Transform? parent)
    {
        var (root, box) = PopupKit.Frame("levelTask", parent, new(780, 620), "Your task");
        Line(box.Transform, "text", new(0, 60), new(620, 200), "Reach every goal above the board before your moves run out.");
        var go = PopupKit.TextButton("btnPlay", box.Transform, PopupKit.Bottom, new(0, 110), "Let's go", width: 380);
        go.OnClick.AddListener(() => root.GetComponent<Screens.PopupScr>()?.Close());
        return root;
    }

    /// <summary>"Prefabs/Popup/levelPause": music and sound switches, help, quit and retry.</summary>
    public static GameObject LevelPause(Transform? parent)
    {
        var (root, box) = PopupKit.Frame("levelPause", parent, new(780, 860), "Paused");
        Toggle(box.Transform, "btnMusic", new(-170, 190), "Music");
        Toggle(box.Transform, "btnSound", new(170, 190), "Sound");
        var help = PopupKit.TextButton("btnHelp", box.Transform, UiKit.Centre, new(0, 10), "How to play", primary: false, width: 460);
        UiKit.Rect("icon", help.Transform, new(-190, 4), new(60, 60)).Image(UiArt.Sprite("icon_help"));
        var quit = PopupKit.TextButton("btnQuit", box.Transform, PopupKit.Bottom, new(-175, 130), "Quit", primary: false, width: 300);
        UiKit.Rect("icon", quit.Transform, new(-105, 4), new(56, 56)).Image(UiArt.Sprite("icon_quit"));
        var retry = PopupKit.TextButton("btnRetry", box.Transform, PopupKit.Bottom, new(175, 130), "Retry", width: 300);
        UiKit.Rect("icon", retry.Transform, new(-105, 4), new(56, 56)).Image(UiArt.Sprite("icon_retry"));
        return root;
    }

    private static void Toggle(Transform box, string name, Vector2 pos, string caption)
    {
        var rt = UiKit.Rect(name, box, pos, new(280, 220));
        UiKit.MakeButton(rt, "slot_booster", "slot_booster", "slot_booster", "slot_booster");
        UiKit.Rect("Icon", rt.Transform, new(0, 30), new(110, 110)).Image(null).PreserveAspect = true;
        Line(rt.Transform, "caption", new(0, -62), new(260, 44), caption, 32);
        UiKit.Rect("Text", rt.Transform, new(0, -100), new(200, 44)).Label("ON", 34, UiKit.Gold);
    }

    /// <summary>"Prefabs/Popup/confirmLeave": leaving loses the level's progress.</summary>
    public static GameObject ConfirmLeave(Transform? parent)
    {
        var (root, box) = PopupKit.Frame("confirmLeave", parent, new(780, 600), "Leave level?");
        Line(box.Transform, "text", new(0, 60), new(620, 180), "You will lose your progress in this level.");
        PopupKit.TextButton("btnQuit", box.Transform, PopupKit.Bottom, new(-175, 120), "Quit", primary: false, width: 300);
        PopupKit.TextButton("btnRetry", box.Transform, PopupKit.Bottom, new(175, 120), "Retry", width: 300);
        return root;
    }

    /// <summary>"Prefabs/Popup/rateGame": one star or five.</summary>
    public static GameObject RateGame(Transform? parent)
    {
        var (root, box) = PopupKit.Frame("rateGame", parent, new(780, 640), "Enjoying the game?");
        Line(box.Transform, "text", new(0, 90), new(620, 160), "Tell us how you like Moonpetal Quest.");
        Stars(PopupKit.TextButton("btn1Star", box.Transform, PopupKit.Bottom, new(-175, 130), "", primary: false, width: 300).Transform, 1);
        Stars(PopupKit.TextButton("btn5Star", box.Transform, PopupKit.Bottom, new(175, 130), "", width: 300).Transform, 5);
        return root;
    }

    private static void Stars(Transform button, int count)
    {
        for (var i = 0; i < count; i++)
            UiKit.Rect("star" + i, button, new(-26 * (count - 1) + 52 * i, 4), new(50, 50)).Image(BoardArt.Sprite("starFull")).PreserveAspect = true;
    }

    /// <summary>"Prefabs/Popup/outOfMove": five more moves for gold, or a video for gold.</summary>
    public static GameObject OutOfMove(Transform? parent)
    {
        var (root, box) = PopupKit.Frame("outOfMove", parent, new(800, 760), "Out of moves");
        Line(box.Transform, "text", new(0, 170), new(640, 120), "Keep playing with 5 more moves?");
        UiKit.Rect("badge", box.Transform, new(0, 30), new(200, 160)).Image(UiArt.Sprite("badge_plus5")).PreserveAspect = true;
        var buy = PopupKit.TextButton("btnBuyMove", box.Transform, PopupKit.Bottom, new(0, 250), "90", width: 380);
        UiKit.Rect("coin", buy.Transform, new(-110, 4), new(64, 64)).Image(BoardArt.Sprite("coin_2")).PreserveAspect = true;
        var video = PopupKit.TextButton("btnWatchVideo", box.Transform, PopupKit.Bottom, new(0, 110), "Free gold", primary: false, width: 380);
        UiKit.Rect("icon", video.Transform, new(-140, 4), new(60, 60)).Image(UiArt.Sprite("icon_play"));
        return root;
    }
}
