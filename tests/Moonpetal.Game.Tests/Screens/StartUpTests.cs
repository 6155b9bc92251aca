/*
 * Runs the game's start-up on a headless host, from the splash scene to the map, and checks what
 * holds it, what ends it early and what stops it. Most tests go through Launch, which installs the
 * game, optionally swaps the splash's service list, and loads the splash scene; the test then
 * advances time or input itself. WatchLoadingLine samples the loading text while time runs. The
 * last two tests set up their own host, because they start from another scene or from a requested
 * level.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Tests.Screens;

public class StartUpTests
{
    /// <summary>A game started as the platform starts it, with its service list replaced when given.</summary>
    private static HeadlessHost Launch(string[]? services = null, Action<HeadlessHost>? extra = null, bool titleSeen = false)
    {
        var host = new HeadlessHost();
        // Written before the splash scene is loaded, so the splash finds the mark already in the
        // store.
        if (titleSeen) host.Store.SetInt(SplashScr.titleSeenKey, 1);
        GameSetup.Install(host);
        extra?.Invoke(host);
        if (services is not null)
        {
            // Registers the splash scene under its own name again, after Install and before
            // LoadScene, so that the load builds the normal scene and then replaces the list. An
            // empty array means no services, while null leaves the list as built.
            host.Scenes.Register(SplashScene.name, scene =>
            {
                SplashScene.Build(scene);
                scene.Find("SplashScr")!.GetComponent<SplashScr>()!.lstSingletonPrefabName = [.. services];
            });
        }
        host.Scenes.LoadScene(SplashScene.name);
        return host;
    }

    /// <summary>
    /// Returns the loading texts in the order they appeared, one entry per change: a text that
    /// stays for ten samples is listed once. Empty text is skipped, and so is a scene without the
    /// label, which lets the watch run on past the splash.
    /// </summary>
    private static List<string> WatchLoadingLine(HeadlessHost host, double seconds)
    {
        var lines = new List<string>();
        var end = host.Time.UnscaledTimeAsDouble + seconds;
        // The condition doubles as the sampler: it notes the text each time it is checked and
        // turns true only when the time is up.
        host.RunUntil(() =>
        {
            var text = host.Scenes.ActiveScene.Find("canvasBackground/lblLoading")?.GetComponent<Text>()?.Value;
            if (text is { Length: > 0 } && (lines.Count == 0 || lines[^1] != text)) lines.Add(text);
            return host.Time.UnscaledTimeAsDouble >= end;
        }, 10_000);
        return lines;
    }

    [Fact]
    public void Start_up_counts_its_templates_and_arrives_on_the_map_behind_the_curtain()
    {
        var host = Launch(["ChangeScreenPrefab", "Services/AtlasManager", "Test/Third"],
            h => h.Resources.RegisterTemplate("Test/Third", p => new GameObject("third", p)));

        var lines = WatchLoadingLine(host, 0.5);
        // Cuts each line before the closing bracket, so "Loading resource (2) 40%" and "Loading
        // resource (2) 90%" both become "Loading resource (2" and count as one template.
        var counted = lines.Select(l => l[..l.IndexOf(')')]).Distinct().ToList();
        Assert.Equal(["Loading resource (1", "Loading resource (2", "Loading resource (3"], counted);
        Assert.All(lines, l => Assert.Matches(@"^Loading resource \(\d\) \d+%$", l));

        var curtain = ChangeScreenScr.instance;
        Assert.NotNull(curtain);
        Assert.Equal("ChangeScreenPrefab", curtain.Name);
        Assert.Equal("canvasChangeScreen", curtain.Transform.Parent?.Name);

        host.RunUntil(() => host.Scenes.ActiveScene.Name == MapScene.name, 1000);
        // The map is already active here, so the curtain has to be up still; a second later it
        // must be gone.
        Assert.True(curtain.GameObject.ActiveSelf, "the curtain covers the change");
        host.RunSeconds(1);
        Assert.False(curtain.GameObject.ActiveSelf);
        // The services stayed.
        Assert.NotNull(host.Scenes.PersistentScene.Find("GameManager/goGameSingleton/Test_Third"));
        Assert.True(AtlasManager.IsAvailable);
        Assert.NotNull(host.Scenes.PersistentScene.Find("ResourceManager"));
        Assert.NotNull(host.Scenes.PersistentScene.Find("AudioManager"));
    }

    [Fact]
    public void The_curtain_shows_the_load_and_its_end()
    {
        var host = Launch();
        var seen = new List<string>();
        host.RunUntil(() =>
        {
            var t = ChangeScreenScr.instance?.txtLoading;
            if (t is not null && t.GameObject.ActiveInHierarchy && (seen.Count == 0 || seen[^1] != t.Value)) seen.Add(t.Value);
            // The curtain is only looked at once the map is active, by which time it must exist.
            // Waiting for it to switch off lets the last text be sampled as well.
            return host.Scenes.ActiveScene.Name == MapScene.name && !ChangeScreenScr.instance!.GameObject.ActiveSelf;
        }, 2000);
        Assert.Equal("Loading ...", seen[0]);
        Assert.Contains(seen, s => s.StartsWith("Loading ") && s.EndsWith('%'));
        Assert.Equal("Loading completed!", seen[^1]);
    }

    [Fact]
    public void On_a_first_start_the_title_holds_its_time_and_is_then_marked_seen()
    {
        // With no services to load, the title time is what keeps the splash up.
        var host = Launch([]);
        // Past a returning profile's hold, short of a first start's.
        host.RunSeconds(SplashScr.titleSeconds - 0.05);
        Assert.Equal(SplashScene.name, host.Scenes.ActiveScene.Name);
        Assert.Equal(0, host.Store.GetInt(SplashScr.titleSeenKey));
        // Completes the full title time; the two frames after it give the scene change room to
        // happen.
        host.RunSeconds(0.05);
        host.RunFrames(2);
        Assert.Equal(MapScene.name, host.Scenes.ActiveScene.Name);
        Assert.Equal(1, host.Store.GetInt(SplashScr.titleSeenKey));
    }

    [Fact]
    public void A_profile_that_has_seen_the_title_holds_it_only_long_enough_to_know_it_again()
    {
        var host = Launch(["ChangeScreenPrefab", "Services/AtlasManager"], titleSeen: true);
        // An active curtain marks the moment the splash lets go, so the clock read below measures
        // how long the title was held.
        Assert.True(host.RunUntil(() => ChangeScreenScr.instance?.GameObject.ActiveSelf == true, 100));
        Assert.True(AtlasManager.IsAvailable, "every template is loaded before the curtain closes");
        // The lower bound shows that the title was not skipped, the upper one that the shorter
        // hold was used.
        Assert.InRange(host.Time.UnscaledTimeAsDouble, SplashScr.titleSecondsSeen, SplashScr.titleSecondsSeen + 0.1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_or_a_key_goes_on_before_the_title_time_is_up_and_counts_as_seen(bool click)
    {
        var host = Launch([]);
        // Stops halfway through the title time, so reaching the map within three frames can only
        // come from the click or the key.
        host.RunSeconds(SplashScr.titleSeconds / 2);
        // The point is the middle of the 960 x 1600 screen.
        if (click) host.Click(new System.Numerics.Vector2(480, 800));
        else host.TapKey(Engine.Input.KeyCode.Return);
        host.RunFrames(3);
        Assert.Equal(MapScene.name, host.Scenes.ActiveScene.Name);
        Assert.Equal(1, host.Store.GetInt(SplashScr.titleSeenKey));
    }

    [Fact]
    public void A_template_that_fails_stops_start_up_with_its_error()
    {
        var host = Launch(["ChangeScreenPrefab", "Prefabs/Common/missing"]);
        // Watches for three seconds, so the error has to remain the last text shown and the splash
        // has to remain the active scene.
        var lines = WatchLoadingLine(host, 3);
        Assert.Equal("Loading resource (2) error Can not load prefab [path:Prefabs/Common/missing]", lines[^1]);
        Assert.Equal(SplashScene.name, host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Only_a_top_level_curtain_path_makes_the_curtain()
    {
        // The same curtain template is registered under a path with a folder, so only the path
        // differs from the usual curtain.
        var host = Launch(["Folder/ChangeScreenPrefab"],
            h => h.Resources.RegisterTemplate("Folder/ChangeScreenPrefab", Templates.ServiceTemplates.Curtain));
        host.RunSeconds(SplashScr.titleSeconds);
        host.RunFrames(10);
        Assert.Equal(MapScene.name, host.Scenes.ActiveScene.Name);
        Assert.Null(ChangeScreenScr.instance);
        // It is kept as an ordinary service instead, under its path with the slash turned into an
        // underscore.
        Assert.NotNull(host.Scenes.PersistentScene.Find("GameManager/goGameSingleton/Folder_ChangeScreenPrefab"));
    }

    [Fact]
    public void Escape_during_start_up_asks_once_and_holds_the_scene_change()
    {
        var host = Launch();
        host.RunFrames(1);
        host.TapKey(KeyCode.Escape);
        // The second press comes while the question is open and must not add another box, hence
        // the single child below.
        host.TapKey(KeyCode.Escape);
        var popups = host.Scenes.ActiveScene.Find("canvasPopup")!.Transform;
        Assert.Equal(1, popups.ChildCount);
        Assert.Equal("Are you sure want to quit game ?", popups.Find("messageBox/Box/content/Text")!.GameObject.GetComponent<Text>()!.Value);

        host.RunSeconds(3);
        Assert.Equal(SplashScene.name, host.Scenes.ActiveScene.Name);

        // Declining the question releases start-up, which then goes on to the map without a new
        // launch.
        popups.Find("messageBox/Box/btnClose")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        host.RunSeconds(2);
        Assert.False(host.QuitRequested);
        Assert.Equal(MapScene.name, host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Ok_on_the_quit_question_quits()
    {
        var host = Launch();
        host.RunFrames(1);
        host.TapKey(KeyCode.Escape);
        // Invokes the button's handler directly, so no pointer position is involved.
        host.Scenes.ActiveScene.Find("canvasPopup/messageBox/Box/btnOk")!.GetComponent<Button>()!.OnClick.Invoke();
        host.RunSeconds(1);
        Assert.True(host.QuitRequested);
    }

    [Theory]
    [InlineData("Board")]
    [InlineData("Map")]
    public void Opening_another_scene_first_goes_to_the_splash(string scene)
    {
        // Loads the scene by name on an installed game without passing through the splash, which
        // must then become the active scene within two frames.
        var host = new HeadlessHost();
        GameSetup.Install(host);
        host.Scenes.LoadScene(scene);
        host.RunFrames(2);
        Assert.Equal(SplashScene.name, host.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_level_asked_for_at_launch_opens_after_start_up()
    {
        // The level is given in the host options and the game begins through GameSetup.Start, so
        // the test loads no scene itself.
        var host = new HeadlessHost(new HostOptions { StartLevel = 7 });
        GameSetup.Start(host);
        Assert.True(host.RunUntil(() => host.Scenes.ActiveScene.Name == BoardScene.name, 2000));
        Assert.Equal(7, Moonpetal.Game.Board.BoardManager.selectedLevel);
    }
}
