using System.Collections.Concurrent;
using System.Numerics;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Screens;

public sealed partial class ResourceManager
{
    /// <summary>An object from the path's pool (the template must be cached); with a live time
    /// above 0 it goes back by itself after that many seconds. Null when there is no template.</summary>
    public GameObject? GetFromPoolWithAutoReturnToPool(string path, float liveTime)
    {
        if (!dictPool.TryGetValue(path, out var list))
        {
            list = new ObjectPoolList(GetPrefab(path));
            dictPool[path] = list;
        }
        var entry = GetFromPool(list);
        if (entry is null) return null;
        if (liveTime > 0f) TweenExtensions.After(liveTime, this, entry.returnToPool ??= ReturnerOf(list, entry));
        return entry.go;
    }

    // Made once per pooled object, and in a method of its own so that only then is a closure made.
    private static Action ReturnerOf(ObjectPoolList list, ObjectPool entry) => () => ReturnToPool(list, entry);

    public GameObject? GetCommonFromPool(string name) => GetFromPoolWithAutoReturnToPool(CommonPath(name), 0f);
    public GameObject? GetFxFromPool(string name) => GetFromPoolWithAutoReturnToPool(FxPath(name), 0f);
    public GameObject? GetFxFromPoolWithAutoReturnToPool(string name, float liveTime) =>
        GetFromPoolWithAutoReturnToPool(FxPath(name), liveTime);

    // Pooled objects come and go by name many times a move; their paths are put together once.
    private static readonly ConcurrentDictionary<string, string> fxPaths = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string> commonPaths = new(StringComparer.Ordinal);

    private static string FxPath(string name) => fxPaths.GetOrAdd(name, static n => Defines.PrefabPath.fx + n);
    private static string CommonPath(string name) => commonPaths.GetOrAdd(name, static n => Defines.PrefabPath.common + n);

    private static ObjectPool? GetFromPool(ObjectPoolList list)
    {
        var pool = list.pool;
        for (var i = 0; i < pool.Count; i++)
        {
            // Objects that died with their scene leave the pool here.
            if (!pool[i].go.IsAlive())
            {
                pool.RemoveAt(i--);
                continue;
            }
            if (!pool[i].isAvalible) continue;
            pool[i].isAvalible = false;
            return pool[i];
        }
        if (list.goPrefab is null) return null;
        var entry = new ObjectPool(Engine.Hosting.GameHost.Current.Resources.Instantiate(list.goPrefab));
        pool.Add(entry);
        return entry;
    }

    private static void ReturnToPool(ObjectPoolList list, ObjectPool entry)
    {
        // A timer may fire after the scene that held the object has gone.
        if (!entry.go.IsAlive()) return;
        if (list.pool.Count <= list.poolSize)
        {
            entry.go.SetActive(false);
            // Kept under the manager, which lives for the whole run, an idle object outlives the
            // scene it served: the next level takes it instead of building it again. Both parents
            // sit at the origin unscaled, so the object's place reads the same under either.
            entry.go.Transform.SetParent(me.Transform, false);
            entry.isAvalible = true;
            return;
        }
        var found = FindEntry(list, entry.go);
        if (found is null)
        {
            ReportMissing(entry.go);
            return;
        }
        list.pool.Remove(found);
        GameObject.Destroy(entry.go);
    }

    public void ReturnToPool(string path, GameObject go)
    {
        if (!dictPool.TryGetValue(path, out var list))
        {
            Log.Write("Pool does not exist:" + path);
            GameObject.Destroy(go);
            return;
        }
        var entry = FindEntry(list, go);
        if (entry is null) ReportMissing(go);
        else ReturnToPool(list, entry);
    }

    private static ObjectPool? FindEntry(ObjectPoolList list, GameObject go)
    {
        foreach (var e in list.pool)
            if (e.go.InstanceId == go.InstanceId) return e;
        return null;
    }

    private static void ReportMissing(GameObject go) => Log.Write("Bug ====> Can not find object in pool [name:" + go.Name + "]");

    /// <summary>A pooled effect shown at a world position under the scene's effect container for
    /// <paramref name="liveTime"/> seconds; re-activated so its emitters start again. None in a
    /// host that draws nothing: such an effect only animates.</summary>
    public static GameObject? ShowEffectFromPool(string fxName, Vector3 position, float liveTime)
    {
        if (Engine.Hosting.GameHost.Current.DrawsNothing) return null;
        var go = me.GetFxFromPoolWithAutoReturnToPool(fxName, liveTime);
        if (go is null) return null;
        go.SetActive(false);
        go.Transform.SetParent(GameConfig.me.tfFxContainer, false);
        go.Transform.Position = position;
        go.SetActive(true);
        return go;
    }

    public void ReturnCommonToPool(string name, GameObject go) => ReturnToPool(CommonPath(name), go);
    public void ReturnFxToPool(string name, GameObject go) => ReturnToPool(FxPath(name), go);
}
