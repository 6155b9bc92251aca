using Microsoft.Xna.Framework.Graphics;
using Moonpetal.Desktop.Rendering;

namespace Moonpetal.Desktop.Tests.Rendering;

public sealed class PremultiplyTests
{
    [Fact]
    public void Every_channel_and_alpha_premultiplies_as_the_stream_loader_does()
    {
        // Every value against every alpha, one pixel each: the pictures must not change by a shade.
        var ours = new byte[256 * 256 * 4];
        for (var a = 0; a < 256; a++)
        for (var v = 0; v < 256; v++)
        {
            var i = (a * 256 + v) * 4;
            ours[i] = (byte)v;
            ours[i + 1] = (byte)(255 - v);
            ours[i + 2] = (byte)(v ^ 0x5a);
            ours[i + 3] = (byte)a;
        }
        var theirs = (byte[])ours.Clone();
        DefaultColorProcessors.PremultiplyAlpha(theirs);
        Premultiply.InPlace(ours);
        Assert.Equal(theirs, ours);
    }
}
