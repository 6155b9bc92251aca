using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Screens;

/// <summary>The one object of the splash scene that lives on: it carries the curtain's layer.</summary>
public sealed class GameManager : Behaviour
{
    public Transform? canvasChangeScreen;

    public static GameManager? me => SingleInstance<GameManager>.Find();

    protected override void Awake()
    {
        if (me is not null && me != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
        SingleInstance<GameManager>.Set(this);
    }
}

/// <summary>Keeps its object across scene changes.</summary>
public sealed class DontDestroyOnLoadScr : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
