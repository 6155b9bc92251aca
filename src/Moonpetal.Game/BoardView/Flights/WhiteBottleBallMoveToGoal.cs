using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.BoardView;

/// <summary>A ball knocked out of a white bottle, flying to its goal.</summary>
public sealed class WhiteBottleBallMoveToGoal : Behaviour
{
    public MoveToDest2? moveToDest2;

    protected override void Awake() => moveToDest2 ??= GetComponent<MoveToDest2>() ?? GameObject.AddComponent<MoveToDest2>();

    public void StartMoveToGoal(Vector3 startPos, Vector3 destPos, Action? onMoveToGoal)
    {
        Awake();
        moveToDest2!.StartMoveToGoal(startPos, destPos, GameConfig.me.whiteBottleBallMoveToGoalSpeed, () =>
        {
            onMoveToGoal?.Invoke();
            ResourceManager.me.ReturnCommonToPool(Defines.PrefabName.whiteBottleBallMoveToGoal, GameObject);
        });
    }
}
