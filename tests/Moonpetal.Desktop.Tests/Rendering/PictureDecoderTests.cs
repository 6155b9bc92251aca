/*
 * Checks that PictureDecoder yields the same pixels as StbImageSharp followed by the graphics
 * library's own alpha premultiplier, and that an unusable picture comes back as an object carrying
 * an error instead of as an exception. Both tests serve bytes from a MemoryContentSource under one
 * path: the first calls the static Decode, the second goes through Start and then Take.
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
    [InlineData("missing", "Texture not found: Textures/logo.png")]
    [InlineData("truncated", "Texture cannot be read: Textures/logo.png")]
    [InlineData("not a picture", "Texture cannot be read: Textures/logo.png")]
    public void A_picture_that_cannot_be_used_comes_back_as_the_reason_with_no_pixels(string file, string reason)
    {
        // The "missing" case meets neither condition below, so the source stays empty and the
        // lookup itself fails.
        var content = new MemoryContentSource();
        if (file == "truncated") content.AddBytes(File, Png[..(Png.Length / 2)]);
        if (file == "not a picture") content.AddBytes(File, "<svg/>"u8.ToArray());
        var decoder = new PictureDecoder(content);
        decoder.Start(File);
        using var picture = decoder.Take(File);
        Assert.False(picture.HasPixels);
        Assert.StartsWith(reason, picture.Error);
    }
}
