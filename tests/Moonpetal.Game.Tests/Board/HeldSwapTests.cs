using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Services;
using static Moonpetal.Game.Tests.Board.KeyboardPlayer;

namespace Moonpetal.Game.Tests.Board;

/// <summary>A swap asked for while tiles still move is held and played once the board is ready, or refused with a bump.</summary>
public class HeldSwapTests
{
    // Swapping (5,2) and (5,3) lines up the top row's 1s; the cascade stays in the top rows. Below it,
    // (0,0) and (0,1) would line up three 4s, and (0,4) is a rock that never moves.
    private static readonly string[] Rows =
    [
        "11213",
        "34562",
        "56324",
        "23651",
        "62135",
        "4544k",
    ];

    public static TheoryData<string, int> Asks => new()
    {
        // how the second swap is asked for while the first move runs, then the moves it uses in all
        { "a drag onto a neighbour", 2 },
        { "the keys onto a neighbour", 2 },
        { "a drag onto the rock", 1 },
        { "a drag onto the rock, then onto a neighbour: the latest counts", 2 },
    };

    [Theory]
    [MemberData(nameof(Asks))]
    public void A_swap_asked_for_during_a_cascade_is_played_once_the_board_is_ready_or_refused_with_a_bump(string ask, int movesUsed)
    {
        var world = new BoardWorld(BoardText.Level([BoardText.Board(Rows)]), withSounds: true);
        world.Paint(Rows);
        world.Start();
        var bm = world.Bm;
        var moves = bm.levelData.remainMoves;
        var noSwap = AudioManager.me.ClipOf(SoundName.noSwap)!.Name;

        var byKeys = ask.StartsWith("the keys", StringComparison.Ordinal);
        if (byKeys) SwapByKeys(world, world.Cell(5, 2), world.Cell(5, 3));
        else world.Drag(world.Cell(5, 2), world.Cell(5, 3));
        Assert.NotEqual(GameBoardState.ready, bm.gameBoardState);

        if (byKeys) SwapByKeys(world, world.Cell(0, 0), world.Cell(0, 1));
        else if (ask.Contains("rock", StringComparison.Ordinal)) world.Drag(world.Cell(0, 3), world.Cell(0, 4));
        if (ask.Contains("neighbour", StringComparison.Ordinal) && !byKeys) world.Drag(world.Cell(0, 0), world.Cell(0, 1));
        Assert.True(bm.HasHeldSwap, "the swap waits");
        Assert.NotEqual(GameBoardState.ready, bm.gameBoardState);

        Assert.True(world.RunUntil(() => !bm.HasHeldSwap, 3000), "the held swap is taken up when the board is ready");
        var refused = movesUsed == 1;
        Assert.Equal(refused ? GameBoardState.swappingTileAndAutoBack : GameBoardState.swappingTile, bm.gameBoardState);
        Assert.True(world.RunUntilReady(3000));
        Assert.Equal(moves - movesUsed, bm.levelData.remainMoves);
        Assert.Equal(refused, world.Sounds.Contains(noSwap));
        Assert.Equal(bm.GetCellPos(1, 0, 3), world.Cell(0, 3).transform.position);
    }

    [Fact]
    public void A_swap_held_when_the_last_move_runs_out_is_forgotten_once_the_out_of_moves_popup_opens()
    {
        var world = new BoardWorld(BoardText.Level([BoardText.Board(Rows)], move: 1));
        world.Paint(Rows);
        world.Start();
        var bm = world.Bm;
        bm.levelData.remainMoves = 1;
        world.Drag(world.Cell(5, 2), world.Cell(5, 3));
        world.Drag(world.Cell(0, 0), world.Cell(0, 1));
        Assert.True(bm.HasHeldSwap);

        Assert.True(world.RunUntilState(GameBoardState.outOfMove, 3000));
        world.Host.Frame();
        Assert.False(bm.HasHeldSwap);
        Assert.Equal(CellType.type04, world.Cell(0, 0).cellType);
    }
}
