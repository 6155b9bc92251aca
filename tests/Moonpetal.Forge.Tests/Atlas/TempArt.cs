using Moonpetal.Forge.Atlas;

namespace Moonpetal.Forge.Tests.Atlas;

/// <summary>A throw-away checkout with the game's fonts and whatever art a test writes into it.</summary>
public sealed class TempArt : IDisposable
{
    public TempArt()
    {
        Root = Path.Combine(Path.GetTempPath(), "moonpetal-art-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "content", "Fonts"));
        var fonts = ArtProject.Locate(null).FontsDir;
        foreach (var face in (string[])["Display.ttf", "Text.ttf"])
            File.Copy(Path.Combine(fonts, face), Path.Combine(Root, "content", "Fonts", face));
        Project = new ArtProject(Root);
    }

    public string Root { get; }
    public ArtProject Project { get; }

    /// <summary>Writes a file under art/ ("AtlasTest/a.svg").</summary>
    public TempArt Write(string artRelative, string text)
    {
        var file = Path.Combine(Project.ArtDir, artRelative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    public string Content(string relative) => Path.Combine(Project.ContentDir, relative);

    public AtlasPipeline Pipeline() => new(Project, TextWriter.Null);

    /// <summary>A w x h sprite whose top half is red and bottom half blue, with optional root attributes.</summary>
    public static string TwoTone(int w, int h, string attributes = "") =>
        $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}" {attributes}>
          <rect width="{w}" height="{h / 2}" fill="#ff0000"/>
          <rect y="{h / 2}" width="{w}" height="{h - h / 2}" fill="#0000ff"/>
        </svg>
        """;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
