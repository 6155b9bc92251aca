using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Scenes;

/// <summary>"Board": one level being played.</summary>
public static class BoardScene
{
    public const string name = "Board";

    public static void Build(Scene scene)
    {
        if (SplashScr.SendBackToSplashIfNeeded()) return;
        SceneKit.Camera(Defines.dCamera2dSizeGamePlay);
        SceneKit.Background("bg_board");
        SceneKit.Config(out _);
        Services.AudioManager.me.PlayGameMusic();
    }
}
