/*
 * Reads the options of the atlas command, then lets an AtlasPipeline either build what is stale or
 * only report it. The result is the exit code: 0 after a build or a clean check, 1 when the check
 * finds something stale.
 */
using Moonpetal.Forge.Atlas;

namespace Moonpetal.Forge.Cli;

/// <summary>forge atlas [--check] [--force] [--root DIR]</summary>
public sealed class AtlasCommand : IForgeCommand
{
    public string Name => "atlas";
    public string Summary => "draw art/ into content/Atlas and content/Textures (--check: fail when stale)";

    public int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public int Run(string[] args, TextWriter output, TextWriter errors)
    {
        bool check = false, force = false;
        string? root = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check": check = true; break;
                case "--force": force = true; break;
                // A trailing --root has no value to take, fails this guard and ends in the default
                // case as an unknown option.
                case "--root" when i + 1 < args.Length: root = args[++i]; break;
                default: throw new ForgeException($"unknown option '{args[i]}'; usage: forge atlas [--check] [--force] [--root DIR]");
            }
        }
        var pipeline = new AtlasPipeline(ArtProject.Locate(root), output);
        // When both flags are given, --check wins and nothing is built.
        if (!check)
        {
            pipeline.Build(force);
            return 0;
        }
        var stale = pipeline.FindStale();
        foreach (var line in stale) errors.WriteLine($"stale: {line}; run `forge atlas`");
        if (stale.Count == 0) output.WriteLine("atlas: everything is up to date");
        return stale.Count == 0 ? 0 : 1;
    }
}
