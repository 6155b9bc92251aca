using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services.Localization;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Tests.Map;

/// <summary>
/// A game started from the splash, as the platform starts it, standing on the map once the curtain
/// has opened. The store is seeded first, so the map shows what a player had stored; the daily
/// bonus is taken for today unless a test wants it due.
/// </summary>
public sealed class MapWorld
{
    public static readonly DateTime Now = new(2026, 3, 5, 12, 0, 0, DateTimeKind.Local);

    private MapWorld(HeadlessHost host, SteppedWallClock clock)
    {
        Host = host;
        Clock = clock;
    }

    public HeadlessHost Host { get; }
    public SteppedWallClock Clock { get; }
    public MapManaagerScr Map => Find("MapManaager").GetComponent<MapManaagerScr>()!;
    public SmoothScrollScr Scroll => Map.smoothScrollScr!;
    public Camera Camera => Map.cam!;
    public float ContentY => Scroll.Transform.LocalPosition.Y;

    public static MapWorld Open(int lastUnlockMapNode = 1, Action<IKeyValueStore>? seed = null, int width = 960, int height = 1600)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(UserData.lastUnlockMapNodeKey, lastUnlockMapNode);
        store.SetString("___dateReceiveCurrentDailyReward", Utils.DateToString(Now));
        // A player who has answered the consent form already.
        store.SetInt(Game.Services.Ads.LocalConsent.consentKey, Game.Services.Ads.LocalConsent.accepted);
        seed?.Invoke(store);
        var clock = new SteppedWallClock(Now);
        var host = new HeadlessHost(new HostOptions { Store = store, Clock = clock, Content = Atlases(), ViewportWidth = width, ViewportHeight = height });
        GameSetup.Start(host);
        var world = new MapWorld(host, clock);
        Assert.True(host.RunUntil(() => host.Scenes.ActiveScene.Name == MapScene.name && ChangeScreenScr.instance?.GameObject.ActiveSelf == false, 2000),
            "the game reaches the map");
        return world;
    }

    /// <summary>A few pictures of the map and board atlases, at the atlases' 128 pixels per unit.</summary>
    private static MemoryContentSource Atlases()
    {
        var png = new byte[24];
        png[0] = 0x89; png[1] = (byte)'P'; png[2] = (byte)'N'; png[3] = (byte)'G';
        png[18] = 0x10; png[22] = 0x10;
        // A whole segment picture: 960 x 1600.
        var segment = (byte[])png.Clone();
        segment[18] = 0x03; segment[19] = 0xC0; segment[22] = 0x06; segment[23] = 0x40;
        return new MemoryContentSource()
            .AddText("Atlas/AtlasMap.json", """
                {"texture":"AtlasMap.png","pixelsPerUnit":128,"sprites":{
                  "map_path_stone":{"x":0,"y":0,"w":60,"h":44}, "map_path_stone_lit":{"x":0,"y":0,"w":60,"h":44},
                  "map_node_current":{"x":0,"y":0,"w":132,"h":132}, "map_node_won":{"x":0,"y":0,"w":132,"h":132},
                  "map_node_locked":{"x":0,"y":0,"w":100,"h":100}}}
                """)
            .AddBytes("Atlas/AtlasMap.png", png)
            .AddText("Atlas/AtlasBoard.json", """
                {"texture":"AtlasBoard.png","pixelsPerUnit":128,"sprites":{
                  "coin_1":{"x":0,"y":0,"w":128,"h":128}}}
                """)
            .AddBytes("Atlas/AtlasBoard.png", png)
            .AddBytes("Textures/map_bg_1.png", segment)
            .AddBytes("Textures/map_bg_3.png", segment)
            .AddText(LocalizationManager.tableResourcePath, Progress.ProgressWorld.ShippedContent.ReadText(LocalizationManager.tableResourcePath)!);
    }

    public GameObject Find(string path) => Host.Scenes.ActiveScene.Find(path) ?? throw new InvalidOperationException("No object " + path);

    public GameObject Anchor(int level) => Find("mapScroll/nodes/1 (" + level + ")");

    public GameObject NodeView(int level) => Anchor(level).Transform.Find("mapNode")!.GameObject;

    public Vector2 ScreenOf(Vector3 world) => new Vector2(Camera.WorldToScreenPoint(world).X, Camera.WorldToScreenPoint(world).Y);

    /// <summary>Moves the content so a level sits in the middle of the screen.</summary>
    public void Centre(int level)
    {
        var t = Scroll.Transform;
        t.LocalPosition = t.LocalPosition with { Y = -Anchor(level).Transform.LocalPosition.Y };
        Scroll.FixPosition();
    }

    public void ClickNode(int level) => Host.Click(ScreenOf(Anchor(level).Transform.Position));

    public void ClickButton(GameObject button) => Host.Click(ScreenOf(button.Transform.Position));

    /// <summary>The popups on the popup layer, by name.</summary>
    public List<string> Popups()
    {
        var layer = Find("canvasPopup").Transform;
        return Enumerable.Range(0, layer.ChildCount).Select(i => layer.GetChild(i).Name).ToList();
    }

    public Text Label(string path) => Find(path).GetComponent<Text>()!;
}
