using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Screens;

/// <summary>The one live instance of a long-lived behaviour, kept per host so games never share it.</summary>
public static class SingleInstance<T> where T : Component
{
    private sealed class Holder { public T? instance; }

    /// <summary>The instance, or null when there is none or it was destroyed.</summary>
    public static T? Find() => Find(GameHost.Current);

    /// <summary>The instance of that host: for code that has its host at hand and runs every frame.</summary>
    public static T? Find(GameHost host)
    {
        var i = host.Services.Find<Holder>()?.instance;
        return i.IsAlive() ? i : null;
    }

    public static void Set(T? value) => GameHost.Current.Services.GetOrCreate<Holder>().instance = value;
}
