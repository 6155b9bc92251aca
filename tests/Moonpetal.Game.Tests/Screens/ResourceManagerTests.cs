/*
 * Pins down how effect templates are cached, pooled, handed back and loaded asynchronously, and
 * how sprites are looked up. World builds a headless host with two templates and two empty scenes,
 * loads scene A and returns the host with its captured log. The tests then act through
 * ResourceManager.me or AtlasManager.me, and run frames wherever destruction, a scene change, a
 * timer or an async load needs time to take effect. Results are read from the returned objects,
 * the public dictPool and the text of log entries.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Tests.Screens;

public class ResourceManagerTests
{
    /// <summary>
    /// Templates, dictPool keys and error texts use this full path, while the effect calls take the
    /// short name: "spark" is looked up as "Prefabs/Fx/spark".
    /// </summary>
    private const string spark = "Prefabs/Fx/spark";

    /// <summary>
    /// Capturing starts before the templates and scenes are set up, so the list can already hold
    /// entries when a test begins.
    /// </summary>
    private static (HeadlessHost Host, List<LogEntry> Log) World(IContentSource? content = null)
    {
        var host = new HeadlessHost(new HostOptions { Content = content });
        var log = host.Logger.Capture();
        host.Resources.RegisterTemplate(spark, parent => new GameObject("spark", parent));
        host.Resources.RegisterTemplate("Prefabs/Common/x", parent => new GameObject("x", parent));
        host.Scenes.Register("A", _ => { });
        host.Scenes.Register("B", _ => { });
        host.Scenes.LoadScene("A");
        host.RunFrames(1);
        return (host, log);
    }

    /// <summary>
    /// The query is deferred over the live list, so each use of the result sees the entries logged
    /// up to that moment.
    /// </summary>
    private static IEnumerable<string> Errors(List<LogEntry> log) => log.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);

    [Fact]
    public void A_missing_template_is_reported_once_and_makes_nothing()
    {
        var (_, log) = World();
        var rm = ResourceManager.me;
        // Errors logged during set-up are counted first, so that Skip(before) leaves just the ones
        // this test causes.
        var before = Errors(log).Count();

        rm.CacheEffectPrefab("nope");
        rm.CacheEffectPrefab("nope");
        // The create and the pool call must both give null without logging again, so four calls on
        // the missing name add up to one error.
        Assert.Null(rm.CreateFxPrefabInstanceFromCache("nope"));
        Assert.Null(rm.GetFxFromPool("nope"));

        var error = Assert.Single(Errors(log).Skip(before));
        Assert.Contains("Prefabs/Fx/nope", error);
    }

    [Fact]
    public void Using_a_template_that_was_never_cached_is_an_error_naming_it()
    {
        var (_, log) = World();
        // World has registered this template, so the failure comes from skipping CacheEffectPrefab
        // and not from a missing template.
        Assert.Null(ResourceManager.me.CreateFxPrefabInstanceFromCache("spark"));
        Assert.Contains(Errors(log), e => e.Contains(spark) && e.Contains("must be loaded before use"));
    }

    [Fact]
    public void A_pool_keeps_twenty_idle_objects_after_a_burst()
    {
        var (host, _) = World();
        var rm = ResourceManager.me;
        rm.CacheEffectPrefab("spark");

        // None is handed back while the 25 are taken, so the pool has to supply a new object each
        // time; the distinct ids show that no object was given out twice.
        var taken = Enumerable.Range(0, 25).Select(_ => rm.GetFxFromPool("spark")!).ToList();
        Assert.Equal(25, taken.Select(g => g.InstanceId).Distinct().Count());
        foreach (var go in taken) rm.ReturnFxToPool("spark", go);
        host.RunFrames(1);

        // 25 returned less the 20 that are kept idle leaves 5 destroyed, which is checked once a
        // frame has run.
        Assert.Equal(5, taken.Count(g => g.IsDestroyed));
        var pool = rm.dictPool[spark].pool;
        Assert.Equal(20, pool.Count);
        Assert.All(pool, e => Assert.True(e.isAvalible && !e.go.ActiveSelf));
        // The kept objects are handed out again before any new one is made.
        Assert.Contains(rm.GetFxFromPool("spark")!.InstanceId, taken.Select(g => g.InstanceId));
    }

    [Fact]
    public void An_idle_object_outlives_its_scene_and_one_in_use_dies_with_it_and_leaves_the_pool()
    {
        var (host, _) = World();
        var rm = ResourceManager.me;
        rm.CacheEffectPrefab("spark");
        var idle = rm.GetFxFromPool("spark")!;
        var busy = rm.GetFxFromPool("spark")!;
        // From here the pool holds one idle and one busy entry, so the scene change below meets
        // both cases at once.
        rm.ReturnFxToPool("spark", idle);

        host.Scenes.LoadScene("B");
        host.RunFrames(2);
        Assert.True(busy.IsDestroyed);
        Assert.False(idle.IsDestroyed);

        Assert.Same(idle, rm.GetFxFromPool("spark"));
        // The idle object is in use again and the busy one is gone, so this call has to make a new
        // object.
        var fresh = rm.GetFxFromPool("spark")!;
        Assert.NotEqual(busy.InstanceId, fresh.InstanceId);
        // Two entries in this order show that the destroyed object's entry was removed and not
        // left in the pool with a dead reference.
        Assert.Equal([idle.InstanceId, fresh.InstanceId], rm.dictPool[spark].pool.Select(e => e.go.InstanceId));
    }

    [Fact]
    public void An_effect_with_a_live_time_goes_back_by_itself()
    {
        var (host, _) = World();
        var rm = ResourceManager.me;
        rm.CacheEffectPrefab("spark");
        var go = rm.GetFxFromPoolWithAutoReturnToPool("spark", 1f)!;

        // The checks sit on either side of the 1 second live time: still in use at 0.9, back in
        // the pool at 1.1.
        host.RunSeconds(0.9);
        Assert.False(rm.dictPool[spark].pool[0].isAvalible);
        host.RunSeconds(0.2);
        Assert.True(rm.dictPool[spark].pool[0].isAvalible);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void Returning_to_an_unknown_pool_or_a_stranger_is_reported()
    {
        var (host, log) = World();
        var rm = ResourceManager.me;
        var stray = new GameObject("stray");
        // Nothing has cached "spark" yet, so there is no pool for it; the object is destroyed and
        // the missing pool is logged.
        rm.ReturnFxToPool("spark", stray);
        host.RunFrames(1);
        Assert.True(stray.IsDestroyed);
        Assert.Contains(log, e => e.Text == "Pool does not exist:" + spark);

        rm.CacheEffectPrefab("spark");
        // Taking one object gives the pool an entry that the stranger can be compared with;
        // afterwards it must still hold that single entry.
        rm.GetFxFromPool("spark");
        var stranger = new GameObject("stranger");
        rm.ReturnFxToPool("spark", stranger);
        Assert.Contains(log, e => e.Text == "Bug ====> Can not find object in pool [name:stranger]");
        Assert.Single(rm.dictPool[spark].pool);
    }

    [Fact]
    public void The_async_load_names_its_instance_after_the_path()
    {
        var (host, _) = World();
        var progress = new List<int>();
        GameObject? made = null;
        var errors = new List<string>();
        var runner = new GameObject("runner").AddComponent<Probe>();

        ResourceManager.LoadCreatePrefabAsync(runner, "Prefabs/Common/x", progress.Add, go => made = go, errors.Add);
        // The success callback throws, so a missing path must never reach it; passing null shows
        // that progress is optional.
        ResourceManager.LoadCreatePrefabAsync(runner, "Prefabs/Common/missing", null, _ => throw new InvalidOperationException(), errors.Add);
        host.RunFrames(10);

        // Slashes in the path become underscores in the instance name.
        Assert.Equal("Prefabs_Common_x", made?.Name);
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.InRange(p, 0, 100));
        var error = Assert.Single(errors);
        Assert.Contains("Prefabs/Common/missing", error);
    }

    [Fact]
    public void Sprites_are_looked_up_once_per_name()
    {
        // These 24 bytes reach just past the width and height of a PNG header. Both are
        // big-endian, at offsets 16 and 20, so a 1 in the second-lowest byte (18 and 22) means
        // 256.
        var png = new byte[24];
        png[0] = 0x89; png[1] = (byte)'P'; png[2] = (byte)'N'; png[3] = (byte)'G';
        png[18] = 1; png[22] = 1; // 256 x 256
        var content = new MemoryContentSource()
            .AddText("Atlas/AtlasBoard.json", """{"texture":"AtlasBoard.png","pixelsPerUnit":128,"sprites":{"type01":{"x":0,"y":0,"w":128,"h":128,"pivotX":0.5,"pivotY":0.5}}}""")
            .AddBytes("Atlas/AtlasBoard.png", png);
        var (_, log) = World(content);
        var am = AtlasManager.me;

        var first = am.GetSprite("type01", AtlasType.Board);
        Assert.Same(first, am.GetSprite("type01", AtlasType.Board));
        // Assert.Same would also pass for two nulls, so the sprite itself is checked too.
        Assert.NotNull(first);
        // The cache key joins sprite name and atlas type, which keeps equal names in different
        // atlases apart.
        Assert.True(am.dictSprite.ContainsKey("type01_Board"));

        // Without an atlas type the lookup goes to Board, as the error text shows; the second miss
        // adds no further error.
        Assert.Null(am.GetSprite("nothing"));
        Assert.Null(am.GetSprite("nothing"));
        Assert.Single(Errors(log), e => e == "Can not find sprite [spriteName:nothing] [atlasType:Board]");
    }

    /// <summary>
    /// Gives the async loads a component to be started with; it needs no behaviour of its own.
    /// </summary>
    private sealed class Probe : Behaviour;
}
