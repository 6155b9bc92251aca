/*
 * Exercises TextureCache on the shared window's thread. The first three tests make a cache of
 * their own and drive it by hand: BeginFrame opens a frame, Prepare or Decoder.Start asks for a
 * picture, UploadAhead moves decoded rows to the GPU, and Get or GetFile hands back the texture.
 * The other three run scenes in a HeadlessHost, draw them to a small off-screen target and look at
 * the renderer's own cache. Textures and flags pass out of graphics.Run, and the closing
 * assertions follow on the test's thread.
 */
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework.Graphics;
using Moonpetal.Desktop.Display;
using Moonpetal.Desktop.Rendering;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Rendering;
using Color = Microsoft.Xna.Framework.Color;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game;
using Moonpetal.Game.Scenes;

namespace Moonpetal.Desktop.Tests.Rendering;

/// <summary>Pictures decoded off the draw thread reach the GPU whole, and a scene change lets go of the old scene's.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextureCacheTests(GraphicsFixture graphics)
{
    private static readonly FileContentSource Content = new(FileContentSource.FindContentRoot());

    [DisplayFact]
    public void A_picture_uploaded_a_few_rows_a_frame_matches_the_same_file_loaded_whole()
    {
        // The interface atlas takes more than a frame's share, so it arrives over frames and is finished on use.
        const string file = "Atlas/AtlasUi.png";
        var (ours, reference) = graphics.Run(renderer =>
        {
            using var cache = new TextureCache(renderer.GraphicsDevice, Content);
            // Decoding is waited for before the first upload, so the single UploadAhead below
            // moves one frame's share and GetFile has to bring in the rest.
            cache.Decoder.Start(file);
            while (cache.Decoder.FirstFinished() is null) Thread.Sleep(5);
            cache.BeginFrame();
            cache.UploadAhead();
            using var stream = File.OpenRead(Path.Combine(Content.Root, file));
            using var whole = Texture2D.FromStream(renderer.GraphicsDevice, stream, DefaultColorProcessors.PremultiplyAlpha);
            // Both textures are read back inside the lambda, because they are disposed when it
            // ends and GetData needs the window's thread.
            return (Pixels(cache.GetFile(file)!), Pixels(whole));
        });
        // The atlas's clear rows below its last sprites stay behind.
        Assert.InRange(ours.Length, 1, reference.Length - 1);
        // Rows are stored from the top and both textures have the same width, so a copy that lacks
        // only bottom rows is a plain prefix of the reference.
        Assert.True(ours.AsSpan().SequenceEqual(reference.AsSpan(0, ours.Length)), "the uploaded pixels differ from the file's");
        Assert.All(reference[ours.Length..], p => Assert.Equal(0u, p.PackedValue));
    }

    [DisplayFact]
    public void A_texture_made_for_a_smaller_window_is_drawn_until_its_larger_copy_is_whole_and_then_replaced()
    {
        var logo = new TextureRef("Textures/logo.png", 880, 560);
        var (small, large, framesBetween) = graphics.Run(renderer =>
        {
            var host = new HeadlessHost();
            using var cache = new TextureCache(renderer.GraphicsDevice, Content);
            // At half scale the 880 x 560 logo becomes 440 x 280. Nothing was prepared or started
            // beforehand, so Get has to produce the texture within this one call.
            cache.BeginFrame(0.5f);
            var small = cache.Get(logo, host)!;
            var frames = 0;
            Texture2D drawn;
            do
            {
                // Each pass plays one frame at full scale. Get goes on returning the small texture
                // until the large one is ready, so a different object marks the swap.
                cache.BeginFrame(1f);
                cache.Prepare(logo);
                cache.UploadAhead();
                drawn = cache.Get(logo, host)!;
                // Bounds the loop: if the larger copy never came, the 2000th pass would fail the
                // test instead of hanging the window's thread for the tests after it.
                Assert.True(++frames < 2000, "the larger copy arrives");
                if (drawn == small) Thread.Sleep(1);
            }
            while (drawn == small);
            return (small, drawn, frames);
        });
        Assert.Equal((440, 280), (small.Width, small.Height));
        Assert.Equal((880, 560), (large.Width, large.Height));
        Assert.True(small.IsDisposed, "the smaller copy is still held");
        // A count of 1 would mean that the very first frame at the new scale already had the
        // larger copy, and so had waited for it to be decoded.
        Assert.True(framesBetween > 1, "the larger copy was decoded on the draw thread");
    }

    /// <summary>
    /// With 128 pixels to the unit and a camera drawing 100, the share is 0.78125, rounded up to
    /// 13/16: 880 * 0.8125 = 715 and 560 * 0.8125 = 455. With 400 the share is 0.25, but the
    /// canvases' 0.5 is larger and decides.
    /// </summary>
    [DisplayTheory]
    [InlineData(false, 100f, 440, 280)]
    [InlineData(true, 100f, 880, 560)]
    // A sprite with more pixels to the unit than the camera draws needs fewer of them, though never fewer than the canvases'.
    [InlineData(true, 128f, 715, 455)]
    [InlineData(true, 400f, 440, 280)]
    public void A_picture_is_made_for_its_use_the_canvas_at_its_scale_and_the_world_at_what_the_camera_draws_of_the_sprite(
        bool inWorld, float spritePixelsPerUnit, int width, int height)
    {
        var logo = new TextureRef("Textures/logo.png", 880, 560);
        var made = graphics.Run(renderer =>
        {
            var host = new HeadlessHost();
            using var cache = new TextureCache(renderer.GraphicsDevice, Content);
            cache.BeginFrame(0.5f, 100f);
            cache.Prepare(logo, inWorld, spritePixelsPerUnit);
            while (cache.Decoder.FirstFinished() is null) Thread.Sleep(5);
            cache.UploadAhead();
            // Get is told neither the use nor the sprite's pixels to the unit, so the size it
            // returns is the one Prepare settled.
            var texture = cache.Get(logo, host)!;
            return (texture.Width, texture.Height);
        });
        Assert.Equal((width, height), made);
    }

    [DisplayFact]
    public void A_new_scene_lets_go_of_the_pictures_only_the_old_one_drew_and_keeps_the_atlases()
    {
        var (splash, atlas, curtain) = graphics.Run(renderer =>
        {
            var host = new HeadlessHost(new HostOptions { Content = Content, ViewportWidth = 96, ViewportHeight = 160 });
            GameSetup.Start(host);
            var device = renderer.GraphicsDevice;
            using var target = new RenderTarget2D(device, 96, 160, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            device.SetRenderTarget(target);
            var list = new DrawList();
            // Rebuilds the draw list for the host's present state and returns the texture only if
            // the list uses that path, else null. Calling Get without this look would make the
            // cache load a picture the scene does not draw.
            Texture2D? Drawn(string path)
            {
                list.Build(host);
                foreach (var t in new DrawListTextures(list))
                    if (t.Path == path) return renderer.Textures.Get(t, host);
                return null;
            }
            Texture2D? splash = null, atlas = null, curtain = null;
            while (host.Scenes.ActiveScene.Name != MapScene.name)
            {
                host.Frame();
                renderer.Draw(host, new PixelRect(0, 0, 96, 160));
                // The first texture found is kept and not asked for again, so the assertions judge
                // the very object that was drawn during start-up.
                splash ??= Drawn("Textures/bg_splash.png");
                atlas ??= Drawn("Atlas/AtlasUi.png");
                curtain ??= Drawn("Textures/curtain_left.png");
                Assert.True(host.Time.FrameCount < 2000, "start-up reaches the map");
            }
            // One more frame after the active scene has become the map, by which time the splash
            // must be gone.
            host.Frame();
            renderer.Draw(host, new PixelRect(0, 0, 96, 160));
            // The target is unbound before its using disposes it; the device is shared, and later
            // tests must not find a disposed target still set.
            device.SetRenderTarget(null);
            return (splash!, atlas!, curtain!);
        });
        Assert.True(splash.IsDisposed, "the splash background is still held on the map");
        Assert.False(atlas.IsDisposed, "the interface atlas was let go");
        Assert.False(curtain.IsDisposed, "the curtain, closed over the map's first frame, was let go");
    }

    [DisplayFact]
    public void A_scene_gets_its_own_interface_page_without_drawing_it_and_the_next_scene_lets_it_go()
    {
        var (mapPageOnMap, boardPageOnMap, mapPage, boardPageOnBoard) = graphics.Run(renderer =>
        {
            var host = new HeadlessHost(new HostOptions { Content = Content, ViewportWidth = 96, ViewportHeight = 160 });
            // Bare scenes under the real names, holding just a camera: no object draws an
            // interface page, so the scene's name alone has to bring it in.
            foreach (var name in new[] { MapScene.name, BoardScene.name })
                host.Scenes.Register(name, _ => new GameObject("Camera").AddComponent(new Camera { OrthographicSize = 8f }));
            var device = renderer.GraphicsDevice;
            using var target = new RenderTarget2D(device, 96, 160, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            device.SetRenderTarget(target);
            // Runs frames until the condition holds or 2000 have passed, then tells whether it
            // holds. The pause in each pass leaves the decoding thread time to work.
            bool FramesUntil(Func<bool> done)
            {
                for (var i = 0; i < 2000 && !done(); i++)
                {
                    host.Frame();
                    renderer.Draw(host, new PixelRect(0, 0, 96, 160));
                    Thread.Sleep(1);
                }
                return done();
            }
            var textures = renderer.Textures;
            host.Scenes.LoadScene(MapScene.name);
            var mapPageOnMap = FramesUntil(() => textures.Holds(ScenePages.Map));
            var boardPageOnMap = textures.Holds(ScenePages.Board);
            // The texture object itself is kept, since its IsDisposed shows on the board whether
            // this copy was let go.
            var mapPage = textures.Get(new TextureRef(ScenePages.Map, 2048, 2048), host)!;
            host.Scenes.LoadScene(BoardScene.name);
            var boardPageOnBoard = FramesUntil(() => textures.Holds(ScenePages.Board));
            device.SetRenderTarget(null);
            return (mapPageOnMap, boardPageOnMap, mapPage, boardPageOnBoard);
        });
        Assert.True(mapPageOnMap, "the map's page never came");
        Assert.False(boardPageOnMap, "the board's page came on the map");
        Assert.True(boardPageOnBoard, "the board's page never came");
        Assert.True(mapPage.IsDisposed, "the map's page is still held on the board");
    }

    [DisplayFact]
    public void A_scene_picture_stays_while_the_view_is_near_it_and_goes_once_the_view_has_been_far_from_it_a_while()
    {
        var (inView, near, far, hiddenCanvas) = graphics.Run(renderer =>
        {
            // The curtain and the camera are set by the scene's builder, so they can be used only
            // after the first frames have run it.
            GameObject curtain = null!;
            var host = new HeadlessHost(new HostOptions { Content = Content, ViewportWidth = 96, ViewportHeight = 160 });
            Camera camera = null!;
            var pictures = new Dictionary<string, TextureRef>();
            host.Scenes.Register("Test", _ =>
            {
                camera = new GameObject("Camera").AddComponent(new Camera { OrthographicSize = 8f });
                // The view is 16 units tall, twice the orthographic size, and so is a segment of
                // 1600 pixels at 100 to the unit. From y 64 the camera sees map_bg_3, which spans
                // 56 to 72. Once moved to 0 it sees -8 to 8: map_bg_1 fills that, map_bg_2 begins
                // at its upper edge, and map_bg_3 is 48 units, or three views, beyond it.
                camera.Transform.LocalPosition = new System.Numerics.Vector3(0f, 64f, -10f);
                // A map of segments one view tall: the view, the one above it, and one four views up.
                foreach (var (file, y) in new[] { ("map_bg_1", 0f), ("map_bg_2", 16f), ("map_bg_3", 64f) })
                {
                    var texture = pictures[file] = new TextureRef("Textures/" + file + ".png", 960, 1600);
                    var go = new GameObject(file);
                    go.Transform.Position = new System.Numerics.Vector3(0f, y, 0f);
                    go.AddComponent(new SpriteRenderer { Sprite = new Sprite(file, texture, 0, 0, 960, 1600, new(0.5f, 0.5f), 100f) });
                }
                // A canvas picture that is shown, then hidden for as long, as the curtain is between scene changes.
                var layer = new GameObject("layer");
                layer.AddComponent(new Canvas());
                curtain = new GameObject("curtain", layer.Transform);
                curtain.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                var cloth = pictures["curtain_left"] = new TextureRef("Textures/curtain_left.png", 540, 1920);
                curtain.AddComponent(new Image { Sprite = new Sprite("curtain_left", cloth, 0, 0, 540, 1920, new(0.5f, 0.5f), 100f) });
            });
            host.Scenes.LoadScene("Test");
            var device = renderer.GraphicsDevice;
            using var target = new RenderTarget2D(device, 96, 160, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
            device.SetRenderTarget(target);
            void Frames(int n)
            {
                for (var i = 0; i < n; i++)
                {
                    host.Frame();
                    renderer.Draw(host, new PixelRect(0, 0, 96, 160));
                }
            }
            Frames(2);
            // Fetched while the camera is still up at 64, when this segment is the one in view.
            var far = renderer.Textures.Get(pictures["map_bg_3"], host)!;
            camera.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, -10f);
            Frames(2);
            var inView = renderer.Textures.Get(pictures["map_bg_1"], host)!;
            var near = renderer.Textures.Get(pictures["map_bg_2"], host)!;
            var hiddenCanvas = renderer.Textures.Get(pictures["curtain_left"], host)!;
            curtain.SetActive(false);
            // Long enough for the far segment to be let go. The hidden curtain goes undrawn for
            // the same 150 frames and must survive them, which separates the rule for canvas
            // pictures from that for world sprites.
            Frames(150);
            device.SetRenderTarget(null);
            return (inView, near, far, hiddenCanvas);
        });
        Assert.False(inView.IsDisposed, "the picture in view was let go");
        Assert.False(near.IsDisposed, "the picture one scroll away was let go");
        Assert.True(far.IsDisposed, "the picture far from the view is still held");
        Assert.False(hiddenCanvas.IsDisposed, "a canvas picture was let go within its scene, so it would be decoded again on its next show");
    }

    /// <summary>
    /// Copies the texture back row by row from the top, one Color a pixel. Call it on the window's
    /// thread, while the texture is not yet disposed.
    /// </summary>
    private static Color[] Pixels(Texture2D texture)
    {
        var pixels = new Color[texture.Width * texture.Height];
        texture.GetData(pixels);
        return pixels;
    }
}
