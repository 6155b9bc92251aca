using System.Diagnostics;
using System.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Moonpetal.Desktop.Audio;
using Moonpetal.Desktop.Display;
using Moonpetal.Desktop.Controls;
using Moonpetal.Desktop.Diagnostics;
using Moonpetal.Desktop.Rendering;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Replays;
using Moonpetal.Game.Profile;
using SteppedWallClock = Moonpetal.Engine.Time.SteppedWallClock;
using XnaGame = Microsoft.Xna.Framework.Game;

namespace Moonpetal.Desktop.Hosting;

/// <summary>
/// The desktop window around a host: it feeds the mouse and keys in, runs one engine frame per
/// update (a variable step with vsync, or a fixed 1/48 s for seeded and screenshot runs), draws
/// the side bands and the game viewport, takes the screenshot of a --screenshot run, and turns
/// an unexpected error into a crash report and a message instead of a vanished window. A replay
/// run feeds the recorded frames instead, at the pace they were played. It opens where the player
/// left it, and fills the screen (F11 or the settings) as a borderless window.
/// </summary>
public sealed class MoonpetalGame : XnaGame
{
    public const string Title = "Moonpetal Quest";
    public const double FixedStep = 1.0 / 48.0;

    // The wall clock moves with the frames; further from the machine's than this, it is put right.
    private const double ClockDriftSeconds = 1.0;

    // A replay that falls behind (a slow machine, a dragged window) catches up this many frames at a time.
    private const int MaxReplayFramesPerUpdate = 8;

    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopOptions options;
    private readonly DataFolder data;
    private readonly GameHost host;
    private readonly Action<GameHost> start;
    private readonly PictureDecoder? pictures;
    private readonly InputMapper input = new();
    private readonly ReplayPlayback? playback;
    private double replayLag;
    private FrameRenderer? renderer;
    private SideBands? bands;
    private MonoGameAudioBackend? audio;
    private bool firstFrameDrawn;
    private Moonpetal.Engine.Scenes.Scene? drawnScene;
    private int framesToTidy;
    private bool resizing;
    private bool fullScreen;

    // The window as it was before it filled the screen, to go back to and to keep.
    private WindowPlacement windowed;
    private string[]? crashMessage;
    private readonly FrameStats? frameStats;
    private volatile bool exitAsked;

    /// <param name="start">Registers and loads the first scene once the window and sound are ready.</param>
    /// <param name="playback">A replay to play instead of the mouse and keys; the host was made from its header.</param>
    /// <param name="pictures">Start-up's pictures, already decoding.</param>
    public MoonpetalGame(DesktopOptions options, DataFolder data, GameHost host, Action<GameHost> start, ReplayPlayback? playback = null,
        PictureDecoder? pictures = null)
    {
        this.pictures = pictures;
        this.options = options;
        this.data = data;
        this.host = host;
        this.start = start;
        this.playback = playback;
        if (options.FrameStats) frameStats = FrameStats.SinceProcessStart();
        var screenshot = options.ScreenshotFile is not null;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            // Screenshots need no pacing: their frames are game time, not real time.
            SynchronizeWithVerticalRetrace = !screenshot,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = options.FixedStep && !screenshot;
        TargetElapsedTime = TimeSpan.FromSeconds(FixedStep);
        IsMouseVisible = true;
        Window.Title = playback is null ? Title : Title + " (replay)";
        // A replay's viewport is the recorded one, so the window follows it rather than the player.
        Window.AllowUserResizing = playback is null;
    }

    /// <summary>Ends the game at its next frame, as closing the window does; callable from any thread.</summary>
    public void AskToExit() => exitAsked = true;

    /// <summary>0 after a normal end, 1 after a crash or a failed screenshot.</summary>
    public int ExitCode { get; private set; }

    /// <summary>The run's frame times when --frame-stats asked for them.</summary>
    internal FrameStats? FrameStats => frameStats;

    /// <summary>The game viewport inside the current back buffer.</summary>
    public PixelRect Viewport => ViewportFit.GameViewport(BackBufferWidth, BackBufferHeight);

    private int BackBufferWidth => GraphicsDevice.PresentationParameters.BackBufferWidth;
    private int BackBufferHeight => GraphicsDevice.PresentationParameters.BackBufferHeight;

    protected override void Initialize()
    {
        host.MakeCurrent();
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        if (playback is not null)
        {
            // A replay's viewport is the recorded one; the profile's window is the player's, not the replay's.
            graphics.PreferredBackBufferWidth = host.ViewportWidth;
            graphics.PreferredBackBufferHeight = host.ViewportHeight;
            graphics.ApplyChanges();
            base.Initialize();
            return;
        }
        var settings = WindowSettings.me;
        var placement = WindowFit.Place(settings.LoadPlacement(), options.WindowSize, ViewportFit.DefaultWindowSize(display.Width, display.Height),
            SdlDisplays.UsableAreas(), out var note);
        if (note is not null)
        {
            Console.WriteLine(note);
            Log.Write(note);
        }
        graphics.PreferredBackBufferWidth = placement.Width;
        graphics.PreferredBackBufferHeight = placement.Height;
        graphics.ApplyChanges();
        if (placement is { X: { } x, Y: { } y }) Window.Position = new Point(x, y);
        var (minWidth, minHeight) = SdlDisplays.DisplayOf(Window.Handle) is { } screen ? WindowFit.Minimum(screen) : WindowFit.MinimumSize;
        SdlDisplays.SetMinimumSize(Window.Handle, minWidth, minHeight);
        windowed = CurrentPlacement();
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += (_, e) => input.NoteKeyDown(e.Key);
        if (settings.fullScreen) SetFullScreen(true);
        base.Initialize();
    }

    protected override void LoadContent()
    {
        renderer = new FrameRenderer(GraphicsDevice, host.Content, pictures);
        // Start-up's pictures wait for this before they are shrunk to the window.
        renderer.Textures.Decoder.Scale = PictureScaler.ForViewport(Viewport.Width, Viewport.Height);
        bands = new SideBands(GraphicsDevice, renderer.Textures);
        host.MakeCurrent();
        audio = MonoGameAudioBackend.TryCreate(host.Content);
        if (audio is not null)
        {
            host.Audio.Backend = audio;
            host.AddSystem(audio);
        }
        if (playback is null)
        {
            var vp = Viewport;
            host.SetViewport(vp.Width, vp.Height);
        }
        start(host);
    }

    protected override void Update(GameTime gameTime)
    {
        if (exitAsked) Exit();
        if (crashMessage is not null)
        {
            var keys = Keyboard.GetState();
            if (keys.IsKeyDown(Keys.Escape) || keys.IsKeyDown(Keys.Enter)) Exit();
            return;
        }
        var startedAt = frameStats?.Now ?? default;
        try
        {
            if (playback is not null) PlayRecordedFrames(playback, gameTime);
            else RunFrame(gameTime);
            if (host.QuitRequested) Exit();
        }
        catch (Exception e)
        {
            Crash(e);
        }
        frameStats?.AddUpdate(startedAt);
        base.Update(gameTime);
    }

    private void RunFrame(GameTime gameTime)
    {
        var vp = Viewport;
        host.SetFocus(IsActive);
        input.Apply(host.Input, Mouse.GetState(), Keyboard.GetState(), vp, IsActive);
        host.SetViewport(vp.Width, vp.Height);
        var step = options.FixedStep ? FixedStep : gameTime.ElapsedGameTime.TotalSeconds;
        if (host.Clock is SteppedWallClock wall)
        {
            wall.Advance(step);
            // A suspended machine or a changed system clock; fixed-step runs keep game time on purpose.
            if (!options.FixedStep && Math.Abs((DateTime.Now - wall.Now).TotalSeconds) > ClockDriftSeconds) wall.Set(DateTime.Now);
        }
        host.RunFrame(step, step);
        // F11 and the settings popup both only change the setting; the window follows it here.
        if (WindowSettings.me.fullScreen != fullScreen) SetFullScreen(!fullScreen);
    }

    /// <summary>The recorded frames that are due by now; a screenshot run plays one per update, as fast as it can.</summary>
    private void PlayRecordedFrames(ReplayPlayback replay, GameTime gameTime)
    {
        if (options.ScreenshotFile is not null)
        {
            if (!replay.Finished) replay.PlayFrame();
        }
        else
        {
            replayLag += gameTime.ElapsedGameTime.TotalSeconds;
            for (var i = 0; i < MaxReplayFramesPerUpdate && !replay.Finished && replay.NextStep <= replayLag; i++)
            {
                replayLag -= replay.NextStep;
                replay.PlayFrame();
            }
            if (replay.Finished && Window.Title.EndsWith("(replay)", StringComparison.Ordinal)) Window.Title = Title + " (replay finished)";
        }
        var vp = Viewport;
        if (vp.Width != host.ViewportWidth || vp.Height != host.ViewportHeight) ResizeBackBuffer(host.ViewportWidth, host.ViewportHeight);
    }

    private void ResizeBackBuffer(int width, int height)
    {
        graphics.PreferredBackBufferWidth = width;
        graphics.PreferredBackBufferHeight = height;
        resizing = true;
        graphics.ApplyChanges();
        resizing = false;
    }

    protected override void Draw(GameTime gameTime)
    {
        var startedAt = frameStats?.Now ?? default;
        try
        {
            if (crashMessage is not null) DrawCrashMessage();
            else if (options.ScreenshotFile is { } file
                && (host.Time.UnscaledTimeAsDouble >= options.ScreenshotAt!.Value - 1e-9 || playback is { Finished: true }))
                TakeScreenshot(file);
            else
                DrawFrame();
        }
        catch (Exception e) when (crashMessage is null)
        {
            Crash(e);
        }
        base.Draw(gameTime);
        if (host.Scenes.ActiveScene != drawnScene)
        {
            // The frame after a new scene's first: still under the curtain, and not the one that built the scene.
            framesToTidy = drawnScene is null ? 0 : 2;
            drawnScene = host.Scenes.ActiveScene;
        }
        if (framesToTidy > 0 && --framesToTidy == 0) TidyAfterSceneChange();
        frameStats?.AddFrame(startedAt, host.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// A new scene's first frames are drawn under the closed curtain, so a pause there is not seen:
    /// the garbage of the scene before and of building this one (file bytes, decoded sounds, most
    /// of them large objects that only a rare full collection takes) goes now, the collector hands
    /// back the memory it keeps for what comes (a few megabytes it would hold unused while the
    /// scene allocates little), and the C heap what the old scene's textures and buffers left free.
    /// </summary>
    private static void TidyAfterSceneChange()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (firstFrameDrawn) return;
        firstFrameDrawn = true;
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Write($"First frame drawn {ms:0} ms after the process started.");
    }

    private void DrawFrame()
    {
        var vp = Viewport;
        GraphicsDevice.Clear(ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil, Color.Black, 1f, 0);
        bands!.Draw(renderer!.Batch, BackBufferWidth, BackBufferHeight, vp, host.Time.UnscaledTimeAsDouble);
        renderer.Draw(host, vp);
    }

    /// <summary>Renders the frame off-screen at the window's size, saves it as PNG and ends the run.</summary>
    private void TakeScreenshot(string file)
    {
        var width = BackBufferWidth;
        var height = BackBufferHeight;
        using (var target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8))
        {
            GraphicsDevice.SetRenderTarget(target);
            DrawFrame();
            GraphicsDevice.SetRenderTarget(null);
            try
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(file));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using var stream = File.Create(file);
                target.SaveAsPng(stream, width, height);
                Log.Write($"Screenshot {width} x {height} at {host.Time.UnscaledTimeAsDouble:0.###} s saved to {file}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The screenshot could not be saved to {file}: {e.Message}");
                ExitCode = 1;
            }
        }
        Exit();
    }

    /// <summary>
    /// Full screen is a borderless window over the whole display at its size, placed by hand:
    /// the system's full-screen request does nothing where no window manager answers it.
    /// </summary>
    private void SetFullScreen(bool on)
    {
        if (on)
        {
            windowed = CurrentPlacement();
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            var screen = SdlDisplays.DisplayOf(Window.Handle) ?? new PixelRect(0, 0, mode.Width, mode.Height);
            Window.IsBorderless = true;
            ResizeBackBuffer(screen.Width, screen.Height);
            Window.Position = new Point(screen.X, screen.Y);
        }
        else
        {
            Window.IsBorderless = false;
            ResizeBackBuffer(windowed.Width, windowed.Height);
            if (windowed is { X: { } x, Y: { } y }) Window.Position = new Point(x, y);
        }
        fullScreen = on;
        Window.AllowUserResizing = !on;
    }

    private WindowPlacement CurrentPlacement() => new(Window.Position.X, Window.Position.Y, BackBufferWidth, BackBufferHeight);

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // A replay plays on a copy of its profile; a picture or a size asked for one run is not where the player keeps the window.
        if (playback is not null || options.WindowSize is not null || options.ScreenshotFile is not null)
        {
            base.OnExiting(sender, args);
            return;
        }
        try
        {
            host.MakeCurrent();
            WindowSettings.me.SavePlacement(fullScreen ? windowed : CurrentPlacement());
        }
        // Where the window was is not worth a crash on the way out; the store's own fault is reported elsewhere.
        catch (Exception e)
        {
            Log.Error("The window's place could not be kept: " + e.Message);
        }
        base.OnExiting(sender, args);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing || fullScreen) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == BackBufferWidth && bounds.Height == BackBufferHeight) return;
        ResizeBackBuffer(bounds.Width, bounds.Height);
    }

    private void Crash(Exception e)
    {
        if (DataFolderUnusableException.Find(e, data.Path) is { } unusable)
        {
            // Not a fault of the game: the player is told what to mend, with no report to send.
            ExitCode = Program.DataFolderUnusable;
            crashMessage = [.. unusable.Message.Split(Environment.NewLine), "Press Escape to close."];
            Console.Error.WriteLine(unusable.Message);
        }
        else
        {
            var path = data.WriteCrash(e);
            ExitCode = 1;
            crashMessage = CrashText.Lines(path, e);
            CrashText.TellConsole(path, e);
        }
        // A run without a player has no one to read the message.
        if (options.ScreenshotFile is not null) Exit();
    }

    private void DrawCrashMessage()
    {
        try
        {
            GraphicsDevice.SetRenderTarget(null);
            GraphicsDevice.Clear(new Color(20, 14, 48));
            var batch = renderer!.Batch;
            GraphicsDevice.Viewport = new Microsoft.Xna.Framework.Graphics.Viewport(0, 0, BackBufferWidth, BackBufferHeight);
            batch.SetStencil(StencilMode.None);
            batch.SetProjection(Matrix.CreateOrthographicOffCenter(0, BackBufferWidth, BackBufferHeight, 0, -1, 1));
            var size = Math.Clamp(BackBufferWidth / 28f, 14f, 32f);
            for (var i = 0; i < crashMessage!.Length; i++)
                renderer.Text.DrawPlain(batch, crashMessage[i], size, size, size * (1.5f + 1.4f * i), Color.White);
            batch.Flush();
        }
        // The drawing itself may be what failed; the console and the report already have the news.
        catch (Exception)
        {
            Exit();
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            renderer?.Dispose();
            bands?.Dispose();
            audio?.Dispose();
        }
        base.Dispose(disposing);
    }
}

/// <summary>What the player is told after a crash; the report is named only when it was written.</summary>
public static class CrashText
{
    private const string Stopped = "Moonpetal Quest ran into an unexpected problem and has to stop.";

    /// <param name="reportPath">The crash report, or null when none could be written.</param>
    public static string[] Lines(string? reportPath, Exception e) => reportPath is null
        ? [Stopped, e.Message, "No report could be written.", "Press Escape to close."]
        : [Stopped, "A report was written to:", reportPath, "Press Escape to close."];

    /// <param name="reportPath">The crash report, or null when none could be written.</param>
    public static void TellConsole(string? reportPath, Exception e) =>
        Console.Error.WriteLine(reportPath is null
            ? $"{Stopped} ({e.Message}) No report could be written."
            : $"{Stopped} A report was written to {reportPath}");
}
