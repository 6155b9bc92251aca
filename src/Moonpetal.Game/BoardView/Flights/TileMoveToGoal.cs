using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.BoardView;

/// <summary>A collected tile flying from the board to its goal slot.</summary>
public sealed class TileMoveToGoal : Behaviour
{
    public SpriteRenderer? spriteIcon;
    public Action<LevelGoalOnBoard>? onMoveToGoal;
    public PathCubicBezier? fishPath;
    public LevelGoalOnBoard? levelGoalOnBoard;

    protected override void Awake() => spriteIcon ??= GameObject.Find("icon")?.GetComponent<SpriteRenderer>();

    public void StartMoveToGoal(LevelGoalOnBoard levelGoalOnBoard, string sprite, Vector3 startPos, Action<LevelGoalOnBoard>? onMoveToGoal)
    {
        Awake();
        this.levelGoalOnBoard = levelGoalOnBoard;
        this.onMoveToGoal = onMoveToGoal;
        if (spriteIcon is not null) spriteIcon.Sprite = BoardArt.Sprite(sprite);
        var speed = GameConfig.me.moveCellToGoalSpeed;
        fishPath = PathFlight.ReplacePath(GameObject);
        fishPath.SetPathList(Utils.GeneratePathToGoal(startPos, levelGoalOnBoard.Transform.Position, speed), speed);
        fishPath.StartMove();
    }

    protected override void Update()
    {
        if (fishPath is null) return;
        fishPath.ProcessMove();
        if (!fishPath.isEndPath) return;
        fishPath = null;
        if (levelGoalOnBoard is not null) onMoveToGoal?.Invoke(levelGoalOnBoard);
        ResourceManager.me.ReturnCommonToPool(Defines.PrefabName.tileMoveToGoal, GameObject);
    }
}
