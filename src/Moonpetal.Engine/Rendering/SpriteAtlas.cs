using System.Numerics;
using System.Text.Json;

namespace Moonpetal.Engine.Rendering;

/// <summary>Sprites packed in one texture, read from the atlas manifest beside it.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites;

    private SpriteAtlas(string name, TextureRef texture, Dictionary<string, Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        this.sprites = sprites;
    }

    public string Name { get; }
    public TextureRef Texture { get; }
    public int Count => sprites.Count;
    public IEnumerable<string> SpriteNames => sprites.Keys;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => sprites.GetValueOrDefault(name);

    /// <summary>
    /// Reads a manifest: { "texture", "pixelsPerUnit", "textureWidth"?, "textureHeight"?, "sprites": { name: { x, y, w, h, pivotX, pivotY, border? } } }.
    /// The texture size is taken from the manifest when present, else from the PNG header given.
    /// </summary>
    public static SpriteAtlas Parse(string name, string folder, string manifestJson, Func<string, (int Width, int Height)> textureSize)
    {
        using var doc = JsonDocument.Parse(manifestJson);
        var root = doc.RootElement;
        var textureFile = root.GetProperty("texture").GetString() ?? throw new FormatException($"Atlas {name}: no texture.");
        var texturePath = string.IsNullOrEmpty(folder) ? textureFile : folder.TrimEnd('/') + "/" + textureFile;
        var ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 100f;
        var (tw, th) = textureSize(texturePath);
        var texture = new TextureRef(texturePath, tw, th);
        var dict = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var entry in root.GetProperty("sprites").EnumerateObject())
        {
            var s = entry.Value;
            var border = s.TryGetProperty("border", out var b)
                ? new SpriteBorder(b.GetProperty("left").GetSingle(), b.GetProperty("bottom").GetSingle(), b.GetProperty("right").GetSingle(), b.GetProperty("top").GetSingle())
                : default;
            var pivot = new Vector2(
                s.TryGetProperty("pivotX", out var px) ? px.GetSingle() : 0.5f,
                s.TryGetProperty("pivotY", out var py) ? py.GetSingle() : 0.5f);
            dict[entry.Name] = new Sprite(entry.Name, texture, s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
                s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32(), pivot, ppu, border);
        }
        return new SpriteAtlas(name, texture, dict);
    }

    /// <summary>Width and height from a PNG's header, without decoding it.</summary>
    public static (int Width, int Height) ReadPngSize(ReadOnlySpan<byte> png)
    {
        if (png.Length < 24 || png[1] != (byte)'P' || png[2] != (byte)'N' || png[3] != (byte)'G')
            throw new FormatException("Not a PNG file.");
        static int BigEndian(ReadOnlySpan<byte> b) => (b[0] << 24) | (b[1] << 16) | (b[2] << 8) | b[3];
        return (BigEndian(png[16..20]), BigEndian(png[20..24]));
    }
}

/// <summary>Reads atlases from content; the texture size comes from the PNG header only.</summary>
public static class SpriteAtlasLoader
{
    /// <summary>The atlas at a resource path without extension ("Atlas/AtlasBoard"), or null when its manifest is missing.</summary>
    public static SpriteAtlas? Load(Resources.IContentSource content, string path) => Resources.SharedContent.Get(content, path, Read);

    private static SpriteAtlas? Read(Resources.IContentSource content, string path)
    {
        var json = content.ReadText(path + ".json");
        if (json is null) return null;
        var slash = path.LastIndexOf('/');
        var folder = slash < 0 ? "" : path[..slash];
        var name = path[(slash + 1)..];
        return SpriteAtlas.Parse(name, folder, json, texture =>
        {
            var header = content.ReadPrefix(texture, 24) ?? throw new FileNotFoundException($"Atlas texture not found: {texture}");
            return SpriteAtlas.ReadPngSize(header);
        });
    }
}
