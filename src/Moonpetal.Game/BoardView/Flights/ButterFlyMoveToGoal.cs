using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;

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

    // A butterfly beats its wings on the way; candy from a machine flies as it is.
    private const float wingBeatsPerSecond = 5f;
    private bool flutters;
    private float iconScale;

    protected override void Awake()
    {
        spriteIcon ??= GameObject.Find("icon")?.GetComponent<SpriteRenderer>();
        moveToDest2 ??= MoveToDest2.Of(GameObject);
    }

    /// <param name="pace">The share of the usual flight time (a long cascade hurries).</param>
    public void StartMoveToGoal(CellOnBoard butterFlyCell, CellOnBoard targetCell, CellType nextCellType, Action<ButterFlyMoveToGoal>? onMoveToGoal,
        float pace = 1f)
    {
        Awake();
        this.butterFlyCell = butterFlyCell;
        this.targetCell = targetCell;
        this.onMoveToGoal = onMoveToGoal;
        if (spriteIcon is not null)
        {
            spriteIcon.Sprite = BoardArt.Sprite(CellSpriteNames.GetSpriteNameTile(nextCellType, BoosterType.notSet));
            iconScale = spriteIcon.Transform.LocalScale.Y;
        }
        flutters = nextCellType is >= CellType.type01_butterfly and <= CellType.type06_butterfly;
        moveToDest2!.StartTripToPool(butterFlyCell.transform.position, targetCell.transform.position,
            GameConfig.me.moveButterFlyCellToGoalSpeed / pace, Defines.PrefabName.butterFlyMoveToGoal, onArrived ??= OnArrived);
        fishPath = moveToDest2.fishPath;
    }

    protected override void Update()
    {
        if (!flutters || spriteIcon is null) return;
        // The absolute cosine runs between 0 and 1, five times a second, so the width goes from
        // 35% to 100% of iconScale while the height stays.
        var beat = MathF.Abs(MathF.Cos(Engine.Time.Time.time * wingBeatsPerSecond * MathF.PI));
        spriteIcon.Transform.LocalScale = new Vector3(iconScale * (0.35f + 0.65f * beat), iconScale, 1f);
    }

    // The flyer is pooled: its arrival is made once, not on every trip.
    private Action? onArrived;

    private void OnArrived()
    {
        // Cleared first so that Update can't squeeze the icon again after its scale is restored.
        flutters = false;
        if (spriteIcon is not null) spriteIcon.Transform.LocalScale = new Vector3(iconScale, iconScale, 1f);
        onMoveToGoal?.Invoke(this);
    }
}
