using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Screens;

/// <summary>The one object of the splash scene that lives on: it carries the curtain's layer.</summary>
public sealed class GameManager : Behaviour
{
    public Transform? canvasChangeScreen;

    private sealed class Holder { public GameManager? instance; }

    public static GameManager? me
    {
        get
        {
            var i = GameHost.Current.Services.Find<Holder>()?.instance;
            return i.IsAlive() ? i : null;
        }
    }

    protected override void Awake()
    {
        if (me is not null && me != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
        GameHost.Current.Services.GetOrCreate<Holder>().instance = this;
    }
}

/// <summary>Keeps its object across scene changes.</summary>
public sealed class DontDestroyOnLoadScr : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
