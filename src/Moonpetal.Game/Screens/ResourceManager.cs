using System.Collections;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Screens;

/// <summary>
/// Templates by path with a cache, instances of them, one object pool per template path, the
/// asynchronous load of start-up, and atlases. Lives for the whole run.
/// </summary>
public sealed partial class ResourceManager : Behaviour
{
    public readonly Dictionary<string, Template?> dictCache = new(StringComparer.Ordinal);
    public readonly Dictionary<string, ObjectPoolList> dictPool = new(StringComparer.Ordinal);

    /// <summary>The instance; the first use creates it and caches the templates every scene needs.</summary>
    public static ResourceManager me
    {
        get
        {
            if (SingleInstance<ResourceManager>.Find() is { } existing) return existing;
            var go = new GameObject("ResourceManager");
            GameObject.DontDestroyOnLoad(go);
            var rm = go.AddComponent<ResourceManager>();
            SingleInstance<ResourceManager>.Set(rm);
            rm.CacheEffectPrefab(Defines.PrefabName.fxGetReward);
            rm.CachePopupPrefab(Defines.PrefabName.messageBox);
            rm.CacheCommonPrefab(Defines.PrefabName.catCollectPoint);
            rm.CacheCommonPrefab(Defines.PrefabName.tileTeleport);
            return rm;
        }
    }

    private static ResourceRegistry Registry => GameHost.Current.Resources;

    // ---- the template cache ----

    public void LoadPrefab(string path, Action<Template?>? onDone = null)
    {
        if (!dictCache.TryGetValue(path, out var template))
        {
            template = Registry.Load(path);
            if (template is null) Log.Error("Can not load prefab [path:" + path + "]");
            dictCache[path] = template;
        }
        onDone?.Invoke(template);
    }

    public void CacheCommonPrefab(string name) => LoadPrefab(Defines.PrefabPath.common + name);
    public void CacheEffectPrefab(string name) => LoadPrefab(Defines.PrefabPath.fx + name);
    public void CachePopupPrefab(string name) => LoadPrefab(Defines.PrefabPath.popup + name);

    public Template? GetPrefab(string path)
    {
        if (dictCache.TryGetValue(path, out var template)) return template;
        Log.Error("Prefab [path:" + path + "] is not cached: it must be loaded before use");
        return null;
    }

    private GameObject? InstanceFromCache(string path)
    {
        var template = GetPrefab(path);
        return template is null ? null : Registry.Instantiate(template);
    }

    public GameObject? CreateCommonPrefabInstanceFromCache(string name) => InstanceFromCache(Defines.PrefabPath.common + name);
    public GameObject? CreateFxPrefabInstanceFromCache(string name) => InstanceFromCache(Defines.PrefabPath.fx + name);
    public GameObject? CreatePopupPrefabInstanceFromCache(string name) => InstanceFromCache(Defines.PrefabPath.popup + name);

    // ---- loads that bypass the cache ----

    public Template? LoadPrefabImmedialyWithoutCache(string path)
    {
        var template = Registry.Load(path);
        if (template is null) Log.Error("Can not load prefab [path:" + path + "]");
        return template;
    }

    public GameObject? InstancePrefabImmedialyWithoutCache(string path)
    {
        var template = LoadPrefabImmedialyWithoutCache(path);
        return template is null ? null : Registry.Instantiate(template);
    }

    public GameObject? InstanceFxImmedialyWithoutCache(string name) => InstancePrefabImmedialyWithoutCache(Defines.PrefabPath.fx + name);
    public GameObject? InstancePopupImmedialyWithoutCache(string name) => InstancePrefabImmedialyWithoutCache(Defines.PrefabPath.popup + name);

    public void LoadPrefabWithoutCache(string path, Action<Template?> onDone) => onDone(LoadPrefabImmedialyWithoutCache(path));

    public void InstancePopupPrefabWithoutCache(string name, Action<GameObject?> onDone) =>
        onDone(InstancePopupImmedialyWithoutCache(name));

    // ---- asynchronous load and create (start-up) ----

    /// <summary>Loads a template over frames and makes an instance named after its path with "/" as "_".
    /// Exactly one of <paramref name="onSuccess"/> and <paramref name="onError"/> is called.</summary>
    public static Coroutine LoadCreatePrefabAsync(Behaviour mb, string path, Action<int>? onProcess, Action<GameObject> onSuccess, Action<string> onError) =>
        mb.StartCoroutine(LoadCreatePrefabAsyncByTime(path, onProcess, onSuccess, onError));

    private static IEnumerator LoadCreatePrefabAsyncByTime(string path, Action<int>? onProcess, Action<GameObject> onSuccess, Action<string> onError)
    {
        Log.Write("LoadCreatePrefabAsync:" + path);
        var request = Registry.LoadAsync(path);
        while (!request.IsDone)
        {
            onProcess?.Invoke((int)(request.Progress * 100));
            yield return null;
        }
        if (request.Asset is null)
        {
            onError("Can not load prefab [path:" + path + "]");
            yield break;
        }
        var go = Registry.Instantiate(request.Asset);
        go.Name = path.Replace('/', '_');
        onSuccess(go);
    }

    // ---- atlases ----

    /// <summary>The atlas at "Atlas/" + name, or null when it is missing or unreadable.</summary>
    public SpriteAtlas? LoadGameAtlas(string atlasName) => LoadAtlas(atlasName, reportMissing: true);

    /// <summary>The atlas at "Atlas/" + name, or null; a damaged one is always reported, a missing
    /// one only when asked (the interface atlases are optional in bare test hosts).</summary>
    public static SpriteAtlas? LoadAtlas(string atlasName, bool reportMissing)
    {
        try
        {
            var atlas = SpriteAtlasLoader.Load(GameHost.Current.Content, "Atlas/" + atlasName);
            if (atlas is null && reportMissing) Log.Error("Can not load atlas [name:" + atlasName + "]");
            return atlas;
        }
        catch (Exception e) when (e is IOException or FormatException or System.Text.Json.JsonException or InvalidDataException)
        {
            Log.Error("Can not load atlas [name:" + atlasName + "] " + e.Message);
            return null;
        }
    }
}
