using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Screens;

public enum AtlasType { Board = 0 }

/// <summary>Sprites by name from the board atlas, each looked up once.</summary>
public sealed class AtlasManager : Behaviour
{
    public SpriteAtlas? atlasBoard;
    public readonly Dictionary<string, Sprite?> dictSprite = new(StringComparer.Ordinal);

    public static AtlasManager me
    {
        get
        {
            if (SingleInstance<AtlasManager>.Find() is { } existing) return existing;
            var go = new GameObject("AtlasManager");
            GameObject.DontDestroyOnLoad(go);
            var am = go.AddComponent<AtlasManager>();
            SingleInstance<AtlasManager>.Set(am);
            return am;
        }
    }

    // Start-up makes this object from a template; whichever comes first becomes the instance.
    protected override void Awake()
    {
        var existing = SingleInstance<AtlasManager>.Find();
        if (existing is not null && existing != this) return;
        SingleInstance<AtlasManager>.Set(this);
        atlasBoard ??= ResourceManager.me.LoadGameAtlas("AtlasBoard");
    }

    /// <summary>True once the atlas manager exists; views use it to skip art in bare test scenes.</summary>
    public static bool IsAvailable => SingleInstance<AtlasManager>.Find() is not null;

    public Sprite? GetSprite(string spriteName, AtlasType atlasType = AtlasType.Board)
    {
        // Tiles change pictures all the time: the key is put together on the stack for the
        // lookup, and only a sprite seen for the first time gets a key string of its own.
        var typeName = atlasType == AtlasType.Board ? nameof(AtlasType.Board) : atlasType.ToString();
        var length = spriteName.Length + 1 + typeName.Length;
        Span<char> key = length <= 128 ? stackalloc char[length] : new char[length];
        spriteName.CopyTo(key);
        key[spriteName.Length] = '_';
        typeName.CopyTo(key[(spriteName.Length + 1)..]);
        var lookup = dictSprite.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(key, out var cached)) return cached;
        if (atlasType != AtlasType.Board)
        {
            Log.Write("Unknown atlasType:" + atlasType + " - spriteName:" + spriteName);
            return null;
        }
        var sprite = atlasBoard?.GetSprite(spriteName);
        if (sprite is null) Log.Error("Can not find sprite [spriteName:" + spriteName + "] [atlasType:" + atlasType + "]");
        dictSprite[key.ToString()] = sprite;
        return sprite;
    }

    // Every new tile and every tile that changes kind asks for its picture: the pictures of the
    // kinds are also kept by kind, sparing the name and its lookup.
    private readonly Dictionary<int, Sprite?> tileSprites = [];

    /// <summary>The board picture of a tile of that kind with that booster, as <see cref="GetSprite"/> finds it by the tile's sprite name.</summary>
    public Sprite? GetTileSprite(CellType cellType, BoosterType boosterType)
    {
        var key = ((int)cellType << 8) | (int)boosterType;
        if (tileSprites.TryGetValue(key, out var sprite)) return sprite;
        sprite = GetSprite(CellSpriteNames.GetSpriteNameTile(cellType, boosterType));
        tileSprites[key] = sprite;
        return sprite;
    }
}
