using Moonpetal.Engine.Rendering;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.BoardView;

/// <summary>Board-atlas sprites for the board's views; none in a bare scene without the atlas manager.</summary>
public static class BoardArt
{
    public static Sprite? Sprite(string name) => AtlasManager.IsAvailable ? AtlasManager.me.GetSprite(name) : null;
}
