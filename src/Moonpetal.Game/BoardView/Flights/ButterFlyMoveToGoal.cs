using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.BoardView;

/// <summary>A butterfly flying to the cell it will turn into its own kind.</summary>
public sealed class ButterFlyMoveToGoal : Behaviour
{
    public SpriteRenderer? spriteIcon;
    public Action<ButterFlyMoveToGoal>? onMoveToGoal;
    public PathCubicBezier? fishPath;
    public CellOnBoard? butterFlyCell;
    public CellOnBoard? targetCell;
    public MoveToDest2? moveToDest2;

    protected override void Awake()
    {
        spriteIcon ??= GameObject.Find("icon")?.GetComponent<SpriteRenderer>();
        moveToDest2 ??= GetComponent<MoveToDest2>() ?? GameObject.AddComponent<MoveToDest2>();
    }

    public void StartMoveToGoal(CellOnBoard butterFlyCell, CellOnBoard targetCell, CellType nextCellType, Action<ButterFlyMoveToGoal>? onMoveToGoal)
    {
        Awake();
        this.butterFlyCell = butterFlyCell;
        this.targetCell = targetCell;
        this.onMoveToGoal = onMoveToGoal;
        if (spriteIcon is not null) spriteIcon.Sprite = BoardArt.Sprite(nextCellType.ToString());
        moveToDest2!.StartMoveToGoal(butterFlyCell.transform.position, targetCell.transform.position,
            GameConfig.me.moveButterFlyCellToGoalSpeed, OnArrived);
        fishPath = moveToDest2.fishPath;
    }

    private void OnArrived()
    {
        onMoveToGoal?.Invoke(this);
        ResourceManager.me.ReturnCommonToPool(Defines.PrefabName.butterFlyMoveToGoal, GameObject);
    }
}
