/*
 * Checks what happens to a single tile when it is hit or emptied: its next kind, its picture, the
 * extra moves it carries and its explode effect. Each test builds a tiny board through
 * BoardViewWorld, calls ExploreMe or changes the cell's data directly, then reads the cell, the
 * scene or the captured log. No move is played, so a test that needs a BoardManager attaches one
 * to the cell by hand.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Tests.Level;

namespace Moonpetal.Game.Tests.BoardView;

public class CellExplodeTests
{
    /// <summary>
    /// Not each hit counts down. Hearts, spreading cells and bottles lose a layer, but a tray piece
    /// at layer 1 stays there, and question mark and butterfly tiles keep their kind. The candy
    /// machine goes from 3 to 1 and from 1 to 2, so its number is a stage and not the hits left.
    /// </summary>
    [Theory]
    [InlineData(CellType.heart2, CellType.heart1)]
    [InlineData(CellType.spread2, CellType.spread1)]
    [InlineData(CellType.flowerStand5, CellType.flowerStand4)]
    [InlineData(CellType.flowerStand1, CellType.empty)]
    [InlineData(CellType.type03_questionmark, CellType.type03_questionmark)]
    [InlineData(CellType.type06_butterfly, CellType.type06_butterfly)]
    [InlineData(CellType.trayCakeTopLeft1, CellType.trayCakeTopLeft1)]
    [InlineData(CellType.trayCakeTopLeft3, CellType.trayCakeTopLeft2)]
    [InlineData(CellType.trayCakeBottomRight2, CellType.trayCakeBottomRight1)]
    [InlineData(CellType.type04_candyMachine3, CellType.type04_candyMachine1)]
    [InlineData(CellType.type01_candyMachine1, CellType.type01_candyMachine2)]
    [InlineData(CellType.whiteBottle2, CellType.whiteBottle1)]
    [InlineData(CellType.whiteBottle1, CellType.empty)]
    [InlineData(CellType.whiteBottleBall, CellType.empty)]
    [InlineData(CellType.type02_bombCountDown, CellType.empty)]
    [InlineData(CellType.catWhite, CellType.empty)]
    [InlineData(CellType.type05, CellType.empty)]
    public void A_hit_takes_one_layer_or_empties_the_cell(CellType before, CellType after)
    {
        var world = new BoardViewWorld();
        var cell = world.Board(LevelFixture.BoardText(1, 1, (_, _) => $"\"t\": {(int)before}")).lstCell[0][0];
        cell.ExploreMe();
        Assert.Equal(after, cell.cellType);
        // The cell must be hidden exactly when it became empty; one that kept a layer or its kind
        // stays visible.
        Assert.Equal(after == CellType.empty, cell.IsHideMe());
    }

    [Fact]
    public void A_tile_shows_the_picture_of_its_kind_whatever_was_shown_or_changed_since()
    {
        var world = new BoardViewWorld(content: BoardViewWorld.Atlas("type01", "type02", "type02_booster_bomb")).WithArt();
        var cell = world.Board(LevelFixture.BoardText(1, 1, (_, _) => "\"t\": 1")).lstCell[0][0];
        // Refreshes before reading, so each check covers what UpdateCurrentSpriteUI picks and not
        // what was last assigned to the sprite.
        string Shown() { cell.UpdateCurrentSpriteUI(); return cell.spriteTile.Sprite!.Name; }
        Assert.Equal("type01", Shown());

        // Another look put on the tile (a blast, a hint) gives way to its own picture again.
        cell.spriteTile.Sprite = BoardArt.Sprite("type02");
        Assert.Equal("type01", Shown());
        // The kind and the booster written straight into the data, as swaps and merges do.
        cell.cellData.cellType = CellType.type02;
        // These writes bypass ChangeCellType, so the refresh has to work from the current
        // cellData; trusting a remembered kind would leave type01 on screen.
        Assert.Equal("type02", Shown());
        cell.cellData.boosterType = BoosterType.bomb;
        Assert.Equal("type02_booster_bomb", Shown());
    }

    [Fact]
    public void A_tile_with_extra_moves_hands_them_to_the_board_when_it_goes()
    {
        var world = new BoardViewWorld();
        var board = world.Board(LevelFixture.BoardText(1, 2, (_, c) => c == 0 ? "\"adt\": 3, \"t\": 1" : null));
        var bm = new BoardManager();
        bm.levelData.remainMoves = 10;
        var cell = board.lstCell[0][0];
        // Boards from this helper have no engine attached, and the tile passes its moves on
        // through this reference.
        cell.boardManager = bm;
        Assert.True(cell.srCircleNumberAddTurn!.GameObject.ActiveSelf);
        Assert.Equal("3", cell.textAddTurn!.Text);

        cell.ExploreMe();
        // 10 remaining moves plus the tile's 3. The tile's own count is then zeroed, so the same
        // moves cannot be handed over twice.
        Assert.Equal(13, bm.levelData.remainMoves);
        Assert.Contains(world.Log, e => e.Text == "additionalTurn:3");
        Assert.False(cell.srCircleNumberAddTurn.GameObject.ActiveSelf);
        Assert.Equal(0, cell.cellData.additionalTurn);

        // Without a board engine the moves are not lost silently: the fault is logged.
        var orphan = board.lstCell[0][1];
        orphan.cellData.additionalTurn = 2;
        // Emptying the cell through ChangeCellType, without a hit, also triggers the hand-over. A
        // missing engine gives a log entry here, not an exception.
        orphan.ChangeCellType(CellType.empty);
        Assert.Contains(world.Log, e => e.Level == Engine.Logging.LogLevel.Error && e.Text == "boardManager is null");
    }

    [Fact]
    public void The_explode_effect_comes_from_the_pool_above_the_tile_and_goes_back_after_a_second()
    {
        var world = new BoardViewWorld();
        var cell = world.Board(LevelFixture.BoardText(1, 1, (_, _) => "\"t\": 4")).lstCell[0][0];
        // Fills the pool before the hit, so the effect can be found by its prefab name under the
        // effect container.
        Game.Screens.ResourceManager.me.CacheEffectPrefab(Defines.PrefabName.tileExploreFx);
        cell.ExploreMe();
        var fx = GameConfig.me.tfFxContainer!.Find(Defines.PrefabName.tileExploreFx)!.GameObject;
        Assert.True(fx.ActiveSelf);
        Assert.Equal(cell.transform.position, fx.Transform.Position);
        // The emitter is drawn two orders above the tile, relative to the tile's own order, so it
        // stays on top whatever range the board was given.
        Assert.Equal(cell.spriteTile.SortingOrder + 2, fx.Find("1")!.GetComponent<Engine.Animation.ParticleEmitter>()!.SortingOrder);
        // Runs just past one second, leaving a little room for frame steps. The effect must then
        // be inactive but not destroyed, since the pool reuses it.
        world.Host.RunSeconds(1.05);
        Assert.False(fx.ActiveSelf);
    }
}
