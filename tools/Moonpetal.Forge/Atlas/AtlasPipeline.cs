/*
 * Compares art sources with the pictures made from them and redraws what no longer matches.
 * Planning comes first: it reads the sources and computes a hash over settings, source files and
 * fonts, which is then held against the hash stored at the last build. An atlas keeps that hash in
 * its own manifest and is rebuilt as a whole, while loose textures share one index file and are
 * redrawn one by one. Checking and building use the same plans, so they agree on what is stale.
 * Outputs whose sources are gone are reported by a check and deleted by a build.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace Moonpetal.Forge.Atlas;

/// <summary>
/// Makes content/Atlas/NAME.png, .json and -sheet.png from each art/AtlasNAME folder and
/// content/Textures/NAME.png from art/Textures, or tells which of them are stale.
/// </summary>
public sealed class AtlasPipeline(ArtProject project, TextWriter log)
{
    /// <summary>
    /// The packer gets the full value, and BuildAtlas fills half of it, one pixel here, with
    /// repeated edge pixels around each sprite.
    /// </summary>
    public const int Padding = 2;
    public const int PixelsPerUnit = 128;
    /// <summary>
    /// Contact sheets write sprite names in this font, so each atlas needs its file and hashes it,
    /// even when no sprite contains text.
    /// </summary>
    public const string LabelFont = "Text";
    public const string TextureIndex = "Textures.json";

    // Raise when a change of this tool changes its pictures, so every committed atlas reads as stale.
    private const int PipelineVersion = 1;

    /// <summary>
    /// This text is part of each inputs hash, so a change to any value in it, a library version
    /// included, makes the outputs stale. Both kinds share the template, so a new padding also
    /// redraws the loose textures.
    /// </summary>
    private static string Settings(string kind) =>
        string.Create(CultureInfo.InvariantCulture,
            $"moonpetal {kind} v{PipelineVersion}; padding {Padding}; max {ShelfPacker.MaxSize}; pixelsPerUnit {PixelsPerUnit}; skia {SkiaSharpVersion.Native}; svg.skia {typeof(SKSvg).Assembly.GetName().Version}");

    /// <summary>
    /// The hash is computed from the current sources; the one in the manifest on disk dates from
    /// the last build.
    /// </summary>
    private sealed record AtlasPlan(string Name, SourceSet Sources, string Hash)
    {
        public string Png(ArtProject p) => Path.Combine(p.AtlasOutDir, Name + ".png");
        public string Json(ArtProject p) => Path.Combine(p.AtlasOutDir, Name + ".json");
        public string Sheet(ArtProject p) => Path.Combine(p.AtlasOutDir, Name + "-sheet.png");
    }

    private sealed record TexturePlan(SpriteSource Sprite, string Hash)
    {
        public string Png(ArtProject p) => Path.Combine(p.TextureOutDir, Sprite.Name + ".png");
    }

    /// <summary>What --check reports: one line per stale or missing output. Empty when all is up to date.</summary>
    public IReadOnlyList<string> FindStale()
    {
        // Reasons are collected rather than thrown, so one check lists all stale outputs. A
        // missing font or an unreadable manifest still throws.
        var stale = new List<string>();
        var (atlases, orphans) = PlanAtlases();
        foreach (var plan in atlases)
        {
            var reason = AtlasStaleReason(plan);
            if (reason is not null) stale.Add(reason);
        }
        foreach (var orphan in orphans) stale.Add($"{project.Relative(orphan)} has no sources in art/ any more");

        var (textures, index) = PlanTextures();
        foreach (var plan in textures)
        {
            var png = project.Relative(plan.Png(project));
            // The tests run from the index to the file, and a texture is reported for the first
            // that fails. An absent picture with an outdated hash therefore reads as older than
            // its sources, not as missing.
            if (!index.TryGetValue(plan.Sprite.Name, out var entry)) stale.Add($"{png} was never made from {plan.Sprite.Origin}");
            else if (entry.InputsHash != plan.Hash) stale.Add($"{png} is older than its sources ({plan.Sprite.Origin})");
            else if (!File.Exists(plan.Png(project))) stale.Add($"{png} is missing");
        }
        // What remains in the index without a planned sprite has lost its source.
        foreach (var name in index.Keys.Except(textures.Select(t => t.Sprite.Name)))
            stale.Add($"content/Textures/{name}.png has no source art/Textures/{name}.svg any more");
        return stale;
    }

    /// <summary>Makes every stale output (all of them with force); files whose bytes would not change are not touched.</summary>
    public void Build(bool force)
    {
        var (atlases, orphans) = PlanAtlases();
        foreach (var plan in atlases)
        {
            // With force the manifest on disk is not read at all, so a forced build also replaces
            // one that cannot be parsed.
            if (!force && AtlasStaleReason(plan) is null)
            {
                log.WriteLine($"{plan.Name}: up to date ({plan.Sources.Sprites.Count} sprites)");
                continue;
            }
            BuildAtlas(plan);
        }
        foreach (var orphan in orphans)
        {
            // The orphan is the manifest path; cutting its extension gives the stem that the
            // picture and the contact sheet share.
            var stem = orphan[..^".json".Length];
            foreach (var file in new[] { orphan, stem + ".png", stem + "-sheet.png" })
                if (File.Exists(file)) File.Delete(file);
            log.WriteLine($"{project.Relative(orphan)}: removed, its art folder has no sources");
        }
        BuildTextures(force);
    }

    /// <summary>
    /// Returns null when the atlas is up to date, otherwise the first reason found. The hash lives
    /// only in the manifest, so that is checked first, and the two pictures are tested for presence
    /// alone.
    /// </summary>
    private string? AtlasStaleReason(AtlasPlan plan)
    {
        var json = plan.Json(project);
        if (!File.Exists(json)) return $"{project.Relative(json)} is missing";
        var manifest = AtlasManifest.Parse(File.ReadAllText(json), project.Relative(json));
        if (manifest.InputsHash != plan.Hash) return $"{project.Relative(json)} is older than its sources in art/{plan.Name}";
        if (!File.Exists(plan.Png(project))) return $"{project.Relative(plan.Png(project))} is missing";
        if (!File.Exists(plan.Sheet(project))) return $"{project.Relative(plan.Sheet(project))} is missing";
        return null;
    }

    private (List<AtlasPlan> plans, List<string> orphans) PlanAtlases()
    {
        var reader = new SourceReader(project);
        var plans = new List<AtlasPlan>();
        foreach (var name in project.AtlasNames())
        {
            var sources = reader.Read(Path.Combine(project.ArtDir, name), recursive: true);
            // An emptied folder gets no plan, which turns the outputs it once had into orphans
            // below.
            if (sources.Sprites.Count == 0) continue;
            // Font files count as inputs, so replacing one makes the atlases that use it stale.
            // Distinct keeps the label font from being hashed twice when a sprite uses it too.
            var fonts = sources.FontFamilies.Append(LabelFont).Distinct().Select(f => FontSet.FontFile(project.FontsDir, f)).ToList();
            foreach (var font in fonts)
                if (!File.Exists(font)) throw new ForgeException($"{project.Relative(font)} is missing; atlas {name} needs it.");
            plans.Add(new AtlasPlan(name, sources, InputsHash.Compute(project, Settings("atlas"), sources.Inputs.Concat(fonts))));
        }
        // A JSON file is an orphan when no plan would write to that path and it looks like a
        // manifest. The paths are compared as strings, which works because both sides start from
        // AtlasOutDir.
        var orphans = Directory.Exists(project.AtlasOutDir)
            ? Directory.GetFiles(project.AtlasOutDir, "*.json")
                .Where(f => plans.All(p => p.Json(project) != f) && IsManifest(f))
                .OrderBy(f => f, StringComparer.Ordinal)
                .ToList()
            : [];
        return (plans, orphans);
    }

    /// <summary>
    /// Build deletes orphans, so this guards JSON files of other kinds in the folder: without both
    /// properties, or with broken syntax, a file is left alone.
    /// </summary>
    private static bool IsManifest(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("inputsHash", out _) && doc.RootElement.TryGetProperty("sprites", out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private void BuildAtlas(AtlasPlan plan)
    {
        var clock = Stopwatch.StartNew();
        // Sorting by name makes the layout independent of the order in which sources were read.
        // From here on the sprites, pictures and placements are matched by index, so none of them
        // may be reordered alone.
        var sprites = plan.Sources.Sprites.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        using var fonts = new FontSet(project.FontsDir, plan.Sources.FontFamilies.Append(LabelFont));
        var pictures = DrawAll(sprites, fonts);
        var drawn = clock.Elapsed;

        var pack = ShelfPacker.Pack(sprites.Select(s => (s.Width, s.Height)).ToList(), Padding);
        // Four bytes per pixel, all zero at first, so places no sprite covers stay transparent.
        var texture = new byte[pack.Width * pack.Height * 4];
        var entries = new Dictionary<string, ManifestSprite>(StringComparer.Ordinal);
        for (var i = 0; i < sprites.Count; i++)
        {
            var at = pack.Placements[i];
            Blit(pictures[i], texture, pack.Width, pack.Height, at.X, at.Y, Padding / 2);
            entries[sprites[i].Name] = new ManifestSprite(at.X, at.Y, at.Width, at.Height, sprites[i].PivotX, sprites[i].PivotY, sprites[i].Slice);
        }
        var manifest = new AtlasManifest(plan.Name + ".png", PixelsPerUnit, plan.Hash, entries);
        var png = Png.Encode(new Picture(pack.Width, pack.Height, texture));
        var sheet = Png.Encode(ContactSheet.Draw(sprites.Select((s, i) => (s.Name, pictures[i])).ToList(), fonts[LabelFont]));

        Directory.CreateDirectory(project.AtlasOutDir);
        // The single | evaluates both sides, where || would skip the remaining files after the
        // first one written. The picture goes before the manifest, so a stop between the two
        // leaves the old hash in place and the atlas still reads as stale.
        var written = WriteIfChanged(plan.Png(project), png) | WriteIfChanged(plan.Json(project), Encoding.UTF8.GetBytes(manifest.ToJson()))
            | WriteIfChanged(plan.Sheet(project), sheet);
        log.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{plan.Name}: {sprites.Count} sprites, {pack.Width} x {pack.Height}, {png.Length / 1024} KiB, drawn in {drawn.TotalSeconds:0.00} s, done in {clock.Elapsed.TotalSeconds:0.00} s{(written ? "" : " (unchanged)")}"));
    }

    private static Picture[] DrawAll(IReadOnlyList<SpriteSource> sprites, FontSet fonts)
    {
        // Each parallel call fills only its own slot, so the array needs no lock and keeps the
        // order of the sprites. The one font set is used by several threads at once.
        var pictures = new Picture[sprites.Count];
        try
        {
            Parallel.For(0, sprites.Count, i => pictures[i] = Rasterizer.Draw(sprites[i], fonts));
        }
        catch (AggregateException e) when (e.InnerExceptions.FirstOrDefault(x => x is ForgeException) is { } first)
        {
            // Parallel.For wraps failures in an AggregateException. The first ForgeException is
            // taken out so the caller sees its plain message; if there is none, the aggregate
            // passes through.
            throw first;
        }
        return pictures;
    }

    /// <summary>Copies a sprite in and repeats its edge pixels into the padding, so filtering at the edge never pulls in a neighbour or a transparent seam.</summary>
    public static void Blit(Picture p, byte[] texture, int tw, int th, int x, int y, int extrude)
    {
        // The loops overrun the sprite by extrude on each side, and clamping maps the overrun to
        // the nearest edge pixel. A sprite 4 high with extrude 1 runs from row -1 to 4 and reads
        // rows 0, 0, 1, 2, 3, 3.
        for (var row = -extrude; row < p.Height + extrude; row++)
        {
            var ty = y + row;
            // Extruded pixels that would fall outside the texture are dropped; the column test
            // below does the same, since a column past the edge would otherwise wrap into a
            // neighbouring row.
            if (ty < 0 || ty >= th) continue;
            var sy = Math.Clamp(row, 0, p.Height - 1);
            for (var col = -extrude; col < p.Width + extrude; col++)
            {
                var tx = x + col;
                if (tx < 0 || tx >= tw) continue;
                var sx = Math.Clamp(col, 0, p.Width - 1);
                Buffer.BlockCopy(p.Rgba, (sy * p.Width + sx) * 4, texture, (ty * tw + tx) * 4, 4);
            }
        }
    }

    private sealed record TextureEntry(int W, int H, string InputsHash);

    /// <summary>
    /// Each texture gets a hash of its own over its inputs and fonts, so editing one source redraws
    /// one picture.
    /// </summary>
    private (List<TexturePlan> plans, Dictionary<string, TextureEntry> index) PlanTextures()
    {
        var sources = new SourceReader(project).Read(Path.Combine(project.ArtDir, ArtProject.TexturesFolder), recursive: false);
        var plans = new List<TexturePlan>();
        foreach (var sprite in sources.Sprites.OrderBy(s => s.Name, StringComparer.Ordinal))
        {
            var fonts = sprite.FontFamilies.Select(f => FontSet.FontFile(project.FontsDir, f)).ToList();
            foreach (var font in fonts)
                if (!File.Exists(font)) throw new ForgeException($"{project.Relative(font)} is missing; {sprite.Origin} needs it.");
            plans.Add(new TexturePlan(sprite, InputsHash.Compute(project, Settings("texture"), sprite.Inputs.Concat(fonts))));
        }
        return (plans, ReadTextureIndex());
    }

    private Dictionary<string, TextureEntry> ReadTextureIndex()
    {
        var file = Path.Combine(project.TextureOutDir, TextureIndex);
        var index = new Dictionary<string, TextureEntry>(StringComparer.Ordinal);
        // Without an index each texture counts as never made, so the next build draws them all.
        if (!File.Exists(file)) return index;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var p in doc.RootElement.GetProperty("textures").EnumerateObject())
                index[p.Name] = new TextureEntry(p.Value.GetProperty("w").GetInt32(), p.Value.GetProperty("h").GetInt32(), p.Value.GetProperty("inputsHash").GetString()!);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new ForgeException($"{project.Relative(file)}: not a readable texture index ({e.Message}); delete it to make every texture anew.");
        }
        return index;
    }

    private void BuildTextures(bool force)
    {
        var (plans, index) = PlanTextures();
        var next = new SortedDictionary<string, TextureEntry>(StringComparer.Ordinal);
        var made = 0;
        foreach (var plan in plans)
        {
            var file = plan.Png(project);
            // The file must exist as well as match, as a deleted picture leaves its index entry
            // behind.
            if (!force && index.TryGetValue(plan.Sprite.Name, out var old) && old.InputsHash == plan.Hash && File.Exists(file))
            {
                // The new index is built from nothing, so a skipped texture must carry its old
                // entry over or it would be taken for removed below.
                next[plan.Sprite.Name] = old;
                continue;
            }
            using var fonts = new FontSet(project.FontsDir, plan.Sprite.FontFamilies);
            var picture = Rasterizer.Draw(plan.Sprite, fonts);
            Directory.CreateDirectory(project.TextureOutDir);
            var written = WriteIfChanged(file, Png.Encode(picture));
            next[plan.Sprite.Name] = new TextureEntry(picture.Width, picture.Height, plan.Hash);
            made++;
            log.WriteLine($"{project.Relative(file)}: {picture.Width} x {picture.Height}{(written ? "" : " (unchanged)")}");
        }
        // This has to follow the loop above: only then does next hold each planned name, leaving
        // the names whose source is gone.
        foreach (var name in index.Keys.Where(n => !next.ContainsKey(n)))
        {
            var png = Path.Combine(project.TextureOutDir, name + ".png");
            if (File.Exists(png)) File.Delete(png);
            log.WriteLine($"content/Textures/{name}.png: removed, its source is gone");
        }
        // With no textures now or before, no folder or empty index is created. If the last source
        // has just gone, the index is still rewritten, now empty.
        if (next.Count == 0 && index.Count == 0) return;
        var sb = new StringBuilder("{\n  \"textures\": {");
        var first = true;
        foreach (var (name, e) in next)
        {
            // The name is escaped by the serializer, but the hash is inserted as it stands and
            // must hold no character that JSON escapes.
            sb.Append(first ? "\n" : ",\n").Append(CultureInfo.InvariantCulture,
                $"    {JsonSerializer.Serialize(name)}: {{ \"w\": {e.W}, \"h\": {e.H}, \"inputsHash\": \"{e.InputsHash}\" }}");
            first = false;
        }
        sb.Append(first ? "}\n}\n" : "\n  }\n}\n");
        Directory.CreateDirectory(project.TextureOutDir);
        WriteIfChanged(Path.Combine(project.TextureOutDir, TextureIndex), Encoding.UTF8.GetBytes(sb.ToString()));
        if (made == 0 && plans.Count > 0) log.WriteLine($"Textures: up to date ({plans.Count})");
    }

    /// <summary>True when the file was written.</summary>
    private static bool WriteIfChanged(string file, byte[] bytes)
    {
        // The length test is cheap and spares reading the old file when the sizes already differ.
        if (File.Exists(file) && new FileInfo(file).Length == bytes.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) return false;
        // The bytes go to a neighbouring file that then replaces the target, so a write that
        // breaks off leaves the old file whole.
        var temp = file + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, overwrite: true);
        return true;
    }
}
