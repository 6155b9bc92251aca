using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Rendering;

namespace Moonpetal.Desktop.Rendering;

/// <summary>
/// GPU textures for the engine's texture references: PNG files of the content folder, decoded
/// off the draw thread by a <see cref="PictureDecoder"/> at the scale the window needs, or
/// pictures generated in code. Alpha is premultiplied, as the renderer blends premultiplied
/// throughout. A missing picture is logged once and drawn as nothing. Pixels live only on the
/// GPU once uploaded; pictures decoded ahead of their first draw are uploaded a few rows a frame,
/// so no frame carries a whole atlas. When the window grows past the scale a texture was made
/// at, it is decoded again and replaces the old one once it is whole.
/// </summary>
internal sealed class TextureCache(GraphicsDevice device, IContentSource content, PictureDecoder? decoder = null) : IDisposable
{
    // Whole pictures of one scene (backgrounds, the logo); the atlases serve every scene.
    private const string ScenePictures = "Textures/";

    // Uploading a megabyte costs about half a millisecond here; a few of them a frame stay unnoticed.
    private const int UploadBytesPerFrame = 4 << 20;
    private const int StripBytes = 1 << 20;

    // Keyed by reference: every sprite of an atlas shares its one TextureRef, so a lookup hashes no text.
    private readonly Dictionary<TextureRef, Entry> byRef = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Entry> byPath = new(StringComparer.Ordinal);
    // Rows go to the GPU through this one buffer, as the upload call takes managed arrays only.
    private byte[]? strip;
    // A picture on its way to the GPU; it takes its path's place once whole.
    private Entry? uploading;
    private string? uploadingPath;
    private int frame;
    private float canvasScale = 1f, worldPixelsPerUnit;

    public PictureDecoder Decoder { get; } = decoder ?? new PictureDecoder(content);

    /// <summary>
    /// Starts a frame: textures drawn from now on count as drawn in it, and pictures are made at
    /// <paramref name="canvas"/> for the canvases' images and, for what the camera draws, at least
    /// that: larger where <paramref name="worldPixelsPerUnit"/> (0 without a camera) draws more
    /// pixels than a sprite has to the unit, as the landscape board does.
    /// </summary>
    public void BeginFrame(float canvas = 1f, float worldPixelsPerUnit = 0f)
    {
        frame++;
        canvasScale = canvas;
        this.worldPixelsPerUnit = worldPixelsPerUnit;
        // Pictures taken without being prepared are made for the canvases; a world sprite's own need makes it larger.
        if (Decoder.Scale != canvas) Decoder.Scale = canvas;
    }

    /// <summary>
    /// Marks a texture as wanted by this frame, which draws it or may soon scroll to it: one not
    /// on the GPU, or made smaller than its use now needs, starts decoding, so new ones decode
    /// side by side. A scene picture wanted <paramref name="inWorld"/> goes once the view has been
    /// far from it a while; others wait for a scene that does not draw them.
    /// </summary>
    /// <param name="spritePixelsPerUnit">A world sprite's own pixels to the unit, which set the scale it needs.</param>
    public void Prepare(TextureRef texture, bool inWorld = false, float spritePixelsPerUnit = 100f)
    {
        if (!byRef.TryGetValue(texture, out var entry)) byPath.TryGetValue(texture.Path, out entry);
        var needed = inWorld ? Math.Max(canvasScale, PictureScaler.ForWorld(worldPixelsPerUnit, spritePixelsPerUnit)) : canvasScale;
        Want(texture.Path, entry, inWorld, needed);
    }

    /// <summary>Marks a content picture as wanted by this frame, as <see cref="Prepare"/> does, for the canvases.</summary>
    public void PrepareFile(string path) => Want(path, byPath.GetValueOrDefault(path), inWorld: false, canvasScale);

    private void Want(string path, Entry? entry, bool inWorld, float needed)
    {
        if (entry is not null)
        {
            entry.LastDrawn = frame;
            entry.InWorld |= inWorld;
            if (entry.Scale < needed && uploadingPath != path) Decoder.Start(path, needed);
            return;
        }
        if (uploadingPath != path && !path.StartsWith(GeneratedPictures.Prefix, StringComparison.Ordinal)) Decoder.Start(path, needed);
    }

    public Texture2D? Get(TextureRef texture, GameHost host)
    {
        if (!byRef.TryGetValue(texture, out var entry))
        {
            entry = Resolve(texture.Path, host);
            byRef[texture] = entry;
        }
        entry.LastDrawn = frame;
        return entry.Texture;
    }

    /// <summary>Whether the path's picture is on the GPU whole.</summary>
    internal bool Holds(string path) => byPath.TryGetValue(path, out var entry) && entry.Texture is not null;

    /// <summary>A content picture by its content path, or null when there is none; kept for the whole run.</summary>
    public Texture2D? GetFile(string path)
    {
        var entry = Resolve(path, null);
        entry.Pinned = true;
        return entry.Texture;
    }

    /// <summary>The path's texture: the one on the GPU, the one on its way there finished now, or one decoded here.</summary>
    private Entry Resolve(string path, GameHost? host)
    {
        if (byPath.TryGetValue(path, out var entry)) return entry;
        if (uploadingPath == path)
        {
            FinishUpload(uploading!);
            return byPath[path];
        }
        entry = host is not null && path.StartsWith(GeneratedPictures.Prefix, StringComparison.Ordinal)
            ? new Entry(Generated(path, host))
            : FromPicture(Decoder.Take(path));
        if (entry.Picture is not null) UploadRows(entry, int.MaxValue);
        byPath[path] = entry;
        return entry;
    }

    /// <summary>
    /// Moves pictures decoded ahead of their first draw to the GPU, a frame's share of rows at a
    /// time, so that draw has nothing left to do.
    /// </summary>
    public void UploadAhead()
    {
        var budget = UploadBytesPerFrame;
        while (budget > 0)
        {
            if (uploading is null)
            {
                if (Decoder.FirstFinished() is not { } path) return;
                uploading = FromPicture(Decoder.Take(path));
                uploadingPath = path;
                uploading.LastDrawn = frame;
                if (uploading.Picture is null)
                {
                    Install(path, uploading);
                    continue;
                }
            }
            budget -= UploadRows(uploading, budget);
        }
    }

    /// <summary>
    /// Lets go of the scene pictures (and <see cref="ScenePages"/>) no frame has drawn or prepared
    /// for the last <paramref name="frames"/> frames: with 0 on a new scene's first frame, the old scene's;
    /// later, those of the world the view has moved far from (a canvas picture such as the
    /// curtain stays, so it never waits for decoding when it comes back). Wanted again, they are
    /// decoded again.
    /// </summary>
    public void ReleaseScenePicturesNotWanted(int frames)
    {
        foreach (var (path, entry) in byPath)
        {
            if (entry.Pinned || frame - entry.LastDrawn <= frames || (frames > 0 && !entry.InWorld) || entry.Texture is null
                || !(path.StartsWith(ScenePictures, StringComparison.Ordinal) || ScenePages.IsPage(path))) continue;
            Forget(entry);
            byPath.Remove(path);
            entry.Release();
        }
    }

    private static Entry FromPicture(DecodedPicture picture)
    {
        if (!picture.HasPixels)
        {
            Log.Error(picture.Error!);
            return new Entry((Texture2D?)null);
        }
        return new Entry(picture);
    }

    private void FinishUpload(Entry entry)
    {
        while (entry.Picture is not null) UploadRows(entry, int.MaxValue);
    }

    /// <summary>Uploads the entry's next rows, about <paramref name="budget"/> bytes; returns the bytes sent.</summary>
    private int UploadRows(Entry entry, int budget)
    {
        var picture = entry.Picture!;
        // A texture that holds only the top of its file tells the drawing so (SpriteUv.RowsOf).
        entry.Texture ??= new Texture2D(device, picture.Width, picture.Height, false, picture.IsRgb565 ? SurfaceFormat.Bgr565 : SurfaceFormat.Color)
        {
            Tag = picture.HeightShare < 1f ? picture.HeightShare : null,
        };
        strip ??= new byte[StripBytes];
        var rowsPerStrip = Math.Max(1, StripBytes / picture.Stride);
        if (rowsPerStrip * picture.Stride > strip.Length) strip = new byte[rowsPerStrip * picture.Stride];
        var sent = 0;
        while (entry.RowsDone < picture.Height && sent < budget)
        {
            var rows = Math.Min(rowsPerStrip, picture.Height - entry.RowsDone);
            var bytes = rows * picture.Stride;
            picture.Rows.Slice(entry.RowsDone * picture.Stride, bytes).CopyTo(strip);
            entry.Texture.SetData(0, new Rectangle(0, entry.RowsDone, picture.Width, rows), strip, 0, bytes);
            entry.RowsDone += rows;
            sent += bytes;
        }
        if (entry.RowsDone == picture.Height)
        {
            entry.DropPicture();
            if (entry == uploading) Install(uploadingPath!, entry);
        }
        return sent;
    }

    /// <summary>Gives a whole texture its path; one it replaces (made for a smaller window) goes.</summary>
    private void Install(string path, Entry entry)
    {
        if (byPath.TryGetValue(path, out var old) && old != entry)
        {
            entry.Pinned = old.Pinned;
            entry.InWorld = old.InWorld;
            entry.LastDrawn = Math.Max(entry.LastDrawn, old.LastDrawn);
            Forget(old);
            old.Release();
        }
        byPath[path] = entry;
        uploading = null;
        uploadingPath = null;
    }

    private void Forget(Entry entry)
    {
        foreach (var (texture, e) in byRef)
            if (e == entry) byRef.Remove(texture);
    }

    private Texture2D? Generated(string path, GameHost host)
    {
        if (host.Services.Find<GeneratedPictures>() is not { } pictures || !pictures.TryGet(path, out var p))
        {
            Log.Error("Generated picture not found: " + path);
            return null;
        }
        var premultiplied = (byte[])p.Rgba.Clone();
        Premultiply.InPlace(premultiplied);
        var texture = new Texture2D(device, p.Width, p.Height);
        texture.SetData(premultiplied);
        return texture;
    }

    public void Dispose()
    {
        uploading?.Release();
        foreach (var e in byPath.Values) e.Release();
        byPath.Clear();
        byRef.Clear();
    }

    private sealed class Entry
    {
        public Entry(Texture2D? texture) => Texture = texture;

        public Entry(DecodedPicture picture)
        {
            Picture = picture;
            Scale = picture.Scale;
        }

        /// <summary>The scale it was made for; generated and missing pictures need no other.</summary>
        public float Scale { get; } = float.PositiveInfinity;

        /// <summary>Null for a missing picture; created with the first rows of an upload.</summary>
        public Texture2D? Texture { get; set; }

        /// <summary>The decoded pixels while their upload is under way.</summary>
        public DecodedPicture? Picture { get; private set; }

        public int RowsDone { get; set; }

        /// <summary>The frame that last drew or prepared it.</summary>
        public int LastDrawn { get; set; }

        /// <summary>Held for the whole run (the side bands keep the texture itself).</summary>
        public bool Pinned { get; set; }

        /// <summary>Drawn by a world sprite, which the view scrolls away from.</summary>
        public bool InWorld { get; set; }

        public void DropPicture()
        {
            Picture?.Dispose();
            Picture = null;
        }

        public void Release()
        {
            DropPicture();
            Texture?.Dispose();
        }
    }
}
