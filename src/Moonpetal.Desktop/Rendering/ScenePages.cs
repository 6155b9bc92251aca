using Moonpetal.Game.Scenes;

namespace Moonpetal.Desktop.Rendering;

/// <summary>
/// The interface atlas pages only one scene draws: the map's daily gift, wheel and achievements,
/// the board's banners, mascot, results and how-to pages. A page is on the GPU only while its
/// scene shows: the scene's first frame, under the curtain, starts it decoding, and the next
/// scene's first frame lets it go, as it does the old scene's backgrounds.
/// </summary>
internal static class ScenePages
{
    public const string Map = "Atlas/AtlasUiMap.png";
    public const string Board = "Atlas/AtlasUiBoard.png";

    private static readonly string[] mapPages = [Map], boardPages = [Board];

    public static IReadOnlyList<string> Of(string scene) => scene switch
    {
        MapScene.name => mapPages,
        BoardScene.name => boardPages,
        _ => [],
    };

    public static bool IsPage(string path) => path is Map or Board;
}
