namespace Moonpetal.Benchmarks.Boards;

/// <summary>The shipped levels the rule benchmarks play on, one of each kind of board.</summary>
public static class ShippedLevels
{
    /// <summary>Seven by seven, four colours, nothing in the way.</summary>
    public const int Plain = 1;

    /// <summary>Eight rows of nine columns with walls between tiles.</summary>
    public const int Walls = 4;

    /// <summary>Eight rows of nine columns with walls, ice and a hole in the middle.</summary>
    public const int WallsIceAndHoles = 7;
}
