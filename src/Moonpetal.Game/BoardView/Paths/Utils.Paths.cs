using System.Numerics;

namespace Moonpetal.Game.Ui;

public static partial class Utils
{
    /// <summary>The three nodes of every flight: start, the midpoint, destination.</summary>
    public static (Vector3 Start, Vector3 Middle, Vector3 Dest) PathToGoal(Vector3 startPos, Vector3 destPos) =>
        (startPos, (startPos + destPos) / 2f, destPos);
}
