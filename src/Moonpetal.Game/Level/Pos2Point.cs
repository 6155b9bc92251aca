using System.Numerics;

namespace Moonpetal.Game.Level;

/// <summary>One leg of a tile's fall path; a value, so a path of legs is one array.</summary>
public struct Pos2Point()
{
    public Vector3 pos1;
    public Vector3 pos2;
    /// <summary>Draw order of the tile while on this leg.</summary>
    public int sortingOrder;
    /// <summary>The leg starts after this many times <c>GameConfig.falldownDelayEachCell</c> seconds.</summary>
    public float delayMultiplyBeforeMove;
    public FallDownPathType fallDownPathType = FallDownPathType.Default;
}
