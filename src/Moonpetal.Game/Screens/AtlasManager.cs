using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Screens;

public enum AtlasType { Board = 0 }

/// <summary>Sprites by name from the board atlas, each looked up once.</summary>
public sealed class AtlasManager : Behaviour
{
    public SpriteAtlas? atlasBoard;
    public readonly Dictionary<string, Sprite?> dictSprite = new(StringComparer.Ordinal);

    private sealed class Holder { public AtlasManager? instance; }

    public static AtlasManager me
    {
        get
        {
            var holder = GameHost.Current.Services.GetOrCreate<Holder>();
            if (holder.instance.IsAlive()) return holder.instance!;
            var go = new GameObject("AtlasManager");
            GameObject.DontDestroyOnLoad(go);
            var am = go.AddComponent<AtlasManager>();
            holder.instance = am;
            return am;
        }
    }

    // Start-up makes this object from a template; whichever comes first becomes the instance.
    protected override void Awake()
    {
        var holder = GameHost.Current.Services.GetOrCreate<Holder>();
        if (holder.instance.IsAlive() && holder.instance != this) return;
        holder.instance = this;
        atlasBoard ??= ResourceManager.me.LoadGameAtlas("AtlasBoard");
    }

    /// <summary>True once the atlas manager exists; views use it to skip art in bare test scenes.</summary>
    public static bool IsAvailable => GameHost.Current.Services.Find<Holder>()?.instance.IsAlive() == true;

    public Sprite? GetSprite(string spriteName, AtlasType atlasType = AtlasType.Board)
    {
        var key = spriteName + "_" + atlasType;
        if (dictSprite.TryGetValue(key, out var cached)) return cached;
        if (atlasType != AtlasType.Board)
        {
            Log.Write("Unknown atlasType:" + atlasType + " - spriteName:" + spriteName);
            return null;
        }
        var sprite = atlasBoard?.GetSprite(spriteName);
        if (sprite is null) Log.Error("Can not find sprite [spriteName:" + spriteName + "] [atlasType:" + atlasType + "]");
        dictSprite[key] = sprite;
        return sprite;
    }
}
