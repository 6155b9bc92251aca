using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Moonpetal.Desktop.Display;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Matrix3x2 = System.Numerics.Matrix3x2;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Moonpetal.Desktop.Rendering;

/// <summary>
/// Draws one frame of a host into the game viewport of the current render target: the camera's
/// background, then the engine's draw list in order — world sprites (masked through the stencil
/// buffer), world text, particles and whole canvases with their images and texts.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    // The stencil holds one set of masks at a time; sets are told apart by these bits.

    // A scene picture out of the view's surroundings this long is let go; a scroll back decodes it again.
    private const int UnwantedFrames = 120;

    private static readonly XnaColor EmptySky = Engine.Rendering.Color.FromHex("#1b1442").Premultiplied();

    private readonly GraphicsDevice device;
    private readonly DrawBatch batch;
    private readonly TextureCache textures;
    private readonly Silhouettes silhouettes = new();
    private readonly TextDrawer text;
    private readonly DrawList drawList = new();
    // Which masks the stencil now holds: a signature of their indices, valid only after a write.
    private ulong stencilSignature;
    private bool stencilValid;
    private float pixelsPerUnit;
    private UiRect worldView;
    private Scene? lastScene;

    /// <param name="pictures">Decodes content pictures off the draw thread, perhaps started before the window opened.</param>
    public FrameRenderer(GraphicsDevice device, IContentSource content, PictureDecoder? pictures = null)
    {
        this.device = device;
        batch = new DrawBatch(device);
        textures = new TextureCache(device, content, pictures);
        text = new TextDrawer(content);
    }

    internal GraphicsDevice GraphicsDevice => device;
    internal DrawBatch Batch => batch;
    internal TextDrawer Text => text;
    internal TextureCache Textures => textures;

    /// <summary>Draws the host's scenes into <paramref name="viewport"/> of the current target.</summary>
    public void Draw(GameHost host, PixelRect viewport)
    {
        host.MakeCurrent();
        var camera = host.FindMainCamera();
        pixelsPerUnit = camera is null ? 1f : viewport.Height / (2f * camera.OrthographicSize);
        textures.BeginFrame(PictureScaler.ForViewport(viewport.Width, viewport.Height), camera is null ? 0f : pixelsPerUnit);
        device.Viewport = new Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        batch.SetStencil(StencilMode.None);
        // Whatever the target's stencil holds is unknown: the first masked sprite writes it afresh.
        stencilValid = false;
        if (camera is null)
        {
            // Nothing to look through: show the empty sky colour.
            batch.SetProjection(Matrix.CreateOrthographicOffCenter(0, 1, 0, 1, -1, 1));
            batch.Quad(batch.White, Matrix3x2.Identity, 0, 0, 1, 1, 0, 1, 1, 0, EmptySky);
            batch.Flush();
            return;
        }

        UseCamera(camera);
        var view = camera.WorldView;
        batch.Quad(batch.White, Matrix3x2.Identity, view.Left, view.Bottom, view.Left + view.Width, view.Bottom + view.Height,
            0, 1, 1, 0, camera.BackgroundColor.Premultiplied());

        drawList.Build(host);
        worldView = SpriteReach.View(camera);
        var scene = host.Scenes.ActiveScene;
        if (scene != lastScene)
            foreach (var page in ScenePages.Of(scene.Name)) textures.PrepareFile(page);
        PrepareTextures();
        var entries = drawList.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            switch (e.Kind)
            {
                case DrawEntryKind.Renderer when e.Renderer is { } r:
                    DrawRenderer(host, r);
                    break;
                case DrawEntryKind.Canvas when e.Canvas is { } c:
                    DrawCanvas(host, c, e.FirstItem, e.ItemCount, camera);
                    break;
            }
        }
        batch.SetStencil(StencilMode.None);
        batch.Flush();

        // A new scene's first frame already carries its building; uploads wait for the next.
        if (scene != lastScene) textures.ReleaseScenePicturesNotWanted(0);
        else
        {
            textures.UploadAhead();
            textures.ReleaseScenePicturesNotWanted(UnwantedFrames);
        }
        lastScene = scene;
    }

    /// <summary>
    /// Starts decoding every texture of the frame, or of the view's surroundings, that is not on
    /// the GPU yet, all at once before the first is needed; those already there are kept.
    /// </summary>
    private void PrepareTextures()
    {
        var wanted = new DrawListTextures(drawList, SpriteReach.Surroundings(worldView));
        while (wanted.MoveNext()) textures.Prepare(wanted.Current, wanted.InWorld, wanted.PixelsPerUnit);
    }

    private void UseCamera(Camera camera)
    {
        var (left, bottom, width, height) = camera.WorldView;
        batch.SetProjection(Matrix.CreateOrthographicOffCenter(left, left + width, bottom, bottom + height, -1, 1));
        pixelsPerUnit = device.Viewport.Height / (2f * camera.OrthographicSize);
    }

    private void DrawRenderer(GameHost host, Renderer r)
    {
        switch (r)
        {
            case SpriteRenderer s when s.Sprite is not null:
                DrawSpriteRenderer(host, s);
                break;
            case TextLabel label:
                batch.SetStencil(StencilMode.None);
                var m = label.Transform.LocalToWorld2D;
                text.DrawWorld(batch, label, m, pixelsPerUnit * Scale(m));
                break;
            case ParticleEmitter emitter:
                batch.SetStencil(StencilMode.None);
                DrawParticles(host, emitter);
                break;
        }
    }

    private void DrawSpriteRenderer(GameHost host, SpriteRenderer s)
    {
        if (!SpriteReach.Overlaps(s, worldView)) return;
        var sprite = s.Sprite!;
        var tex = textures.Get(sprite.Texture, host);
        if (tex is null) return;
        if (s.Silhouette) tex = silhouettes.Of(tex);
        ApplyMasks(host, s.MaskInteraction, s.SortingOrder);
        var m = s.Transform.LocalToWorld2D;
        var uv = SpriteUv.Of(sprite, tex);
        var color = s.Color.Premultiplied();
        var rect = SpriteReach.LocalRect(s);
        if (s.DrawMode == SpriteDrawMode.Sliced) SpriteShapes.Sliced(batch, tex, m, rect, sprite, 1f / sprite.PixelsPerUnit, color);
        else SpriteShapes.Simple(batch, tex, m, rect, uv, s.FlipX, s.FlipY, color);
    }

    /// <summary>
    /// Puts the masks that affect this draw order into the stencil (if they are not there
    /// already) and picks the stencil test for the renderer's interaction.
    /// </summary>
    private void ApplyMasks(GameHost host, SpriteMaskInteraction interaction, int sortingOrder)
    {
        if (interaction == SpriteMaskInteraction.None)
        {
            batch.SetStencil(StencilMode.None);
            return;
        }
        // A board has a mask per square, so any number of masks may affect one draw order; they
        // are told apart by a signature of the affecting indices instead of a bit per mask.
        var masks = drawList.Masks;
        var signature = 14695981039346656037UL;
        for (var i = 0; i < masks.Count; i++)
            if (masks[i].Sprite is not null && masks[i].Affects(sortingOrder))
                signature = (signature ^ (ulong)i) * 1099511628211UL;

        if (!stencilValid || signature != stencilSignature)
        {
            batch.ClearStencil();
            for (var i = 0; i < masks.Count; i++)
            {
                var mask = masks[i];
                if (mask.Sprite is not { } sprite || !mask.Affects(sortingOrder)) continue;
                var tex = textures.Get(sprite.Texture, host);
                if (tex is null) continue;
                batch.SetStencil(StencilMode.WriteMask, mask.AlphaCutoff);
                var size = sprite.WorldSize;
                SpriteShapes.Simple(batch, tex, mask.Transform.LocalToWorld2D,
                    new UiRect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y),
                    SpriteUv.Of(sprite, tex), false, false, XnaColor.White);
            }
            stencilSignature = signature;
            stencilValid = true;
        }
        batch.SetStencil(interaction == SpriteMaskInteraction.VisibleInsideMask ? StencilMode.InsideMask : StencilMode.OutsideMask);
    }

    private void DrawParticles(GameHost host, ParticleEmitter emitter)
    {
        if (emitter.Count == 0) return;
        Texture2D tex;
        SpriteUv uv;
        var aspect = 1f;
        if (emitter.Sprite is { } sprite && textures.Get(sprite.Texture, host) is { } t)
        {
            tex = t;
            uv = SpriteUv.Of(sprite, t);
            aspect = (float)sprite.Width / Math.Max(1, sprite.Height);
        }
        else
        {
            tex = batch.White;
            uv = SpriteUv.Whole;
        }
        var local = emitter.Space == ParticleSpace.Local;
        var parent = local ? emitter.Transform.LocalToWorld2D : Matrix3x2.Identity;
        foreach (ref readonly var p in emitter.Particles)
        {
            var size = emitter.SizeOf(p);
            var m = Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p.Position);
            if (local) m *= parent;
            var hw = size * aspect / 2;
            var hh = size / 2;
            batch.Quad(tex, m, -hw, -hh, hw, hh, uv.U0, uv.VBottom, uv.U1, uv.VTop, emitter.ColorOf(p).Premultiplied());
        }
    }

    private void DrawCanvas(GameHost host, Canvas canvas, int first, int count, Camera main)
    {
        batch.SetStencil(StencilMode.None);
        var camera = canvas.WorldCamera ?? main;
        if (camera != main) UseCamera(camera);
        var items = drawList.CanvasItems;
        for (var i = first; i < first + count; i++)
        {
            var item = items[i];
            if (item.Alpha <= 0f) continue;
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(host, image, item.Alpha);
                    break;
                case Text label when label.RectTransform is { } rt:
                    var m = label.Transform.LocalToWorld2D;
                    text.DrawUi(batch, label, m, rt.Rect, pixelsPerUnit * Scale(m), item.Alpha);
                    break;
            }
        }
        if (camera != main) UseCamera(main);
    }

    private void DrawImage(GameHost host, Image image, float alpha)
    {
        if (image.RectTransform is not { } rt) return;
        var rect = rt.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var sprite = image.ActiveSprite;
        var tex = sprite is null ? batch.White : textures.Get(sprite.Texture, host);
        if (tex is null) return;
        var uv = sprite is null ? SpriteUv.Whole : SpriteUv.Of(sprite, tex);
        var m = image.Transform.LocalToWorld2D;
        var color = image.DrawColor.Premultiplied(alpha);
        if (image.Type == ImageType.Sliced && sprite is not null && !sprite.Border.IsZero)
        {
            // One sprite pixel is one canvas unit, as the native size of an image is.
            SpriteShapes.Sliced(batch, tex, m, rect, sprite, 1f, color);
            return;
        }
        if (image.PreserveAspect && sprite is not null) rect = FitAspect(rect, (float)sprite.Width / Math.Max(1, sprite.Height));
        if (image.Type != ImageType.Filled)
            SpriteShapes.Simple(batch, tex, m, rect, uv, false, false, color);
        else if (image.FillMethod == FillMethod.Radial360)
            SpriteShapes.Radial(batch, tex, m, rect, uv, image.FillOrigin, image.FillClockwise, image.FillAmount, color);
        else if (image.FillAmount > 0f)
            SpriteShapes.Linear(batch, tex, m, rect, uv, image.FillMethod, image.FillOrigin, image.FillAmount, color);
    }

    private static UiRect FitAspect(UiRect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return r with { X = r.X + (r.Width - w) / 2, Width = w };
        }
        var h = r.Width / aspect;
        return r with { Y = r.Y + (r.Height - h) / 2, Height = h };
    }

    /// <summary>How much a world matrix enlarges lengths (the square root of its area factor).</summary>
    private static float Scale(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.GetDeterminant()));

    public void Dispose()
    {
        textures.Dispose();
        silhouettes.Dispose();
        batch.Dispose();
    }
}
