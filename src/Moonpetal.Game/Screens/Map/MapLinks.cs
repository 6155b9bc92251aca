using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Screens;

/// <summary>
/// The popups of other screens that the map opens: the daily bonus, the achievements, the lucky
/// wheel and the level entry. Those not in the game yet are logged and left out.
/// </summary>
public static class MapLinks
{
    public static void OpenDailyBonus(Transform? layer, Action onClose) => NotYetInGame("daily bonus");

    public static void ShowAchievement(Transform? layer, Action onReceiveReward) => NotYetInGame("achievements");

    public static void ShowTurnTable(Transform? layer, Action onReceiveReward, Action onBuyGold) => NotYetInGame("lucky wheel");

    /// <summary>The level-entry popup for a level; its play hands over the chosen start-of-level boosters.</summary>
    public static void OpenLevelEntry(Transform? layer, int level, Action<List<BoosterType>> onPlay) =>
        SelectBoosterScr.OpenMeAsPopup(layer, level, popup => onPlay(popup.GetListChoosenBooster()));

    private static void NotYetInGame(string popup) => Log.Write("Popup not in the game yet: " + popup);
}
