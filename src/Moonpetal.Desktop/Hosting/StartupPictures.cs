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
        "Atlas/AtlasMap.png", "Atlas/AtlasBoard.png",
    ];

    /// <summary>A level opened at start-up (--level).</summary>
    public static readonly string[] Board = ["Textures/bg_board.png", "Atlas/AtlasBoard.png"];

    /// <summary>Starts decoding the splash's pictures and those of the scene that follows it; null when there is no content folder (start-up reports that).</summary>
    public static PictureDecoder? Start(bool levelAtStart)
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
        foreach (var path in Splash.Concat(levelAtStart ? Board : Map)) decoder.Start(path);
        return decoder;
    }
}
