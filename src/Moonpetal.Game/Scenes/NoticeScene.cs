using Moonpetal.Engine;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Scenes;

/// <summary>A scene that only tells the player one thing and closes the game when they have read it
/// (a second copy of the game started on the same profile).</summary>
public static class NoticeScene
{
    public const string name = "Notice";

    public static Action<Scene> Build(string title, string text) => scene =>
    {
        SceneKit.Camera(Defines.dCamera2dSize);
        SceneKit.Background("bg_splash");
        var config = SceneKit.Config(out _);
        MessageBox.CreateMessageBox(config.tfPopup, title, text, "Ok", Application.Quit, Application.Quit);
    };

    /// <summary>Installs the game's templates and opens the notice.</summary>
    public static void Start(Engine.Hosting.GameHost host, string title, string text)
    {
        GameSetup.Install(host);
        host.Scenes.Register(name, Build(title, text));
        host.Scenes.LoadScene(name);
    }
}
