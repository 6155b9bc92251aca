using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Rendering;

namespace Moonpetal.Desktop.Rendering;

/// <summary>
/// GPU textures for the engine's texture references: PNG files of the content folder, decoded
/// off the draw thread by a <see cref="PictureDecoder"/>, or pictures generated in code. Alpha is
/// premultiplied, as the renderer blends premultiplied throughout. A missing picture is logged
/// once and drawn as nothing. Pixels live only on the GPU once uploaded; pictures decoded ahead
/// of their first draw are uploaded a few rows a frame, so no frame carries a whole atlas.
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
    private Entry? uploading;
    private int frame;

    public PictureDecoder Decoder { get; } = decoder ?? new PictureDecoder(content);

    /// <summary>Starts a frame: textures drawn from now on count as drawn in it.</summary>
    public void BeginFrame() => frame++;

    /// <summary>
    /// Marks a texture as wanted by this frame, which draws it or may soon scroll to it: one not
    /// on the GPU starts decoding, so new ones decode side by side.
    /// </summary>
    public void Prepare(TextureRef texture)
    {
        if (byRef.TryGetValue(texture, out var entry) || byPath.TryGetValue(texture.Path, out entry))
        {
            entry.LastDrawn = frame;
            return;
        }
        if (!texture.Path.StartsWith(GeneratedPictures.Prefix, StringComparison.Ordinal)) Decoder.Start(texture.Path);
    }

    public Texture2D? Get(TextureRef texture, GameHost host)
    {
        if (!byRef.TryGetValue(texture, out var entry))
        {
            if (!byPath.TryGetValue(texture.Path, out entry))
            {
                entry = texture.Path.StartsWith(GeneratedPictures.Prefix, StringComparison.Ordinal)
                    ? new Entry(Generated(texture.Path, host))
                    : FromPicture(Decoder.Take(texture.Path));
                byPath[texture.Path] = entry;
            }
            byRef[texture] = entry;
        }
        if (entry.Picture is not null) FinishUpload(entry);
        entry.LastDrawn = frame;
        return entry.Texture;
    }

    /// <summary>A content picture by its content path, or null when there is none; kept for the whole run.</summary>
    public Texture2D? GetFile(string path)
    {
        if (!byPath.TryGetValue(path, out var entry))
        {
            entry = FromPicture(Decoder.Take(path));
            byPath[path] = entry;
        }
        if (entry.Picture is not null) FinishUpload(entry);
        entry.Pinned = true;
        return entry.Texture;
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
                uploading.LastDrawn = frame;
                byPath[path] = uploading;
            }
            budget -= UploadRows(uploading, budget);
            if (uploading.Picture is null) uploading = null;
        }
    }

    /// <summary>
    /// Lets go of the scene pictures no frame has drawn or prepared for the last
    /// <paramref name="frames"/> frames: with 0 on a new scene's first frame, the old scene's;
    /// later, those the view has moved far from. Wanted again, they are decoded again.
    /// </summary>
    public void ReleaseScenePicturesNotWanted(int frames)
    {
        foreach (var (path, entry) in byPath)
        {
            if (entry.Pinned || frame - entry.LastDrawn <= frames || entry.Texture is null || !path.StartsWith(ScenePictures, StringComparison.Ordinal)) continue;
            foreach (var (texture, e) in byRef)
                if (e == entry) byRef.Remove(texture);
            byPath.Remove(path);
            if (uploading == entry) uploading = null;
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
        if (uploading == entry) uploading = null;
    }

    /// <summary>Uploads the entry's next rows, about <paramref name="budget"/> bytes; returns the bytes sent.</summary>
    private int UploadRows(Entry entry, int budget)
    {
        var picture = entry.Picture!;
        entry.Texture ??= new Texture2D(device, picture.Width, picture.Height);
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
        if (entry.RowsDone == picture.Height) entry.DropPicture();
        return sent;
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
        foreach (var e in byPath.Values) e.Release();
        byPath.Clear();
        byRef.Clear();
    }

    private sealed class Entry
    {
        public Entry(Texture2D? texture) => Texture = texture;

        public Entry(DecodedPicture picture) => Picture = picture;

        /// <summary>Null for a missing picture; created with the first rows of an upload.</summary>
        public Texture2D? Texture { get; set; }

        /// <summary>The decoded pixels while their upload is under way.</summary>
        public DecodedPicture? Picture { get; private set; }

        public int RowsDone { get; set; }

        /// <summary>The frame that last drew or prepared it.</summary>
        public int LastDrawn { get; set; }

        /// <summary>Held for the whole run (the side bands keep the texture itself).</summary>
        public bool Pinned { get; set; }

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
