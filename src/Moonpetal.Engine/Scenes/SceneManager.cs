using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Time;

namespace Moonpetal.Engine.Scenes;

/// <summary>
/// A host's scenes: builders registered by name, the active scene, and the persistent scene that
/// holds objects kept across scene changes. A load replaces the active scene at the start of the
/// next frame; an asynchronous one at the end of the frame that asked for it, unless held back.
/// </summary>
public sealed class SceneService
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly Lifecycle lifecycle;
    private string? pendingLoad;
    private SceneLoadOperation? pendingAsync;

    internal SceneService(Lifecycle lifecycle)
    {
        this.lifecycle = lifecycle;
        ActiveScene = new Scene("Untitled");
        PersistentScene = new Scene("DontDestroyOnLoad");
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>The scene the next frame loads, if one was asked for.</summary>
    public string? PendingLoad => pendingLoad;

    public void LoadScene(string name)
    {
        EnsureKnown(name);
        pendingLoad = name;
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        EnsureKnown(name);
        pendingAsync = new SceneLoadOperation(name);
        return pendingAsync;
    }

    private void EnsureKnown(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
    }

    /// <summary>Start of a frame: carries out a requested load.</summary>
    internal void ProcessPendingLoad()
    {
        if (pendingLoad is { } name)
        {
            pendingLoad = null;
            Replace(name);
        }
    }

    /// <summary>End of a frame: moves an asynchronous load on.</summary>
    internal void AdvanceAsync()
    {
        var op = pendingAsync;
        if (op is null) return;
        if (!op.AllowSceneActivation) { op.Progress = 0.9f; return; }
        pendingAsync = null;
        Replace(op.SceneName);
        op.Complete();
    }

    internal bool HasPendingWork => pendingLoad is not null || pendingAsync is not null;

    /// <summary>
    /// Destroys the active scene's objects at once, as the next load would before it builds its
    /// scene: what they were waiting for goes with them, so the host can be brought to rest first.
    /// </summary>
    public void ClearActiveScene()
    {
        var old = ActiveScene;
        for (var i = old.Roots.Count - 1; i >= 0; i--) lifecycle.DestroyNow(old.Roots[i]);
    }

    private void Replace(string name)
    {
        ClearActiveScene();
        ActiveScene = new Scene(name);
        Log.Write("Load scene: " + name);
        using (lifecycle.BeginBuild()) builders[name](ActiveScene);
        SceneLoaded?.Invoke(ActiveScene);
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.Scene == PersistentScene) return;
        root.Scene.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        root.Transform.SetSceneRecursive(PersistentScene);
    }

    /// <summary>Finds an object by path in the active scene, then in the persistent one.</summary>
    public GameObject? Find(string path) => ActiveScene.Find(path) ?? PersistentScene.Find(path);
}

public sealed class SceneLoadOperation(string sceneName) : AsyncOperation
{
    public string SceneName { get; } = sceneName;
    public bool AllowSceneActivation { get; set; } = true;
}

/// <summary>The current host's scenes, under the names game code is written with.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => GameHost.Current.Scenes.LoadScene(name);
    public static SceneLoadOperation LoadSceneAsync(string name) => GameHost.Current.Scenes.LoadSceneAsync(name);
    public static Scene GetActiveScene() => GameHost.Current.Scenes.ActiveScene;
}
