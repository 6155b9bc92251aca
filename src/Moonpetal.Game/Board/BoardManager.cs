using Moonpetal.Engine.Scenes;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Board;

/// <summary>The board engine: one level being played.</summary>
public sealed partial class BoardManager : Behaviour
{
    public LevelData levelData = new();

    /// <summary>The goal slots of the display, in display order; set by the scene.</summary>
    public List<LevelGoalOnBoard> lstLevelGoalOnBoard = [];

    /// <summary>The player's booster buttons, in display order; set by the scene.</summary>
    public List<UserBoosterOnBoard> lstUserBoosterOnBoard = [];

    public void AddMove(int num) => levelData.AddRemainTurn(num);
}
