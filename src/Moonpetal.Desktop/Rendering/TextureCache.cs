using Microsoft.Xna.Framework.Graphics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Rendering;

namespace Moonpetal.Desktop.Rendering;

/// <summary>
/// GPU textures for the engine's texture references, loaded on first use: PNG files of the
/// content folder, or pictures generated in code. Alpha is premultiplied on load, as the
/// renderer blends premultiplied throughout. A missing picture is logged once and drawn as nothing.
/// </summary>
internal sealed class TextureCache(GraphicsDevice device, IContentSource content) : IDisposable
{
    // Keyed by reference: every sprite of an atlas shares its one TextureRef, so a lookup hashes no text.
    private readonly Dictionary<TextureRef, Texture2D?> byRef = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture2D?> byPath = new(StringComparer.Ordinal);

    public Texture2D? Get(TextureRef texture, GameHost host)
    {
        if (byRef.TryGetValue(texture, out var known)) return known;
        if (!byPath.TryGetValue(texture.Path, out var loaded))
        {
            loaded = Load(texture.Path, host);
            byPath[texture.Path] = loaded;
        }
        byRef[texture] = loaded;
        return loaded;
    }

    /// <summary>A content picture by its content path, or null when there is none.</summary>
    public Texture2D? GetFile(string path)
    {
        if (byPath.TryGetValue(path, out var known)) return known;
        var bytes = content.ReadBytes(path);
        var texture = bytes is null ? null : FromPng(path, bytes);
        byPath[path] = texture;
        return texture;
    }

    private Texture2D? Load(string path, GameHost host)
    {
        if (path.StartsWith(GeneratedPictures.Prefix, StringComparison.Ordinal))
        {
            if (host.Services.Find<GeneratedPictures>() is { } pictures && pictures.TryGet(path, out var p))
                return FromRgba(p.Width, p.Height, p.Rgba);
            Log.Error("Generated picture not found: " + path);
            return null;
        }
        var bytes = content.ReadBytes(path);
        if (bytes is null)
        {
            Log.Error("Texture not found: " + path);
            return null;
        }
        return FromPng(path, bytes);
    }

    private Texture2D? FromPng(string path, byte[] bytes)
    {
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
        }
        // The image decoder reports damaged files with plain exceptions of several kinds.
        catch (Exception e)
        {
            Log.Error("Texture cannot be read: " + path + " " + e.Message);
            return null;
        }
    }

    private Texture2D FromRgba(int width, int height, byte[] straight)
    {
        var premultiplied = new byte[straight.Length];
        for (var i = 0; i < straight.Length; i += 4)
        {
            var a = straight[i + 3];
            premultiplied[i] = (byte)((straight[i] * a + 127) / 255);
            premultiplied[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            premultiplied[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            premultiplied[i + 3] = a;
        }
        var texture = new Texture2D(device, width, height);
        texture.SetData(premultiplied);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in byPath.Values) t?.Dispose();
        byPath.Clear();
        byRef.Clear();
    }
}
