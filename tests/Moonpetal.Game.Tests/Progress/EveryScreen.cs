using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;
using Moonpetal.Game.Scenes;

namespace Moonpetal.Game.Tests.Progress;

/// <summary>
/// Every screen of the game on one host: the splash, map and board scenes as a player reaches
/// them, then every registered template on the board's popup layer. Shared with the desktop tests,
/// which lay the same screens out with the real fonts.
/// </summary>
public static class EveryScreen
{
    public const string templates = "templates";

    /// <summary>
    /// Opens them all. <paramref name="built"/> sees each scene root and template the moment it is
    /// built, with its owner's name; <paramref name="shown"/> sees the map's roots, then the board's,
    /// then all templates' roots, each while they are on screen.
    /// </summary>
    public static HeadlessHost Open(HostOptions options, Action<GameObject, string>? built = null, Action<IReadOnlyList<GameObject>, string>? shown = null)
    {
        var host = new HeadlessHost(options);
        var scenes = new List<string>();
        host.Scenes.SceneLoaded += scene =>
        {
            scenes.Add(scene.Name);
            foreach (var root in scene.Roots) built?.Invoke(root, scene.Name);
        };
        GameSetup.Start(host);
        Assert.True(host.RunUntil(() => host.Scenes.ActiveScene.Name == MapScene.name, 2000), "the game reaches the map");
        shown?.Invoke([.. host.Scenes.ActiveScene.Roots], MapScene.name);
        host.Scenes.LoadScene(BoardScene.name);
        host.RunFrames(2);
        Assert.Equal([SplashScene.name, MapScene.name, BoardScene.name], scenes);
        shown?.Invoke([.. host.Scenes.ActiveScene.Roots], BoardScene.name);

        var roots = new List<GameObject>();
        foreach (var path in host.Resources.TemplatePaths.ToList())
        {
            roots.Add(host.Resources.Instantiate(host.Resources.Load(path)!, GameConfig.me.tfPopup));
            built?.Invoke(roots[^1], path);
        }
        shown?.Invoke(roots, templates);
        return host;
    }

    /// <summary>An object's names from its root down, for messages.</summary>
    public static string PathOf(Transform t) => t.Parent is null ? t.Name : PathOf(t.Parent) + "/" + t.Name;
}
