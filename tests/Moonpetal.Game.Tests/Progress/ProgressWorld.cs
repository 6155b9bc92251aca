using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Tests.Progress;

/// <summary>
/// A game on the shipped content with a scene that has a popup layer, a store the test may seed
/// first and a clock the test moves. <see cref="Restart"/> starts the game again on the same store.
/// </summary>
public sealed class ProgressWorld
{
    public static readonly DateTime Morning = new(2026, 3, 5, 9, 0, 0, DateTimeKind.Local);
    public static readonly FileContentSource ShippedContent = new(FileContentSource.FindContentRoot());

    private readonly IContentSource content;

    public ProgressWorld(Action<IKeyValueStore>? seed = null, DateTime? now = null, IContentSource? content = null)
    {
        this.content = content ?? ShippedContent;
        Clock = new SteppedWallClock(now ?? Morning);
        seed?.Invoke(Store);
        Restart();
    }

    public MemoryKeyValueStore Store { get; } = new();
    public SteppedWallClock Clock { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public List<LogEntry> Logs { get; private set; } = null!;

    public UserData Profile => UserData.me;
    public Transform Popups => GameConfig.me.tfPopup!;
    public IEnumerable<string> Errors => Logs.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    public void Restart()
    {
        Host = new HeadlessHost(new HostOptions { Content = content, Clock = Clock, Store = Store });
        Logs = Host.Logger.Capture();
        GameSetup.Install(Host);
        Host.Scenes.Register("Progress", scene =>
        {
            SceneKit.Camera(Defines.dCamera2dSize);
            SceneKit.Config(out _);
        });
        Host.Scenes.LoadScene("Progress");
        Host.RunFrames(1);
        _ = AtlasManager.me;
    }

    /// <summary>Runs past a popup's close, so it is gone and its callback has run.</summary>
    public void RunPastClose() => Host.RunSeconds(0.6);

    public static void Click(GameObject root, string path)
    {
        var button = root.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException("No button at " + path);
        Assert.True(button.IsInteractable() && button.GameObject.ActiveInHierarchy, path + " can not be pressed");
        button.OnClick.Invoke();
    }

    public static string TextAt(GameObject root, string path) =>
        (root.Find(path) ?? throw new InvalidOperationException("Nothing at " + path)).GetComponent<Text>()!.Value;

    public static bool Shown(GameObject root, string path) => root.Find(path)?.ActiveInHierarchy == true;

    /// <summary>Opens the settings, daily bonus, achievements and wheel popups at once.</summary>
    public (GameObject Setting, GameObject Daily) OpenEveryPopup()
    {
        var setting = SettingScr.OpenMeAsPopup(Popups)!.GameObject;
        var daily = DailyBonusScr.OpenMeAsPopup(Popups, null)!.GameObject;
        AchievementScr.ShowAchievement(Popups, null);
        TurnTableScr.ShowTurnTable(Popups, null, null);
        Host.RunFrames(1);
        return (setting, daily);
    }

    /// <summary>The popups open on the layer, by root name.</summary>
    public IEnumerable<string> OpenPopups()
    {
        for (int i = 0; i < Popups.ChildCount; i++)
            if (Popups.GetChild(i).GameObject.IsAlive()) yield return Popups.GetChild(i).Name;
    }
}
