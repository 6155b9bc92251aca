using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Board;

public sealed partial class BoardManager : Behaviour
{
    private sealed class Selection
    {
        public int selectedLevel = 1;
        public List<BoosterType> lstChoosenBooster = [];
    }

    private static Selection CurrentSelection => GameHost.Current.Services.GetOrCreate<Selection>();

    /// <summary>The level to play; set by the map before it changes to the board. Survives scene changes.</summary>
    public static int selectedLevel
    {
        get => CurrentSelection.selectedLevel;
        set => CurrentSelection.selectedLevel = value;
    }

    /// <summary>Start-of-level boosters chosen before the level; the board empties it once applied.</summary>
    public static List<BoosterType> lstChoosenBooster
    {
        get => CurrentSelection.lstChoosenBooster;
        set => CurrentSelection.lstChoosenBooster = value;
    }
}
