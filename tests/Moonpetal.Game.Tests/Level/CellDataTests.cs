/*
 * Checks the rules carried by the small level data types: which cell numbers belong to which kind,
 * what emptying and cloning a cell keep, and how positions start and form keys. Most tests build a
 * CellData directly and read its properties, without a board or a host. Positioned supplies a
 * fully filled cell for the emptying and cloning tests. The last test covers the count that
 * decides when a new booster is complete.
 */
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Tests.Level;

public class CellDataTests
{
    /// <summary>
    /// Maps the names used in the cases to the properties, because an attribute argument can be a
    /// string but not a delegate.
    /// </summary>
    private static readonly Dictionary<string, Func<CellData, bool>> Predicates = new()
    {
        ["isButterFly"] = c => c.isButterFly,
        ["isQuestionmark"] = c => c.isQuestionmark,
        ["isBombCountDown"] = c => c.isBombCountDown,
        ["isSpread"] = c => c.isSpread,
        ["isMachineCanMakeCandy"] = c => c.isMachineCanMakeCandy,
        ["isWhiteBottle"] = c => c.isWhiteBottle,
    };

    /// <summary>
    /// The cases sit on the edges of the ranges: butterflies, for example, run from 1501 to 1506,
    /// with 1500 and 1507 just outside. The candy machines are not one block, since 1633 and 1643
    /// count but 1641 between them does not.
    /// </summary>
    [Theory]
    [InlineData(1631, "isMachineCanMakeCandy", false)]
    [InlineData(1632, "isMachineCanMakeCandy", false)]
    [InlineData(1641, "isMachineCanMakeCandy", false)]
    [InlineData(1633, "isMachineCanMakeCandy", true)]
    [InlineData(1643, "isMachineCanMakeCandy", true)]
    [InlineData(1683, "isMachineCanMakeCandy", true)]
    [InlineData(1500, "isButterFly", false)]
    [InlineData(1501, "isButterFly", true)]
    [InlineData(1506, "isButterFly", true)]
    [InlineData(1507, "isButterFly", false)]
    [InlineData(1401, "isQuestionmark", true)]
    [InlineData(1406, "isQuestionmark", true)]
    [InlineData(1407, "isQuestionmark", false)]
    [InlineData(1620, "isBombCountDown", false)]
    [InlineData(1621, "isBombCountDown", true)]
    [InlineData(1626, "isBombCountDown", true)]
    [InlineData(1101, "isSpread", true)]
    [InlineData(1102, "isSpread", true)]
    [InlineData(1103, "isSpread", false)]
    [InlineData(1691, "isWhiteBottle", false)]
    [InlineData(1692, "isWhiteBottle", true)]
    [InlineData(1696, "isWhiteBottle", true)]
    public void Kind_predicates_cover_exactly_their_ranges(int type, string predicate, bool expected)
    {
        var cell = new CellData { cellType = (CellType)type };
        // A true case demands that the named predicate holds and the other five do not, so
        // overlapping ranges fail. A false case demands that none of the six holds.
        foreach (var (name, holds) in Predicates)
            Assert.Equal(name == predicate && expected, holds(cell));
    }

    /// <summary>
    /// A rubik is also a booster, so both predicates hold for it, while notSet counts as neither.
    /// </summary>
    [Theory]
    [InlineData(BoosterType.notSet, false, false)]
    [InlineData(BoosterType.rubik, true, true)]
    [InlineData(BoosterType.bombHalf, true, false)]
    public void Booster_predicates(BoosterType booster, bool isBooster, bool isRubik)
    {
        var cell = new CellData { boosterType = booster };
        Assert.Equal((isBooster, isRubik), (cell.isBooster, cell.isRubikBooster));
    }

    /// <summary>
    /// Level files store these kinds as numbers, so renumbering a member would change what existing
    /// files mean. FallDownPathType has no member for 0, so its default value matches no named
    /// path.
    /// </summary>
    [Fact]
    public void Catalogue_values_that_files_depend_on()
    {
        Assert.Equal(40, (int)BoosterType.bombHalf);
        Assert.Equal(1683, (int)CellType.type06_candyMachine3);
        Assert.Equal(1696, (int)CellType.whiteBottle5);
        Assert.False(Enum.IsDefined((FallDownPathType)0));
    }

    /// <summary>
    /// Fills the cell with values that differ from the defaults, so a member that is wrongly
    /// cleared, or forgotten in a copy, shows up in a comparison.
    /// </summary>
    private static CellData Positioned() => new()
    {
        p = new CellPos(3, 5),
        cellType = CellType.type04_bombCountDown,
        boosterType = BoosterType.bomb,
        hasVerticalBar = true,
        hasHorizalBar = true,
        teleportEntry = new TeleportPos(new CellPos(3, 5), 1),
        teleportExit = new TeleportPos(new CellPos(0, 5), 2),
        additionalTurn = 5,
        bombCountDown = 7,
        spawnPos = true,
        catCollectPoint = true,
    };

    [Fact]
    public void Emptying_removes_the_tile_and_keeps_what_belongs_to_the_position()
    {
        var cell = Positioned();
        cell.ChangeToEmpty();

        Assert.Equal((CellType.empty, BoosterType.notSet, 0, 0), (cell.cellType, cell.boosterType, cell.additionalTurn, cell.bombCountDown));
        // Bars, spawn and collect points, teleport ends and the position belong to the place on
        // the board, and must outlive the tile that stood there.
        Assert.True(cell.hasVerticalBar && cell.hasHorizalBar && cell.spawnPos && cell.catCollectPoint);
        Assert.True(cell.IsTeleportEntry);
        Assert.Equal("3_5", cell.dictKey);
    }

    [Fact]
    public void A_clone_shares_the_position_record_and_owns_its_teleport_ends()
    {
        var cell = Positioned();
        var copy = cell.Clone();

        Assert.Same(cell.p, copy.p);
        Assert.NotSame(cell.teleportEntry, copy.teleportEntry);
        Assert.NotSame(cell.teleportExit, copy.teleportExit);
        Assert.Equal(cell.teleportExit!.ToString(), copy.teleportExit!.ToString());
        Assert.Equal(
            (cell.cellType, cell.boosterType, cell.hasVerticalBar, cell.hasHorizalBar, cell.additionalTurn, cell.bombCountDown, cell.spawnPos, cell.catCollectPoint),
            (copy.cellType, copy.boosterType, copy.hasVerticalBar, copy.hasHorizalBar, copy.additionalTurn, copy.bombCountDown, copy.spawnPos, copy.catCollectPoint));

        // The teleport end is changed on the copy alone, so the original keeps board 2.
        copy.teleportExit.bn = 9;
        // The position object is shared, so moving the copy also moves the original, and its key
        // turns from "3_5" into "4_5". Code that moves a clone on its own must give it a new
        // CellPos instead.
        copy.p.r = 4;
        Assert.Equal(2, cell.teleportExit.bn);
        Assert.Equal("4_5", cell.dictKey);
    }

    [Fact]
    public void The_key_follows_the_position_when_it_changes()
    {
        var cell = new CellData { p = new CellPos(1, 2) };
        Assert.Equal("1_2", cell.dictKey);
        // The key must follow both an edit inside the position object and a replacement of that
        // object, so it cannot be stored once when the cell is made.
        cell.p.c = 12;
        Assert.Equal("1_12", cell.dictKey);
        cell.p = new CellPos(-1, 0);
        Assert.Equal("-1_0", cell.dictKey);
    }

    /// <summary>
    /// Unset is -1 because 0 is a valid row and column; a zero default would look like the first
    /// cell.
    /// </summary>
    [Fact]
    public void Positions_start_unset()
    {
        Assert.Equal((-1, -1), (new CellPos().r, new CellPos().c));
        var end = new TeleportPos();
        Assert.Equal("[r:-1] [c:-1] [bn:-1]", end.ToString());
        Assert.Equal(CellType.notSet, new CellData().cellType);
    }

    /// <summary>
    /// The root cell does not travel, so one arrival fewer than the number of cells is enough: 5
    /// cells need 4, and a single cell is complete with 0.
    /// </summary>
    [Theory]
    [InlineData(5, 3, false)]
    [InlineData(5, 4, true)]
    [InlineData(1, 0, true)]
    public void A_new_booster_is_complete_when_every_cell_but_the_root_has_arrived(int cells, int arrived, bool expected)
    {
        var data = new MatchedCreateBoosterData<object> { totalMoveToRootCell = arrived };
        // Plain objects serve as cells here, because the answer depends on how many are in the
        // list and not on what they are.
        for (var i = 0; i < cells; i++) data.lstMatchedCell.Add(new object());
        Assert.Equal(expected, data.IsAllMoveToRoot());
    }
}
