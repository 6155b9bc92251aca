/*
 * Draws tall, deep and wide glyphs of two fonts at TextDrawer.MaxRaster on the shared window's
 * thread; the test passes when nothing throws, as Run rethrows here whatever the drawing raised.
 */
using Microsoft.Xna.Framework;
using Moonpetal.Desktop.Rendering;
using Moonpetal.Engine.Resources;

namespace Moonpetal.Desktop.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class GlyphAtlasTests(GraphicsFixture graphics)
{
    [DisplayTheory]
    [InlineData("Fonts/Display.ttf")]
    [InlineData("Fonts/Text.ttf")]
    public void The_tallest_and_widest_glyphs_at_the_largest_size_fit_a_glyph_atlas(string font)
    {
        // A glyph larger than an empty atlas is refused with an exception at the draw.
        var drawn = graphics.Run(renderer =>
        {
            var face = TextDrawer.LoadFace(new FileContentSource(FileContentSource.FindContentRoot()), font)!;
            // The renderer is shared with the other window tests, so the transform is set here and
            // not inherited from an earlier draw.
            renderer.Batch.GlyphTransform = System.Numerics.Matrix3x2.Identity;
            face.GetFont(TextDrawer.MaxRaster).DrawText(renderer.Batch, "ÉÅÑÇÂÖgjpqy|@WMÆŒ€", Vector2.Zero, Color.White);
            renderer.Batch.Flush();
            return true;
        });
        Assert.True(drawn);
    }
}
