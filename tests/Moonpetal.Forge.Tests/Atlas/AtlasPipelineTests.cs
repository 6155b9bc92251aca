/*
 * Runs the atlas pipeline and its check command on small art projects written to temporary
 * folders. A test writes SVG sources through TempArt, builds, then decodes the PNG and parses the
 * JSON manifest to compare pixels, names and rectangles with what the sources describe. The
 * staleness tests alternate Check with a build, because the exit code must follow the state of the
 * sources. The refusal tests expect a ForgeException that carries the reason.
 */
using Moonpetal.Engine.Rendering;
using Moonpetal.Forge.Atlas;
using Moonpetal.Forge.Cli;

namespace Moonpetal.Forge.Tests.Atlas;

public sealed class AtlasPipelineTests
{
    [Fact]
    public void Sprite_lands_upright_at_its_manifest_rectangle_with_pivot_and_slice()
    {
        // Sprite a has four different slice widths, so two swapped sides would show up in the
        // comparison, and b has neither attribute, which covers the case without a border.
        using var art = new TempArt()
            .Write("AtlasTest/a.svg", TempArt.TwoTone(40, 20, "data-pivot=\"0.25 0\" data-slice=\"4 3 2 1\""))
            .Write("AtlasTest/b.svg", TempArt.TwoTone(30, 60));
        art.Pipeline().Build(force: false);

        var manifest = AtlasManifest.Parse(File.ReadAllText(art.Content("Atlas/AtlasTest.json")), "test");
        var texture = Png.Decode(File.ReadAllBytes(art.Content("Atlas/AtlasTest.png")));
        // TwoTone paints red above blue, so red near the top edge and blue near the bottom one
        // prove that the sprite was not flipped. The samples sit inside the sprite at Y + 1 and Y
        // + H - 2, then just outside it at Y - 1 and Y + H.
        foreach (var (name, s) in manifest.Sprites)
        {
            // Rows count from the top of the texture, as the engine reads them.
            Assert.Equal((255, 0, 0), Rgb(texture, s.X + s.W / 2, s.Y + 1));
            Assert.Equal((0, 0, 255), Rgb(texture, s.X + s.W / 2, s.Y + s.H - 2));
            // The padding repeats the edge, so filtering never bleeds in a neighbour.
            Assert.Equal((255, 0, 0), Rgb(texture, s.X + s.W / 2, s.Y - 1));
            Assert.Equal((0, 0, 255), Rgb(texture, s.X + s.W / 2, s.Y + s.H));
        }
        var a = manifest.Sprites["a"];
        Assert.Equal((40, 20, 0.25, 0.0), (a.W, a.H, a.PivotX, a.PivotY));
        Assert.Equal(new SliceBorder(4, 3, 2, 1), a.Border);
        Assert.Null(manifest.Sprites["b"].Border);
        Assert.True(File.Exists(art.Content("Atlas/AtlasTest-sheet.png")));

        // The engine's own parser reads the same JSON. The callback hands it the size of the
        // decoded texture, so no texture has to be loaded.
        var engine = SpriteAtlas.Parse("AtlasTest", "Atlas", File.ReadAllText(art.Content("Atlas/AtlasTest.json")), _ => (texture.Width, texture.Height));
        Assert.Equal(new SpriteBorder(4, 3, 2, 1), engine.GetSprite("a")!.Border);
    }

    [Fact]
    public void Same_sources_give_the_same_bytes()
    {
        // The two projects hold equal sources in different folders, and only one build is forced.
        // Neither the folder path nor the flag may therefore leave a trace in the output bytes.
        using var first = TwoColourProject();
        using var second = TwoColourProject();
        first.Pipeline().Build(force: false);
        second.Pipeline().Build(force: true);
        foreach (var file in (string[])["Atlas/AtlasTest.png", "Atlas/AtlasTest.json", "Atlas/AtlasTest-sheet.png", "Textures/sky.png"])
            Assert.Equal(File.ReadAllBytes(first.Content(file)), File.ReadAllBytes(second.Content(file)));
    }

    [Fact]
    public void Check_fails_when_sources_change_and_passes_once_rebuilt()
    {
        using var art = TwoColourProject();
        // Nothing has been built yet, so the check must fail on the missing manifest.
        Assert.Equal(1, Check(art, out var before));
        Assert.Contains("AtlasTest.json is missing", before);

        art.Pipeline().Build(force: false);
        Assert.Equal(0, Check(art, out _));

        // Only the second palette colour changes here, from #008080 to #00ff00. The template and
        // its variants stay as they were, so the atlas can become stale only if the palette counts
        // as one of its sources.
        art.Write("palette.json", Palette("#ff0000", "#00ff00"));
        art.Write("Textures/sky.svg", TempArt.TwoTone(8, 8).Replace("#ff0000", "#123456"));
        Assert.Equal(1, Check(art, out var stale));
        Assert.Contains("AtlasTest.json is older than its sources", stale);
        Assert.Contains("content/Textures/sky.png is older than its sources", stale);

        // The build is not forced, so it has to notice the changed sources by itself for the next
        // check to pass.
        art.Pipeline().Build(force: false);
        Assert.Equal(0, Check(art, out _));
    }

    [Fact]
    public void Outputs_whose_sources_are_gone_are_stale_and_removed_by_a_build()
    {
        using var art = TwoColourProject();
        art.Pipeline().Build(force: false);
        // Removing the whole source folder orphans the atlas, and removing sky.svg orphans a
        // single texture. The two cases are reported in different words.
        Directory.Delete(Path.Combine(art.Project.ArtDir, "AtlasTest"), recursive: true);
        File.Delete(Path.Combine(art.Project.ArtDir, "Textures", "sky.svg"));

        Assert.Equal(1, Check(art, out var stale));
        Assert.Contains("AtlasTest.json has no sources", stale);
        Assert.Contains("sky.png has no source", stale);

        art.Pipeline().Build(force: false);
        Assert.Equal(0, Check(art, out _));
        Assert.False(File.Exists(art.Content("Atlas/AtlasTest.png")));
        Assert.False(File.Exists(art.Content("Textures/sky.png")));
    }

    [Fact]
    public void One_template_makes_a_sprite_per_colour_with_fragments_and_lettering()
    {
        using var art = TwoColourProject();
        art.Pipeline().Build(force: false);
        var manifest = AtlasManifest.Parse(File.ReadAllText(art.Content("Atlas/AtlasTest.json")), "test");
        // Two colours times two variants make four sprites. The names are sorted ordinally, so the
        // order inside the manifest does not matter.
        Assert.Equal(["red_gem", "red_gem_mark", "teal_gem", "teal_gem_mark"], manifest.Sprites.Keys.Order(StringComparer.Ordinal));

        var texture = Png.Decode(File.ReadAllBytes(art.Content("Atlas/AtlasTest.png")));
        var red = manifest.Sprites["red_gem"];
        var teal = manifest.Sprites["teal_gem"];
        // Two pixels in from the corner lies on the body fragment and clear of the centred letter.
        // The teal fill #008080 decodes to (0, 128, 128).
        Assert.Equal((255, 0, 0), Rgb(texture, red.X + 2, red.Y + 2));
        Assert.Equal((0, 128, 128), Rgb(texture, teal.X + 2, teal.Y + 2));
        // The lettering of the "mark" variant puts white ink in the middle of the picture.
        var mark = manifest.Sprites["red_gem_mark"];
        // Only pure white pixels count, so the blended edges of the letter are left out. At least
        // 20 shows that the letter was drawn, and at most half the area shows that it did not
        // cover the picture.
        var white = 0;
        for (var y = mark.Y; y < mark.Y + mark.H; y++)
            for (var x = mark.X; x < mark.X + mark.W; x++)
                if (Rgb(texture, x, y) == (255, 255, 255)) white++;
        Assert.InRange(white, 20, mark.W * mark.H / 2);

        var sky = Png.Decode(File.ReadAllBytes(art.Content("Textures/sky.png")));
        Assert.Equal((8, 8), (sky.Width, sky.Height));
    }

    /// <summary>
    /// Each row gives a file, its SVG text and a part of the expected message. Most rows break one
    /// rule in valid TwoTone art; for example, the slice "6 0 6 0" takes 6 from the left and 6 from
    /// the right, 12 in all, of a sprite only 10 wide.
    /// </summary>
    public static TheoryData<string, string, string> BadSources() => new()
    {
        { "AtlasTest/a.svg", TempArt.TwoTone(10, 10).Replace("viewBox=\"0 0 10 10\"", "viewBox=\"0 0 20 20\""), "viewBox must be" },
        { "AtlasTest/a.svg", TempArt.TwoTone(10, 10, "data-pivot=\"0.5 1.5\""), "data-pivot" },
        { "AtlasTest/a.svg", TempArt.TwoTone(10, 10, "data-slice=\"6 0 6 0\""), "data-slice" },
        { "AtlasTest/a.svg", TempArt.TwoTone(10, 10).Replace("<rect", "<filter id=\"f\"/><rect"), "<filter> is not used" },
        { "AtlasTest/a.svg", TempArt.TwoTone(10, 10).Replace("<rect", "<use href=\"other.svg#x\"/><rect"), "points outside the file" },
        { "AtlasTest/a.svg", TempArt.TwoTone(10, 10).Replace("<rect", "<text font-size=\"8\">A</text><rect"), "font-family" },
        { "AtlasTest/a b.svg", TempArt.TwoTone(10, 10), "may hold only" },
        { "AtlasTest/a.svg", "<svg", "not well-formed" },
        { "AtlasTest/t.tmpl.svg", TempArt.TwoTone(10, 10).Replace("#ff0000", "{{missing}}"), "unknown placeholder {{missing}}" },
        { "AtlasTest/u.tmpl.svg", TempArt.TwoTone(10, 10).Replace("<rect", "{{part}}<rect"), "outside art/" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_source_against_the_conventions_is_refused_with_its_reason(string file, string svg, string reason)
    {
        using var art = new TempArt().Write(file, svg);
        // A template needs a variants file beside it. This one defines no value for "missing", and
        // the next one points its part at a file above the art folder.
        if (file.EndsWith("t.tmpl.svg", StringComparison.Ordinal)) art.Write("AtlasTest/t.variants.json", """{ "variants": [ { "name": "t" } ] }""");
        if (file.EndsWith("u.tmpl.svg", StringComparison.Ordinal)) art.Write("AtlasTest/u.variants.json", """{ "variants": [ { "name": "u", "part": "@../secret.part.svg" } ] }""");
        var e = Assert.Throws<ForgeException>(() => art.Pipeline().Build(force: false));
        Assert.Contains(reason, e.Message);
        // A refused build must not leave a manifest behind.
        Assert.False(File.Exists(art.Content("Atlas/AtlasTest.json")));
    }

    [Fact]
    public void The_same_sprite_name_from_two_sources_is_refused()
    {
        // Both files would give the sprite name "a", since the subfolder is not part of the name.
        // The different sizes make them two distinct pictures.
        using var art = new TempArt()
            .Write("AtlasTest/one/a.svg", TempArt.TwoTone(10, 10))
            .Write("AtlasTest/two/a.svg", TempArt.TwoTone(12, 12));
        var e = Assert.Throws<ForgeException>(() => art.Pipeline().Build(force: false));
        Assert.Contains("made twice", e.Message);
    }

    /// <summary>
    /// Builds the project that the staleness and template tests share. The variants run once per
    /// palette entry, so "{{id}}_gem" becomes red_gem and teal_gem. A value starting with "@" pulls
    /// in a fragment, whose own {{fill}} is then replaced from the same entry, and an empty "mark"
    /// leaves nothing. The variants file holds a comment and a trailing comma, so its reader must
    /// accept both.
    /// </summary>
    private static TempArt TwoColourProject() => new TempArt()
        .Write("palette.json", Palette("#ff0000", "#008080"))
        .Write("AtlasTest/gem.tmpl.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="48" height="48" viewBox="0 0 48 48">
              {{body}}
              {{mark}}
            </svg>
            """)
        .Write("AtlasTest/gem.variants.json", """
            {
              // each colour once plain, once with a letter on it
              "each": "colours",
              "variants": [
                { "name": "{{id}}_gem", "body": "@AtlasTest/parts/body.part.svg", "mark": "" },
                { "name": "{{id}}_gem_mark", "body": "@AtlasTest/parts/body.part.svg", "mark": "<text x=\"24\" y=\"40\" font-family=\"Display\" font-size=\"40\" text-anchor=\"middle\" fill=\"#ffffff\">M</text>" },
              ]
            }
            """)
        .Write("AtlasTest/parts/body.part.svg", """<rect width="48" height="48" fill="{{fill}}"/>""")
        .Write("Textures/sky.svg", TempArt.TwoTone(8, 8));

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single braces stay as JSON
    /// text.
    /// </summary>
    private static string Palette(string first, string second) =>
        $$"""{ "colours": [ { "id": "red", "fill": "{{first}}" }, { "id": "teal", "fill": "{{second}}" } ] }""";

    /// <summary>
    /// Runs the check in-process against the temporary root, drops normal output and returns the
    /// exit code with the error text.
    /// </summary>
    private static int Check(TempArt art, out string errors)
    {
        var writer = new StringWriter();
        var code = new AtlasCommand().Run(["--check", "--root", art.Root], TextWriter.Null, writer);
        errors = writer.ToString();
        return code;
    }

    private static (int r, int g, int b) Rgb(Picture p, int x, int y)
    {
        // Pixels are four bytes each, row by row from the top. At width 64, the pixel (3, 2)
        // starts at (2 * 64 + 3) * 4 = 524, and the fourth byte is ignored.
        var i = (y * p.Width + x) * 4;
        return (p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2]);
    }
}
