/*
 * Connects the game to an engine host and launches it. Install fills the host's registries,
 * pairing scene names and resource paths with the builders for them, and Start runs Install before
 * it opens the splash scene by its registered name. The registries are keyed by plain strings, so
 * code that asks for a scene or template has to form exactly the same name or path as the
 * registration here.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Game.Level;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Templates;

namespace Moonpetal.Game;

/// <summary>Teaches a host this game: its scenes and its templates by resource path.</summary>
public static class GameSetup
{
    /// <summary>
    /// Only registers: it neither opens a scene nor makes the host current, which Start does
    /// afterwards. A new scene or template needs its entry here before anything can ask for it by
    /// name.
    /// </summary>
    public static void Install(GameHost host)
    {
        // The system is built with the same host it is added to, so each installed host has its
        // own instance.
        host.AddSystem(new Ui.FullScreenKey(host));
        host.Scenes.Register(SplashScene.name, SplashScene.Build);
        host.Scenes.Register(MapScene.name, MapScene.Build);
        host.Scenes.Register(BoardScene.name, BoardScene.Build);

        var r = host.Resources;
        // The curtain is registered under its bare name, with no folder prefix, unlike the entries
        // built from PrefabPath.
        r.RegisterTemplate(Screens.SplashScr.curtainName, ServiceTemplates.Curtain);
        r.RegisterTemplate(ServiceTemplates.atlasManagerPath, ServiceTemplates.AtlasService);
        r.RegisterTemplate(Defines.PrefabPath.common + Defines.PrefabName.audioManager, AudioManagerTemplate.Build);
        r.RegisterTemplate(Defines.PrefabPath.popup + Defines.PrefabName.messageBox, PopupTemplates.MessageBox);
        // The prefix does not tell which class holds the builder: these two reward effects lie
        // under the fx path but are built by PopupTemplates.
        r.RegisterTemplate(Defines.PrefabPath.fx + Defines.PrefabName.fxGetReward, PopupTemplates.FxGetReward);
        r.RegisterTemplate(Defines.PrefabPath.fx + Defines.PrefabName.fxGetRewardList, PopupTemplates.FxGetRewardList);
        r.RegisterTemplate(Services.Localization.LocalizationManager.templatePath, LocalizationTemplate.Build);
        r.RegisterTemplate(Services.Ads.AdsManager.templatePath, ServiceTemplates.AdsService);

        // The key is prefix plus name with nothing put between them, so any separator has to be
        // part of one of the two strings. The win popup, for example, is found under popup +
        // levelWin and not under levelWin alone.
        var popup = Defines.PrefabPath.popup;
        r.RegisterTemplate(popup + Defines.PrefabName.selectBooster, LevelPopupTemplates.SelectBooster);
        r.RegisterTemplate(popup + Defines.PrefabName.levelWin, LevelPopupTemplates.LevelWin);
        r.RegisterTemplate(popup + Defines.PrefabName.levelLose, LevelPopupTemplates.LevelLose);
        r.RegisterTemplate(popup + Defines.PrefabName.fastBuyBooster, LevelPopupTemplates.FastBuyBooster);
        r.RegisterTemplate(popup + Defines.PrefabName.howToPlay, LevelPopupTemplates.HowToPlay);
        r.RegisterTemplate(popup + Defines.PrefabName.dailyBonus, DailyBonusTemplate.Build);
        r.RegisterTemplate(popup + Defines.PrefabName.achievement, AchievementTemplate.Build);
        r.RegisterTemplate(popup + Defines.PrefabName.turnTable, TurnTableTemplate.Build);
        r.RegisterTemplate(popup + Defines.PrefabName.setting, SettingTemplate.Build);
        r.RegisterTemplate(popup + Defines.PrefabName.ranking, RankingTemplate.Build);
        r.RegisterTemplate(popup + Defines.PrefabName.levelTask, BoardPopupTemplates.LevelTask);
        r.RegisterTemplate(popup + Defines.PrefabName.levelPause, BoardPopupTemplates.LevelPause);
        r.RegisterTemplate(popup + Defines.PrefabName.confirmLeave, BoardPopupTemplates.ConfirmLeave);
        r.RegisterTemplate(popup + Defines.PrefabName.rateGame, BoardPopupTemplates.RateGame);
        r.RegisterTemplate(popup + Defines.PrefabName.outOfMove, BoardPopupTemplates.OutOfMove);
        // The two social cards take their names from LocalSocialSdk instead of PrefabName, but
        // share the popup prefix, so their names must not clash with those of the other popups.
        r.RegisterTemplate(popup + Services.Social.LocalSocialSdk.loginCardName, SocialTemplates.LoginCard);
        r.RegisterTemplate(popup + Services.Social.LocalSocialSdk.inviteCardName, SocialTemplates.InviteCard);

        // Board pieces and the objects that fly to a goal share this prefix, although
        // BoardTemplates builds the former and FlightTemplates the latter. Moving a builder
        // between those classes leaves its key unchanged, while changing a prefix or name changes
        // the path that callers must use.
        var common = Defines.PrefabPath.common;
        r.RegisterTemplate(common + Defines.PrefabName.cell, BoardTemplates.Cell);
        r.RegisterTemplate(common + Defines.PrefabName.cellBackground, BoardTemplates.CellBackground);
        r.RegisterTemplate(common + Defines.PrefabName.tileMask, BoardTemplates.TileMask);
        r.RegisterTemplate(common + Defines.PrefabName.cellBgObstacle, BoardTemplates.CellBgObstacle);
        r.RegisterTemplate(common + Defines.PrefabName.cellTileObstacle, BoardTemplates.CellTileObstacle);
        r.RegisterTemplate(common + Defines.PrefabName.catCollectPoint, BoardTemplates.CatCollectPoint);
        r.RegisterTemplate(common + Defines.PrefabName.tileTeleport, BoardTemplates.TileTeleport);
        r.RegisterTemplate(common + Defines.PrefabName.tileMoveToGoal, FlightTemplates.TileMoveToGoal);
        r.RegisterTemplate(common + Defines.PrefabName.spriteMoveDest, FlightTemplates.SpriteMoveDest);
        r.RegisterTemplate(common + Defines.PrefabName.butterFlyMoveToGoal, FlightTemplates.ButterFlyMoveToGoal);
        r.RegisterTemplate(common + Defines.PrefabName.whiteBottleBallMoveToGoal, FlightTemplates.WhiteBottleBallMoveToGoal);

        var fx = Defines.PrefabPath.fx;
        r.RegisterTemplate(fx + Defines.PrefabName.tileExploreFx, BoardTemplates.TileExploreFx);
        r.RegisterTemplate(fx + Defines.PrefabName.boosterFxHorizal, FlightTemplates.BoosterFxHorizal);
        r.RegisterTemplate(fx + Defines.PrefabName.frostWaveMobile, FlightTemplates.FrostWaveMobile);
        r.RegisterTemplate(fx + Defines.PrefabName.magicChargeFxMove, FlightTemplates.MagicChargeFxMove);
        r.RegisterTemplate(fx + Defines.PrefabName.bonusWinFxMove, FlightTemplates.BonusWinFxMove);
        r.RegisterTemplate(fx + Defines.PrefabName.sameTypeFxBeam, FlightTemplates.SameTypeFxBeam);
        r.RegisterTemplate(fx + Defines.PrefabName.sameTypeFxBeamDotRoot, FlightTemplates.SameTypeFxBeamDotRoot);
        r.RegisterTemplate(fx + Defines.PrefabName.sameTypeFxBeamDotChild, FlightTemplates.SameTypeFxBeamDotChild);
        r.RegisterTemplate(fx + Defines.PrefabName.tileHint, FlightTemplates.TileHint);

        // The map's node uses the common prefix too, so its name has to differ from those of the
        // board pieces above.
        r.RegisterTemplate(Defines.PrefabPath.common + Defines.PrefabName.mapNode, MapTemplates.MapNode);
    }

    /// <summary>Installs the game and opens its first scene, as the platform does at launch.</summary>
    public static void Start(GameHost host)
    {
        // Has to come first, because the scene load at the end looks up a name that is registered
        // here.
        Install(host);
        // Done before the settings are read and the splash is loaded, so both run with this host
        // as the current one.
        host.MakeCurrent();
        // Read before the first frame, so the splash already shows text and motion as the player chose.
        _ = Profile.AccessibilitySettings.me;
        host.Scenes.LoadScene(SplashScene.name);
    }
}
