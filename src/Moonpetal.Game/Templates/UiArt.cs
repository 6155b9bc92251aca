using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;

namespace Moonpetal.Game.Templates;

/// <summary>
/// The pictures of screens and popups: sprites of the interface and map atlases, and whole
/// textures (scene backgrounds). Each name is looked up once per run; a missing one is logged once.
/// </summary>
public sealed class UiArt
{
    // The interface's common page, the pages of the map's and of the board's own screens, the map's sprites.
    private static readonly string[] atlasNames = ["AtlasUi", "AtlasUiMap", "AtlasUiBoard", "AtlasMap"];

    private readonly List<SpriteAtlas> atlases = [];
    private readonly Dictionary<string, Sprite?> cache = new(StringComparer.Ordinal);

    private UiArt()
    {
        foreach (var name in atlasNames)
            if (Screens.ResourceManager.LoadAtlas(name, reportMissing: false) is { } atlas) atlases.Add(atlas);
    }

    private static UiArt Me => GameHost.Current.Services.GetOrCreate(static () => new UiArt());

    /// <summary>A sprite of the interface atlases by name, or null.</summary>
    public static Sprite? Sprite(string name)
    {
        var me = Me;
        if (me.cache.TryGetValue(name, out var sprite)) return sprite;
        foreach (var atlas in me.atlases)
            if ((sprite = atlas.GetSprite(name)) is not null) break;
        if (sprite is null && me.atlases.Count > 0) Log.Error("Can not find sprite [spriteName:" + name + "]");
        me.cache[name] = sprite;
        return sprite;
    }

    /// <summary>A whole picture of content/Textures as one sprite, or null.</summary>
    public static Sprite? Texture(string name, float pixelsPerUnit = 100f)
    {
        var me = Me;
        var key = "Textures/" + name;
        if (me.cache.TryGetValue(key, out var sprite)) return sprite;
        var file = key + ".png";
        var header = GameHost.Current.Content.ReadPrefix(file, 24);
        if (header is not null)
        {
            try
            {
                var (w, h) = SpriteAtlas.ReadPngSize(header);
                sprite = new Sprite(name, new TextureRef(file, w, h), 0, 0, w, h, new(0.5f, 0.5f), pixelsPerUnit);
            }
            catch (FormatException e)
            {
                Log.Error("Can not read texture [name:" + name + "] " + e.Message);
            }
        }
        me.cache[key] = sprite;
        return sprite;
    }
}
