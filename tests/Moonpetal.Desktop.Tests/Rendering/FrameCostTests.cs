/*
 * Draws the game through the real renderer and checks two things: that the first picture has
 * varied colours, and that drawing allocates no managed memory after a warm-up. GameHost starts
 * the game on the shipped content, and graphics.Run executes each test's drawing code on the
 * thread that owns the window. Only plain results, pixels or a byte count, come back to the test
 * thread for the assertions.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Moonpetal.Desktop.Display;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Resources;
using Moonpetal.Game;

namespace Moonpetal.Desktop.Tests.Rendering;

/// <summary>The game drawn for real from its shipped content: a full picture, and no garbage once a scene runs.</summary>
[Collection(WindowCollection.Name)]
public sealed class FrameCostTests(GraphicsFixture graphics)
{
    /// <summary>
    /// A fifth of 960 x 1600, which keeps the portrait shape with only 192 * 320 = 61440 pixels to
    /// read back.
    /// </summary>
    private const int Width = 192;
    private const int Height = 320;

    [DisplayFact]
    public void The_first_scene_draws_a_picture_that_is_not_blank()
    {
        var pixels = graphics.Run(renderer =>
        {
            var host = GameHost();
            host.RunSeconds(0.1);
            return GraphicsFixture.Render(renderer, host, Width, Height);
        });
        var colours = pixels.Select(p => p.PackedValue).Distinct().Count();
        // The commonest colour must cover less than a quarter of the picture, here 15360 pixels,
        // so a few stray details on a flat background do not pass.
        var mostCommon = pixels.GroupBy(p => p.PackedValue).Max(g => g.Count());
        Assert.True(colours > 200, $"only {colours} colours");
        Assert.True(mostCommon < pixels.Length / 4, $"one colour fills {mostCommon} of {pixels.Length} pixels");
    }

    [DisplayFact]
    public void Drawing_a_running_scene_allocates_nothing()
    {
        var allocated = graphics.Run(renderer =>
        {
            var host = GameHost();
            var device = renderer.GraphicsDevice;
            using var target = new RenderTarget2D(device, Width, Height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            device.SetRenderTarget(target);
            var viewport = new PixelRect(0, 0, Width, Height);
            // Warm up past start-up into the next scene: textures load, glyphs are rasterised, buffers grow.
            for (var i = 0; i < 150; i++)
            {
                host.Frame();
                renderer.Draw(host, viewport);
            }
            long total = 0;
            for (var i = 0; i < 60; i++)
            {
                host.Frame();
                // The counter belongs to the calling thread, which is also the one that draws.
                // Reading it after host.Frame leaves the game's own update out of the total.
                var before = GC.GetAllocatedBytesForCurrentThread();
                renderer.Draw(host, viewport);
                total += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // The target is unbound before the using declaration disposes it on return.
            device.SetRenderTarget(null);
            return total;
        });
        Assert.Equal(0, allocated);
    }

    private static HeadlessHost GameHost()
    {
        var host = new HeadlessHost(new HostOptions
        {
            ViewportWidth = Width,
            ViewportHeight = Height,
            Content = new FileContentSource(FileContentSource.FindContentRoot()),
        });
        GameSetup.Start(host);
        host.RunFrames(1);
        return host;
    }
}
