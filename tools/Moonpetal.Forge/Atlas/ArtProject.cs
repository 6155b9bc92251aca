namespace Moonpetal.Forge.Atlas;

/// <summary>Where the art sources lie and where their pictures go, relative to one checkout.</summary>
public sealed class ArtProject
{
    public const string TexturesFolder = "Textures";

    public ArtProject(string root)
    {
        Root = Path.GetFullPath(root);
        ArtDir = Path.Combine(Root, "art");
        ContentDir = Path.Combine(Root, "content");
    }

    public string Root { get; }
    public string ArtDir { get; }
    public string ContentDir { get; }
    public string FontsDir => Path.Combine(ContentDir, "Fonts");
    public string AtlasOutDir => Path.Combine(ContentDir, "Atlas");
    public string TextureOutDir => Path.Combine(ContentDir, "Textures");
    public string PalettePath => Path.Combine(ArtDir, "palette.json");

    /// <summary>Every folder art/Atlas* is one atlas named after it.</summary>
    public IReadOnlyList<string> AtlasNames() =>
        !Directory.Exists(ArtDir)
            ? []
            : Directory.GetDirectories(ArtDir, "Atlas*")
                .Select(Path.GetFileName)
                .OfType<string>()
                .OrderBy(n => n, StringComparer.Ordinal)
                .ToList();

    /// <summary>The path as written in messages and hashes: relative to the checkout, with forward slashes.</summary>
    public string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    /// <summary>
    /// The checkout to work on: the given folder, else the nearest folder holding Moonpetal.slnx above
    /// the current directory, else above the program.
    /// </summary>
    public static ArtProject Locate(string? root)
    {
        if (root is not null)
        {
            if (!Directory.Exists(root)) throw new ForgeException($"--root {root}: no such folder.");
            return new ArtProject(root);
        }
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Moonpetal.slnx"))) return new ArtProject(dir.FullName);
        }
        throw new ForgeException("no Moonpetal.slnx found above the current folder; pass --root DIR.");
    }
}
