/*
 * Checks the real atlases of the checkout rather than generated ones. The theories run once per
 * atlas name found by the art project, and each reads the manifest and the texture size from the
 * output folder. Other tests load the same files through the engine's loader and compare the two
 * views, or run the check command on the whole checkout. A failure here can therefore come from
 * the content as well as from the code.
 */
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Resources;
using Moonpetal.Forge.Atlas;
using Moonpetal.Forge.Cli;
using Moonpetal.Game.BoardView;

namespace Moonpetal.Forge.Tests.Atlas;

/// <summary>The atlases committed under content/, as the game will load them.</summary>
public sealed class CommittedAtlasTests
{
    private static readonly ArtProject Project = ArtProject.Locate(null);

    public static TheoryData<string> AtlasNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Project.AtlasNames()) data.Add(name);
        return data;
    }

    [Fact]
    public void Board_atlas_holds_every_sprite_name_the_board_can_ask_for()
    {
        var atlas = SpriteAtlasLoader.Load(new FileContentSource(Project.ContentDir), "Atlas/AtlasBoard");
        Assert.NotNull(atlas);
        // The missing names are collected in a list, so a failure prints them instead of only a
        // count.
        var missing = CellSpriteNames.AllBoardSpriteNames().Where(n => atlas.GetSprite(n) is null).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Board_atlas_is_one_texture_of_at_most_2048_square_with_cells_of_128_pixels()
    {
        var manifest = ReadManifest("AtlasBoard");
        var (w, h) = TextureSize("AtlasBoard", manifest);
        Assert.True(w <= 2048 && h <= 2048, $"{w} x {h}");
        Assert.Equal(128, manifest.PixelsPerUnit);
        // A sample of tiles stands for the cells: one unit is 128 pixels, so each of these must be
        // exactly 128 by 128.
        foreach (var tile in (string[])["type01", "type06", "board1_rect", "tileObstacle_ice2", "rubik"])
            Assert.Equal((128, 128), (manifest.Sprites[tile].W, manifest.Sprites[tile].H));
    }

    [Theory]
    [MemberData(nameof(AtlasNames))]
    public void Every_rectangle_lies_inside_the_texture_and_none_overlap(string atlasName)
    {
        var manifest = ReadManifest(atlasName);
        var (w, h) = TextureSize(atlasName, manifest);
        var rects = manifest.Sprites.ToList();
        // The right and bottom edges are exclusive, so X + W may equal the texture width.
        foreach (var (name, s) in rects)
            Assert.True(s.X >= 0 && s.Y >= 0 && s.W > 0 && s.H > 0 && s.X + s.W <= w && s.Y + s.H <= h, $"{name} at {s.X},{s.Y} {s.W}x{s.H} in {w}x{h}");
        // Starting j at i + 1 visits each pair once and never compares a rectangle with itself.
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Value, rects[j].Value);
                // Two rectangles are apart when one ends at or before the start of the other on
                // either axis. Touching is allowed: x 0 with width 128 and x 128 pass.
                var apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{rects[i].Key} overlaps {rects[j].Key}");
            }
    }

    [Theory]
    [MemberData(nameof(AtlasNames))]
    public void Engine_reads_each_manifest_as_forge_wrote_it(string atlasName)
    {
        var manifest = ReadManifest(atlasName);
        var atlas = SpriteAtlasLoader.Load(new FileContentSource(Project.ContentDir), "Atlas/" + atlasName)!;
        // Equal counts, together with the lookup of each name below, rule out sprites that only
        // the engine would see.
        Assert.Equal(manifest.Sprites.Count, atlas.Count);
        foreach (var (name, s) in manifest.Sprites)
        {
            var sprite = atlas.GetSprite(name)!;
            Assert.Equal((s.X, s.Y, s.W, s.H), (sprite.X, sprite.Y, sprite.Width, sprite.Height));
            // The manifest value is narrowed to float first, because the engine keeps its pivot in
            // that precision.
            Assert.Equal((float)s.PivotX, sprite.Pivot.X);
            Assert.Equal((float)s.PivotY, sprite.Pivot.Y);
            // A sprite without a slice in the manifest must come back with the default border.
            Assert.Equal(s.Border is { } b ? new SpriteBorder(b.Left, b.Bottom, b.Right, b.Top) : default, sprite.Border);
        }
    }

    [Fact]
    public void Check_passes_on_the_committed_content()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = new AtlasCommand().Run(["--check", "--root", Project.Root], output, errors);
        // The error text is the assertion message, so a failure names the stale outputs.
        Assert.True(code == 0, errors.ToString());
    }

    private static AtlasManifest ReadManifest(string atlasName)
    {
        var file = Path.Combine(Project.AtlasOutDir, atlasName + ".json");
        return AtlasManifest.Parse(File.ReadAllText(file), file);
    }

    private static (int w, int h) TextureSize(string atlasName, AtlasManifest manifest)
    {
        // The manifest must name the texture after its own atlas before that name is used to open
        // the file. A PNG whose size cannot be read throws.
        Assert.Equal(atlasName + ".png", manifest.Texture);
        return Png.ReadSize(File.ReadAllBytes(Path.Combine(Project.AtlasOutDir, manifest.Texture))) ?? throw new InvalidDataException(manifest.Texture);
    }
}
