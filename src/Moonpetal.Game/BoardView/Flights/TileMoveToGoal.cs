/*
 * Sends a pooled icon from a board position to a goal slot and reports that slot when it lands.
 * StartMoveToGoal keeps the goal and the callback in fields and hands the trip to MoveToDest2;
 * OnArrived reads the fields back, so one cached delegate serves every flight of this object.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.BoardView;

/// <summary>A collected tile flying from the board to its goal slot.</summary>
public sealed class TileMoveToGoal : Behaviour
{
    public SpriteRenderer? spriteIcon;
    public Action<LevelGoalOnBoard>? onMoveToGoal;
    public PathCubicBezier? fishPath;
    public LevelGoalOnBoard? levelGoalOnBoard;
    private MoveToDest2? moveToDest2;

    protected override void Awake()
    {
        spriteIcon ??= GameObject.Find("icon")?.GetComponent<SpriteRenderer>();
        moveToDest2 ??= MoveToDest2.Of(GameObject);
    }

    public void StartMoveToGoal(LevelGoalOnBoard levelGoalOnBoard, string sprite, Vector3 startPos, Action<LevelGoalOnBoard>? onMoveToGoal)
    {
        Awake();
        // Both fields are set before the trip starts, because OnArrived captures nothing and looks
        // them up on landing. A new start on the same flyer replaces them.
        this.levelGoalOnBoard = levelGoalOnBoard;
        this.onMoveToGoal = onMoveToGoal;
        if (spriteIcon is not null) spriteIcon.Sprite = BoardArt.Sprite(sprite);
        moveToDest2!.StartTripToPool(startPos, levelGoalOnBoard.Transform.Position, GameConfig.me.moveCellToGoalSpeed,
            Defines.PrefabName.tileMoveToGoal, onArrived ??= OnArrived, levelGoalOnBoard.Transform);
        fishPath = moveToDest2.fishPath;
    }

    // The flyer is pooled: its arrival is made once, not on every trip.
    private Action? onArrived;

    private void OnArrived()
    {
        if (levelGoalOnBoard is not null) onMoveToGoal?.Invoke(levelGoalOnBoard);
    }
}
