using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Moonpetal.Desktop.Display;
using Moonpetal.Desktop.Rendering;
using Moonpetal.Engine.Hosting;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Moonpetal.Desktop.Tests.Rendering;

/// <summary>
/// One small real window for all rendering tests, owned by one thread: an OpenGL context belongs
/// to the thread that made it, and test methods may run on any thread, so work is handed over.
/// </summary>
public sealed class GraphicsFixture : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private readonly TaskCompletionSource ready = new();
    private FrameRenderer? renderer;

    public GraphicsFixture()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "Render tests" };
        if (Display.IsPresent)
        {
            thread.Start();
            ready.Task.GetAwaiter().GetResult();
        }
    }

    private void Loop()
    {
        WindowGame game;
        try
        {
            game = new WindowGame();
            game.RunOneFrame();
            renderer = new FrameRenderer(game.GraphicsDevice, new Engine.Resources.FileContentSource(Engine.Resources.FileContentSource.FindContentRoot()));
            ready.SetResult();
        }
        catch (Exception e)
        {
            ready.SetException(e);
            return;
        }
        foreach (var item in work.GetConsumingEnumerable()) item();
        renderer.Dispose();
        game.Dispose();
    }

    /// <summary>Runs code on the window's thread, with its renderer.</summary>
    public T Run<T>(Func<FrameRenderer, T> action)
    {
        var done = new TaskCompletionSource<T>();
        work.Add(() =>
        {
            try { done.SetResult(action(renderer!)); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Draws a host's frame off-screen at that size and reads the pixels back (row 0 at the top).</summary>
    public static Color[] Render(FrameRenderer renderer, GameHost host, int width, int height)
    {
        var device = renderer.GraphicsDevice;
        using var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
        device.SetRenderTarget(target);
        device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, Color.Black, 1f, 0);
        renderer.Draw(host, new PixelRect(0, 0, width, height));
        device.SetRenderTarget(null);
        var pixels = new Color[width * height];
        target.GetData(pixels);
        return pixels;
    }

    public void Dispose()
    {
        work.CompleteAdding();
        if (thread.IsAlive) thread.Join(TimeSpan.FromSeconds(10));
    }

    private sealed class WindowGame : XnaGame
    {
        public WindowGame()
        {
            _ = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 64,
                PreferredBackBufferHeight = 64,
                PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            };
        }
    }
}

/// <summary>All rendering tests share one window and run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<GraphicsFixture>
{
    public const string Name = "Window";
}
