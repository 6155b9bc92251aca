/*
 * Pins the sprite names that CellOnBoard.GetSpriteNameTile builds from a cell type and a booster
 * type. One theory lists exact names, and the other checks that variants of a colour share its
 * booster pictures.
 */
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Tests.BoardView;

public class CellSpriteNameTests
{
    /// <summary>
    /// Bombs and rockets append "_booster_" and their own name to the colour and drop a butterfly
    /// or question mark suffix. Cross and rubik ignore the cell type, and notSet gives the cell
    /// type's own name.
    /// </summary>
    [Theory]
    [InlineData(CellType.type03, BoosterType.rocketHorizontal, "type03_booster_rocketHorizontal")]
    [InlineData(CellType.type02_butterfly, BoosterType.bomb, "type02_booster_bomb")]
    [InlineData(CellType.type05_questionmark, BoosterType.rocketVertical, "type05_booster_rocketVertical")]
    [InlineData(CellType.type01, BoosterType.bombHalf, "type01_booster_bombHalf")]
    [InlineData(CellType.type02_butterfly, BoosterType.cross, "booster_ui_cross")]
    [InlineData(CellType.type04, BoosterType.rubik, "rubik")]
    [InlineData(CellType.catBlack, BoosterType.notSet, "catBlack")]
    [InlineData(CellType.type01_bombCountDown, BoosterType.notSet, "type01_bombCountDown")]
    [InlineData(CellType.type05_candyMachine2, BoosterType.notSet, "type05_candyMachine2")]
    [InlineData(CellType.trayCakeTopRight2, BoosterType.notSet, "trayCakeTopRight2")]
    public void Names_follow_the_identifiers(CellType type, BoosterType booster, string expected) =>
        Assert.Equal(expected, CellOnBoard.GetSpriteNameTile(type, booster));

    public static TheoryData<BoosterType> TileBoosters => [BoosterType.bomb, BoosterType.bombHalf, BoosterType.rocketHorizontal, BoosterType.rocketVertical];

    /// <summary>A butterfly or question mark of a colour carries the same booster picture as the plain tile of that colour.</summary>
    [Theory]
    [MemberData(nameof(TileBoosters))]
    public void Every_colour_variant_shares_its_colours_booster_picture(BoosterType booster)
    {
        // Colour 3 checks the values 3, 1403 and 1503, which must all give "type03_booster_bomb"
        // when the booster is bomb.
        for (var colour = 1; colour <= 6; colour++)
        {
            var plain = (CellType)colour;
            var expected = $"type0{colour}_booster_{Enum.GetName(booster)}";
            foreach (var variant in new[] { plain, (CellType)(1400 + colour), (CellType)(1500 + colour) })
                Assert.Equal(expected, CellOnBoard.GetSpriteNameTile(variant, booster));
        }
    }
}
