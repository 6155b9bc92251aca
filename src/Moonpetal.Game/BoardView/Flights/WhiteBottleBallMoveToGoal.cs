/*
 * Flies a ball to a goal by handing the trip to MoveToDest2, with the goal's position at launch as
 * destination, its transform as the aim, and the pool name the ball goes back under.
 */
using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.BoardView;

/// <summary>A ball knocked out of a white bottle, flying to its goal.</summary>
public sealed class WhiteBottleBallMoveToGoal : Behaviour
{
    public MoveToDest2? moveToDest2;

    protected override void Awake() => moveToDest2 ??= MoveToDest2.Of(GameObject);

    public void StartMoveToGoal(Vector3 startPos, Transform goal, Action? onMoveToGoal)
    {
        Awake();
        moveToDest2!.StartTripToPool(startPos, goal.Position, GameConfig.me.whiteBottleBallMoveToGoalSpeed,
            Defines.PrefabName.whiteBottleBallMoveToGoal, onMoveToGoal, goal);
    }
}
