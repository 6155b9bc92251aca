namespace Moonpetal.Game.Level;

/// <summary>Boosters a tile can carry, and the player's own boosters. Names are part of sprite names.</summary>
public enum BoosterType
{
    notSet = 0,
    hammer = 1,
    cross = 2,
    rubik = 3,
    bomb = 4,
    rocketHorizontal = 5,
    rocketVertical = 6,
    randomHorizalVericalStartGame = 10,
    rubikStartGame = 11,
    randomBombStartGame = 12,
    // A bomb that has blasted once; not 7, stored files depend on it.
    bombHalf = 40,
}

/// <summary>Ice under a tile.</summary>
public enum BgObstacleType
{
    notSet = 0,
    ice1 = 1,
    ice2 = 2,
}

/// <summary>Ice or chains over a tile; they hold the tile in place.</summary>
public enum TileObstacleType
{
    notSet = 0,
    ice1 = 1,
    ice2 = 2,
    chainLeft = 3,
    chainRight = 4,
    chainLeftRight = 5,
    chainRightLeft = 6,
}

/// <summary>How a tile travels one leg of its fall. There is no value 0.</summary>
public enum FallDownPathType
{
    Default = 1,
    CrossLeft = 2,
    CrossRight = 3,
}
