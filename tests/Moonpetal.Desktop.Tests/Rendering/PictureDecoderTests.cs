/*
 * Checks PictureDecoder on the CPU, so it needs neither a window nor the window collection.
 * Decoded bytes are compared with those of StbImageSharp after premultiplying. The cutting of
 * clear bottom rows is tried on made-up pixels and on a real atlas, and unusable files must give a
 * picture that carries an error.
 */
using Microsoft.Xna.Framework.Graphics;
using Moonpetal.Desktop.Rendering;
using Moonpetal.Engine.Resources;
using StbImageSharp;

namespace Moonpetal.Desktop.Tests.Rendering;

public sealed class PictureDecoderTests
{
    private const string File = "Textures/logo.png";
    private static readonly byte[] Png = new FileContentSource(FileContentSource.FindContentRoot()).ReadBytes(File)!;

    [Fact]
    public void A_picture_decodes_to_the_premultiplied_pixels_of_the_stream_loader()
    {
        var expected = ImageResult.FromMemory(Png, ColorComponents.RedGreenBlueAlpha);
        DefaultColorProcessors.PremultiplyAlpha(expected.Data);
        using var picture = PictureDecoder.Decode(new MemoryContentSource().AddBytes(File, Png), File);
        Assert.Equal((expected.Width, expected.Height), (picture.Width, picture.Height));
        Assert.True(picture.Rows.SequenceEqual(expected.Data), "the decoded pixels differ");
    }

    [Theory]
    // Three clear rows under the last one drawn on: all kept, as they are no more than the margin.
    [InlineData(new[] { 1, 0, 0, 0 }, 4)]
    // Drawn on up to the second of eight rows, a clear row between: down to it, then four clear rows.
    [InlineData(new[] { 0, 1, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0 }, 8)]
    // Nothing drawn at all: the margin alone.
    [InlineData(new[] { 0, 0, 0, 0, 0, 0 }, 4)]
    public void An_atlas_keeps_the_rows_down_to_its_last_drawn_one_and_a_few_clear_rows(int[] drawnRows, int kept)
    {
        const int width = 3;
        var pixels = new byte[drawnRows.Length * width * 4];
        // Alpha 1 in the middle pixel is the faintest mark a row can hold, and it must count as
        // drawn. For row 3 it is byte (3 * 3 + 1) * 4 + 3 = 43.
        for (var y = 0; y < drawnRows.Length; y++)
            if (drawnRows[y] == 1) pixels[(y * width + 1) * 4 + 3] = 1;
        Assert.Equal(kept, PictureDecoder.RowsInUse(pixels, width * 4, drawnRows.Length));
    }

    [Fact]
    public void An_atlas_decodes_to_the_rows_its_sprites_reach_and_tells_their_share_of_the_file()
    {
        const string atlas = "Atlas/AtlasBoard.png";
        var content = new FileContentSource(FileContentSource.FindContentRoot());
        using var picture = PictureDecoder.Decode(content, atlas);
        var sprites = Moonpetal.Engine.Rendering.SpriteAtlas.Parse("AtlasBoard", "Atlas", content.ReadText("Atlas/AtlasBoard.json")!, _ => (2048, 2048));
        var reach = sprites.SpriteNames.Max(n => sprites.GetSprite(n)!.Y + sprites.GetSprite(n)!.Height);
        // The height may differ from the sprites' reach by 8 rows, since a sprite can end in clear
        // rows and a few clear ones are kept below the last drawn. The cap of 2047 fails the test
        // if no row was cut.
        Assert.InRange(picture.Height, reach - 8, Math.Min(2048 - 1, reach + 8));
        Assert.Equal(picture.Height / 2048f, picture.HeightShare);
    }

    [Theory]
    [InlineData("missing", "Texture not found: Textures/logo.png")]
    [InlineData("truncated", "Texture cannot be read: Textures/logo.png")]
    [InlineData("not a picture", "Texture cannot be read: Textures/logo.png")]
    public void A_picture_that_cannot_be_used_comes_back_as_the_reason_with_no_pixels(string file, string reason)
    {
        // For "missing" neither line below adds a file, so the source stays empty.
        var content = new MemoryContentSource();
        if (file == "truncated") content.AddBytes(File, Png[..(Png.Length / 2)]);
        if (file == "not a picture") content.AddBytes(File, "<svg/>"u8.ToArray());
        var decoder = new PictureDecoder(content);
        // Goes through Start and Take instead of Decode: the failure has to arrive inside the
        // picture that Take returns, not as an exception from either call.
        decoder.Start(File);
        using var picture = decoder.Take(File);
        Assert.False(picture.HasPixels);
        Assert.StartsWith(reason, picture.Error);
    }
}
