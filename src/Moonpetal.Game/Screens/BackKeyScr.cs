using Moonpetal.Engine;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Services.Ads;

namespace Moonpetal.Game.Screens;

/// <summary>
/// The back key (Escape) after start-up, as on a phone: an ad closes, the topmost popup closes as
/// its close button would (one without a close button stays), a level pauses, and the map asks
/// whether to quit. The splash keeps its own rule.
/// </summary>
public sealed class BackKeyScr : Behaviour
{
    public const string quitText = "Are you sure want to quit game ?";

    protected override void Update()
    {
        if (!GameObject.Host.Input.GetKeyDown(KeyCode.Escape)) return;
        var scene = GameHost.Current.Scenes.ActiveScene.Name;
        if (scene == SplashScene.name) return;
        if (AdCardScr.Showing is { } ad)
        {
            ad.Close();
            return;
        }
        // The consent form waits for its answer.
        if (LocalConsent.ShowingForm is not null) return;
        if (PopupScr.Topmost(GameConfig.me.tfPopup) is { } popup)
        {
            if (popup.btnClose is { GameObject.ActiveInHierarchy: true } close) close.OnClick.Invoke();
            return;
        }
        if (BoardManager.me is { } board) board.OnBackKey();
        else if (scene == MapScene.name) MessageBox.CreateMessageBox(GameConfig.me.tfPopup, "Info", quitText, "Ok", null, Application.Quit);
    }
}
