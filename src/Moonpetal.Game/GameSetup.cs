using Moonpetal.Engine.Hosting;
using Moonpetal.Game.Level;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Templates;

namespace Moonpetal.Game;

/// <summary>Teaches a host this game: its scenes and its templates by resource path.</summary>
public static class GameSetup
{
    public static void Install(GameHost host)
    {
        host.Scenes.Register(SplashScene.name, SplashScene.Build);
        host.Scenes.Register(MapScene.name, MapScene.Build);
        host.Scenes.Register(BoardScene.name, BoardScene.Build);

        var r = host.Resources;
        r.RegisterTemplate(Screens.SplashScr.curtainName, ServiceTemplates.Curtain);
        r.RegisterTemplate(ServiceTemplates.atlasManagerPath, ServiceTemplates.AtlasService);
        r.RegisterTemplate(Defines.PrefabPath.common + Defines.PrefabName.audioManager, AudioManagerTemplate.Build);
        r.RegisterTemplate(Defines.PrefabPath.popup + Defines.PrefabName.messageBox, PopupTemplates.MessageBox);
        r.RegisterTemplate(Defines.PrefabPath.fx + Defines.PrefabName.fxGetReward, PopupTemplates.FxGetReward);
        r.RegisterTemplate(Defines.PrefabPath.fx + Defines.PrefabName.fxGetRewardList, PopupTemplates.FxGetRewardList);
        r.RegisterTemplate(Services.Localization.LocalizationManager.templatePath, LocalizationTemplate.Build);
        r.RegisterTemplate(Defines.PrefabPath.popup + Defines.PrefabName.dailyBonus, DailyBonusTemplate.Build);
        r.RegisterTemplate(Defines.PrefabPath.popup + Defines.PrefabName.achievement, AchievementTemplate.Build);
        r.RegisterTemplate(Defines.PrefabPath.popup + Defines.PrefabName.turnTable, TurnTableTemplate.Build);
        r.RegisterTemplate(Defines.PrefabPath.popup + Defines.PrefabName.setting, SettingTemplate.Build);
    }

    /// <summary>Installs the game and opens its first scene, as the platform does at launch.</summary>
    public static void Start(GameHost host)
    {
        Install(host);
        host.Scenes.LoadScene(SplashScene.name);
    }
}
