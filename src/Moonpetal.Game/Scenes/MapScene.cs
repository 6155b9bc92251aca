using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Scenes;

/// <summary>"Map": the level map.</summary>
public static class MapScene
{
    public const string name = "Map";

    public static void Build(Scene scene)
    {
        if (SplashScr.SendBackToSplashIfNeeded()) return;
        SceneKit.Camera(Defines.dCamera2dSize);
        SceneKit.Background("bg_map");
        SceneKit.Config(out _);
        Services.AudioManager.me.PlayMapMusic();
    }
}
