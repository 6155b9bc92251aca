using Moonpetal.Desktop.Rendering;
using Moonpetal.Engine.Resources;

namespace Moonpetal.Desktop.Hosting;

/// <summary>
/// The pictures start-up shows, decoded from the moment the program starts, so that neither the
/// splash nor the scene after it decodes anything on the draw thread.
/// </summary>
public static class StartupPictures
{
    /// <summary>The splash with the side bands, the curtain and its dialogs, in the order they appear.</summary>
    public static readonly string[] Splash =
    [
        Display.SideBands.PictureFile, "Textures/bg_splash.png", "Textures/logo.png",
        "Textures/curtain_left.png", "Textures/curtain_right.png", "Atlas/AtlasUi.png",
    ];

    public static readonly string[] Map =
    [
        "Textures/map_bg_1.png", "Textures/map_bg_2.png", "Textures/map_bg_3.png", "Textures/map_bg_4.png", "Textures/map_bg_5.png",
        ScenePages.Map, "Atlas/AtlasMap.png", "Atlas/AtlasBoard.png",
    ];

    /// <summary>The map in a landscape window: the garden beside the walk as well.</summary>
    public static readonly string[] MapWide =
    [
        .. Map, "Textures/map_flank_1.png", "Textures/map_flank_2.png", "Textures/map_flank_3.png", "Textures/map_flank_4.png", "Textures/map_flank_5.png",
    ];

    /// <summary>A level opened at start-up (--level), in a portrait or a landscape window.</summary>
    public static readonly string[] Board = ["Textures/bg_board.png", "Atlas/AtlasBoard.png", ScenePages.Board];
    public static readonly string[] BoardWide = ["Textures/bg_board_wide.png", "Atlas/AtlasBoard.png", ScenePages.Board];

    /// <summary>The pictures of the scene after the splash.</summary>
    public static string[] After(bool levelAtStart, bool wide) => levelAtStart ? (wide ? BoardWide : Board) : (wide ? MapWide : Map);

    /// <summary>Starts decoding the splash's pictures and those of the scene that follows it; null when there is no content folder (start-up reports that).</summary>
    /// <param name="wide">Whether the window opens in a landscape shape, as far as is known before it opens.</param>
    public static PictureDecoder? Start(bool levelAtStart, bool wide)
    {
        string root;
        try
        {
            root = FileContentSource.FindContentRoot();
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        var decoder = new PictureDecoder(new FileContentSource(root), scaleKnown: false);
        foreach (var path in Splash.Concat(After(levelAtStart, wide))) decoder.Start(path);
        return decoder;
    }
}
