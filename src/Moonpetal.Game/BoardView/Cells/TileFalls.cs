using Moonpetal.Game.Level;

namespace Moonpetal.Game.BoardView;

/// <summary>
/// Walks a board's falling tiles along their legs, one behaviour for all of them: a tile's first
/// fall then costs no mover of its own. It is made with the board's first fall, so it runs where
/// the first tile's mover would have run.
/// </summary>
public sealed class TileFalls : DeadlineBehaviour
{
    private readonly List<CellOnBoard> walking = new(64);

    /// <summary>The walker of the tile's board; a tile without a board walks with its own.</summary>
    internal static TileFalls Of(CellOnBoard tile)
    {
        var owner = tile.boardManager?.GameObject ?? tile.gameObject!;
        return owner.GetComponent<TileFalls>() ?? owner.AddComponent<TileFalls>();
    }

    internal void Add(CellOnBoard tile) => walking.Add(tile);

    protected override void Update()
    {
        var time = GameObject.Host.Time;
        // Read once for all the tiles: a walk's steps never change the tuning.
        var stop = GameConfig.Of(GameObject.Host).distanctStopMoveToDest;
        var count = walking.Count;
        for (var i = 0; i < count; i++) walking[i].StepFall(time, stop);
        var kept = 0;
        for (var i = 0; i < walking.Count; i++)
            if (walking[i].IsWalking) walking[kept++] = walking[i];
        walking.RemoveRange(kept, walking.Count - kept);
    }

    protected override double SecondsToNextDeadline
    {
        get
        {
            var next = double.PositiveInfinity;
            var now = GameObject.Host.Time.TimeAsDouble;
            var stop = GameConfig.Of(GameObject.Host).distanctStopMoveToDest;
            foreach (var tile in walking) next = Math.Min(next, tile.SecondsToLegDeadline(now, stop));
            return next;
        }
    }
}
