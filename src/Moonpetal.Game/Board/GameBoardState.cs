namespace Moonpetal.Game.Board;

/// <summary>What the board is doing; the per-frame step of <see cref="BoardManager"/> runs the current one.</summary>
public enum GameBoardState
{
    ready = 0,
    /// <summary>Never entered.</summary>
    gameOver = 1,
    swappingTile = 2,
    swappingTileAndAutoBack = 3,
    unSwappingTile = 4,
    exploringCell = 5,
    falldownAfterExplore = 6,
    animateFalldownAfterExplore = 7,
    runningTrayEffect = 8,
    runningSperadEffect = 9,
    runningBombCountDownExploreEffect = 10,
    cellSwapWithGhost = 11,
    runningGhostAtTopEffect = 12,
    candyCreateByMachineMoveToDest = 13,
    outOfMove = 14,
    lose = 15,
    win = 16,
    levelTask = 17,
    pause = 18,
    confirmLeaveState = 19,
    rate = 20,
    executeMagicCharge = 21,
    showingTutorial = 22,
}
