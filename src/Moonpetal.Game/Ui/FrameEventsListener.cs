using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Ui;

/// <summary>A persistent object that calls its listeners every frame, for code that is not a behaviour.</summary>
public sealed class FrameEventsListener : Behaviour
{
    public event Action? OnUpdate;

    public static FrameEventsListener Create(string name)
    {
        var go = new GameObject(name);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<FrameEventsListener>();
    }

    protected override void Update() => OnUpdate?.Invoke();
}
