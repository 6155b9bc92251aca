using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Tests.EndToEnd;

/// <summary>
/// The shipped game, started from the splash with the real content, and a player who presses what
/// is on screen: every press is a pointer click at the button's place on the screen, so a button
/// that is hidden, covered or not yet open is not pressed.
/// </summary>
public sealed class Player
{
    public static readonly DateTime Today = new(2026, 4, 14, 18, 30, 0, DateTimeKind.Local);
    public static readonly FileContentSource Content = new(FileContentSource.FindContentRoot());

    public HeadlessHost Host { get; }
    public MemoryKeyValueStore Store { get; }

    /// <param name="record">When given, the run is recorded there as a replay from its first frame.</param>
    public Player(Action<IKeyValueStore>? seed = null, int randomSeed = 1, Stream? record = null, IContentSource? content = null)
    {
        Store = new MemoryKeyValueStore();
        seed?.Invoke(Store);
        Host = new HeadlessHost(new HostOptions { Content = content ?? Content, Store = Store, Clock = new SteppedWallClock(Today), Seed = randomSeed });
        if (record is not null) Host.StartRecording(record);
        GameSetup.Start(Host);
    }

    public string SceneName => Host.Scenes.ActiveScene.Name;

    public bool CurtainOpen => ChangeScreenScr.instance?.GameObject.ActiveSelf == false;

    /// <summary>Waits until the scene is up and its curtain has opened; a new player accepts the consent form on the way.</summary>
    public void ArriveAt(string scene, int frameLimit = 3000)
    {
        Assert.True(Host.RunUntil(() => SceneName == scene && CurtainOpen, frameLimit), $"the game reaches {scene}, not {SceneName}");
        if (Game.Services.Ads.LocalConsent.ShowingForm?.Card?.Find("form/Box/btnAccept") is { } accept) Press(accept);
    }

    public GameObject Find(string path) => Host.Scenes.ActiveScene.Find(path) ?? throw new Xunit.Sdk.XunitException("nothing at " + path);

    /// <summary>The popup on the scene's popup layer with that name, once it has finished opening.</summary>
    public GameObject Popup(string name, double seconds = 3)
    {
        GameObject? found = null;
        var end = Host.Time.UnscaledTimeAsDouble + seconds;
        Host.RunUntil(() => (found = Host.Scenes.ActiveScene.Find("canvasPopup/" + name)) is not null || Host.Time.UnscaledTimeAsDouble > end);
        Assert.True(found is not null, $"the popup {name} opens; on screen: [{string.Join(", ", Popups())}]");
        // The opening animation takes a moment; a player presses once it stands still.
        Host.RunSeconds(0.6);
        return found;
    }

    public List<string> Popups()
    {
        var layer = Host.Scenes.ActiveScene.Find("canvasPopup")?.Transform;
        if (layer is null) return [];
        return [.. Enumerable.Range(0, layer.ChildCount).Select(i => layer.GetChild(i).Name)];
    }

    /// <summary>Clicks where the object is seen on screen; an ad in the way is closed first, as a player would.</summary>
    public void Press(GameObject target)
    {
        if (Game.Services.Ads.AdCardScr.Showing is { } ad && !target.Transform.IsChildOf(ad.Transform))
        {
            Press(ad.GameObject.Find("btnClose")!);
            Host.RunSeconds(0.1);
        }
        var at = Camera.main!.WorldToScreenPoint(target.Transform.Position);
        Host.Click(new Vector2(at.X, at.Y));
    }

    public void Press(GameObject root, string path) =>
        Press(root.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {root.Name}/{path}"));

    /// <summary>Closes a popup with its own close button and waits for it to leave.</summary>
    public void Close(GameObject popup)
    {
        Press(popup, "Box/btnClose");
        Assert.True(Host.RunUntil(() => popup.IsDestroyed, 200), popup.Name + " closes");
    }

    public GameObject MapNode(int level) => Find("mapScroll/nodes/1 (" + level + ")");

    /// <summary>On the map: takes the daily bonus if it opened, presses the node and Play.</summary>
    public void EnterLevel(int level)
    {
        if (Has(Defines.PrefabName.dailyBonus)) TakeDailyBonus();
        Press(MapNode(level));
        var entry = Popup(Defines.PrefabName.selectBooster);
        Assert.Equal(level.ToString(), entry.Find("Box/txtLevel")!.GetComponent<Text>()!.Value);
        Press(entry, "Box/btnPlay");
        ArriveAt(BoardScene.name);
    }

    /// <summary>Presses today's reward, collects what it shows, and closes the calendar.</summary>
    public void TakeDailyBonus()
    {
        var calendar = Popup(Defines.PrefabName.dailyBonus);
        var gold = UserData.me.gold;
        Press(calendar, "Box/day" + UserData.me.currentDailyRewardDay + "/ready/button");
        Assert.True(UserData.me.gold > gold, "today's reward pays gold");
        Assert.False(UserData.me.CanReceiveCurrentReward());
        var rewards = Popup(Defines.PrefabName.fxGetRewardList);
        Press(rewards, "Box/btnCollect");
        Assert.True(Host.RunUntil(() => rewards.IsDestroyed, 200), "the rewards are collected");
        Close(calendar);
    }

    public BoardManager Board => BoardManager.me ?? throw new Xunit.Sdk.XunitException("no board");

    /// <summary>
    /// Lets the board play itself from the level-task popup to the end of the level, pressing the
    /// tutorial's close button on the way; time jumps from deadline to deadline while it plays.
    /// </summary>
    public void AutoPlayToTheEnd()
    {
        Close(Popup(Defines.PrefabName.levelTask));
        Board.gameConfig.isAutoPlay = true;
        while (true)
        {
            Host.SkipToDeadlines = true;
            var stopped = Host.RunUntil(() => Board.gameBoardState is GameBoardState.showingTutorial or GameBoardState.outOfMove
                || Has(Defines.PrefabName.levelWin) || Has(Defines.PrefabName.levelLose), 200_000);
            Host.SkipToDeadlines = false;
            Assert.True(stopped, "the level ends, in state " + Board.gameBoardState);
            if (Board.gameBoardState != GameBoardState.showingTutorial) return;
            Close(Popup(Defines.PrefabName.howToPlay));
        }
    }

    public bool Has(string popup) => Host.Scenes.ActiveScene.Find("canvasPopup/" + popup) is not null;
}
