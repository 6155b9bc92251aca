/*
 * Pins the naming rule in CellSpriteNames from two sides. The theories check the name that
 * GetSpriteNameTile gives for one cell and booster, and the last test checks that
 * AllBoardSpriteNames lists the drawable names without duplicates or undrawn kinds.
 */
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Tests.BoardView;

public sealed class CellSpriteNamesTests
{
    /// <summary>
    /// A countdown bomb keeps its suffix before the booster part, as in
    /// "type04_bombCountDown_booster_bomb", whereas a butterfly or question mark loses it. Rubik
    /// and cross replace the whole name whatever the cell type, and notSet leaves the cell type's
    /// name unchanged.
    /// </summary>
    [Theory]
    [InlineData(CellType.type03, BoosterType.rocketHorizontal, "type03_booster_rocketHorizontal")]
    [InlineData(CellType.type02_butterfly, BoosterType.bomb, "type02_booster_bomb")]
    [InlineData(CellType.type05_questionmark, BoosterType.rocketVertical, "type05_booster_rocketVertical")]
    [InlineData(CellType.type01, BoosterType.bombHalf, "type01_booster_bombHalf")]
    [InlineData(CellType.type04_bombCountDown, BoosterType.bomb, "type04_bombCountDown_booster_bomb")]
    [InlineData(CellType.type02_butterfly, BoosterType.cross, "booster_ui_cross")]
    [InlineData(CellType.type06_butterfly, BoosterType.cross, "booster_ui_cross")]
    [InlineData(CellType.type04, BoosterType.rubik, "rubik")]
    [InlineData(CellType.type01_bombCountDown, BoosterType.rubik, "rubik")]
    [InlineData(CellType.type06_butterfly, BoosterType.notSet, "type06_butterfly")]
    [InlineData(CellType.catBlack, BoosterType.notSet, "catBlack")]
    [InlineData(CellType.type01_bombCountDown, BoosterType.notSet, "type01_bombCountDown")]
    [InlineData(CellType.trayCakeTopRight2, BoosterType.notSet, "trayCakeTopRight2")]
    [InlineData(CellType.type05_candyMachine2, BoosterType.notSet, "type05_candyMachine2")]
    public void Tile_name_follows_the_naming_rule(CellType cellType, BoosterType boosterType, string expected)
    {
        Assert.Equal(expected, CellSpriteNames.GetSpriteNameTile(cellType, boosterType));
    }

    /// <summary>
    /// Limited to the boosters whose picture name contains the colour; cross and rubik have one
    /// name for all colours, so the expected string below would not fit them.
    /// </summary>
    public static TheoryData<BoosterType> TileBoosters => [BoosterType.bomb, BoosterType.bombHalf, BoosterType.rocketHorizontal, BoosterType.rocketVertical];

    /// <summary>A butterfly or question mark of a colour carries the same booster picture as the plain tile of that colour.</summary>
    [Theory]
    [MemberData(nameof(TileBoosters))]
    public void Every_colour_variant_shares_its_colours_booster_picture(BoosterType booster)
    {
        for (var colour = 1; colour <= 6; colour++)
        {
            var plain = (CellType)colour;
            var expected = $"type0{colour}_booster_{Enum.GetName(booster)}";
            foreach (var variant in new[] { plain, (CellType)(1400 + colour), (CellType)(1500 + colour) })
                Assert.Equal(expected, CellSpriteNames.GetSpriteNameTile(variant, booster));
        }
    }

    [Fact]
    public void Board_names_cover_each_drawn_kind_and_every_booster_of_each_colour_once()
    {
        var names = CellSpriteNames.AllBoardSpriteNames();
        Assert.Equal(names.Count, names.Distinct().Count());
        // This is a substring search, because variants borrow the plain colour's booster picture
        // and no such combined name may appear. The next check compares whole names, so a longer
        // name that merely contains "empty" would still pass.
        Assert.DoesNotContain(names, n => n.Contains("questionmark_booster") || n.Contains("butterfly_booster"));
        foreach (var hidden in (string[])["empty", "nouse", "random", "notSet", "notNormalCell"]) Assert.DoesNotContain(hidden, names);
        // Six colours, four boosters and two forms, plain and countdown, make 48 required names,
        // from "type01_booster_rocketHorizontal" to "type06_bombCountDown_booster_bombHalf".
        foreach (var colour in Enumerable.Range(1, 6).Select(i => $"type{i:00}"))
            foreach (var booster in (string[])["rocketHorizontal", "rocketVertical", "bomb", "bombHalf"])
            {
                Assert.Contains($"{colour}_booster_{booster}", names);
                Assert.Contains($"{colour}_bombCountDown_booster_{booster}", names);
            }
        Assert.Contains("booster_ui_hammer", names);
        Assert.Contains("tileObstacle_chainRightLeft", names);
        Assert.Contains("bgObstacle_ice2", names);
    }
}
