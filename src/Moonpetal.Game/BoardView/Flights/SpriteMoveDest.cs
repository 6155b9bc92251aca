using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.BoardView;

/// <summary>An icon flying to a place on the display (a reached star to its mark).</summary>
public sealed class SpriteMoveDest : Behaviour
{
    public SpriteRenderer? spriteIcon;
    public Action? onMoveToGoal;
    public PathCubicBezier? fishPath;
    private MoveToDest2? moveToDest2;

    protected override void Awake()
    {
        spriteIcon ??= GameObject.Find("icon")?.GetComponent<SpriteRenderer>();
        moveToDest2 ??= MoveToDest2.Of(GameObject);
    }

    /// <summary>Takes a flyer from the common pool, puts it under the effect container and starts it. Null without the template.</summary>
    /// <param name="aim">The element at <paramref name="destPos"/>, when the flight should follow it if it moves.</param>
    public static SpriteMoveDest? CreateAndStartMoveToGoal(string iconSpriteName, Vector3 startPos, Vector3 destPos, float moveSpeed, Action? onMoveToGoal,
        Transform? aim = null)
    {
        var go = ResourceManager.me.GetCommonFromPool(Defines.PrefabName.spriteMoveDest);
        if (go is null) return null;
        go.SetActive(true);
        go.Transform.SetParent(GameConfig.me.tfFxContainer, false);
        var flyer = go.GetComponent<SpriteMoveDest>() ?? go.AddComponent<SpriteMoveDest>();
        flyer.StartMoveToGoal(iconSpriteName, startPos, destPos, moveSpeed, onMoveToGoal, aim);
        return flyer;
    }

    public void StartMoveToGoal(string iconSpriteName, Vector3 startPos, Vector3 destPos, float moveSpeed, Action? onMoveToGoal, Transform? aim = null)
    {
        Awake();
        this.onMoveToGoal = onMoveToGoal;
        if (spriteIcon is not null) spriteIcon.Sprite = BoardArt.Sprite(iconSpriteName);
        moveToDest2!.StartTripToPool(startPos, destPos, moveSpeed, Defines.PrefabName.spriteMoveDest, onMoveToGoal, aim);
        fishPath = moveToDest2.fishPath;
    }
}
