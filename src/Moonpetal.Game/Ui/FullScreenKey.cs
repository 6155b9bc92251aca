using Moonpetal.Engine.Input;
using Moonpetal.Engine.Hosting;
using Moonpetal.Game.Profile;

namespace Moonpetal.Game.Ui;

/// <summary>
/// F11 switches full screen. Read in the frame like every other key, so a replay repeats the
/// stored change; the desktop window follows the setting.
/// </summary>
public sealed class FullScreenKey(GameHost host) : IEngineSystem
{
    public void EarlyUpdate()
    {
        if (host.Input.GetKeyDown(KeyCode.F11)) WindowSettings.me.SetFullScreen(!WindowSettings.me.fullScreen);
    }
}
