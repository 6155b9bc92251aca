/*
 * Checks that content in a folder declared Unchanging is read and parsed once per process and then
 * shared, while other sources are read afresh. Tests write a real temporary folder and open
 * several FileContentSource objects on it, because sharing goes by folder and not by source
 * object. Identity checks and parse counters show what was shared. The later tests make sure that
 * sharing stays invisible to callers: they cannot alter each other's bytes, and each host still
 * logs its own errors.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Resources;

namespace Moonpetal.Engine.Tests.Resources;

public class SharedContentTests
{
    /// <summary>
    /// The texture size of 64 by 64 agrees with the picture header that Folder writes, and the one
    /// sprite fits inside it.
    /// </summary>
    private const string Manifest = """{ "texture": "Board.png", "pixelsPerUnit": 100, "textureWidth": 64, "textureHeight": 64, "sprites": { "tile": { "x": 0, "y": 0, "w": 32, "h": 32 } } }""";

    // A folder of its own per test: entries are kept for the life of the process, keyed by folder.
    private static string Folder(params (string File, string Text)[] files)
    {
        var root = Directory.CreateTempSubdirectory("shared").FullName;
        // A picture's header is all an atlas reads of it: the signature, then width and height at 16.
        var png = new byte[24];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }.CopyTo(png, 0);
        // Width fills bytes 16 to 19 and height 20 to 23, highest byte first, so setting the last
        // byte of each gives 64 by 64.
        png[19] = png[23] = 64;
        Directory.CreateDirectory(Path.Combine(root, "Atlas"));
        File.WriteAllBytes(Path.Combine(root, "Atlas/Board.png"), png);
        foreach (var (file, text) in files)
        {
            // For a file at the top, such as "a.txt", this is the root itself, and creating an
            // existing directory does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
            File.WriteAllText(Path.Combine(root, file), text);
        }
        return root;
    }

    [Fact]
    public void Sources_on_one_unchanging_folder_parse_an_atlas_once_however_many_threads_ask()
    {
        var root = Folder(("Atlas/Board.json", Manifest));
        var atlases = new SpriteAtlas?[16];
        // Every iteration makes its own source, so the atlas can only be shared through the folder
        // they have in common. Each one writes to its own array slot and needs no lock.
        Parallel.For(0, atlases.Length, i => atlases[i] = SpriteAtlasLoader.Load(new FileContentSource(root) { Unchanging = true }, "Atlas/Board"));

        Assert.All(atlases, a => Assert.Same(atlases[0], a));
        Assert.NotNull(atlases[0]!.GetSprite("tile"));
        // An edit is seen by a source that may change, never by the shared parse.
        File.WriteAllText(Path.Combine(root, "Atlas/Board.json"), Manifest.Replace("\"tile\"", "\"gem\""));
        // Without Unchanging the edited file is read again and "gem" is found; the next line still
        // gets the atlas parsed before the edit.
        Assert.NotNull(SpriteAtlasLoader.Load(new FileContentSource(root), "Atlas/Board")!.GetSprite("gem"));
        Assert.Same(atlases[0], SpriteAtlasLoader.Load(new FileContentSource(root) { Unchanging = true }, "Atlas/Board"));
    }

    [Fact]
    public void Each_folder_and_each_kind_of_value_has_its_own_entry()
    {
        var first = new FileContentSource(Folder(("a.txt", "first"))) { Unchanging = true };
        var second = new FileContentSource(Folder(("a.txt", "second"))) { Unchanging = true };
        var parses = 0;
        // Counts its runs, so the test can tell a stored result from a second parse that gives
        // equal text.
        string? Upper(IContentSource c, string p) { Interlocked.Increment(ref parses); return c.ReadText(p)?.ToUpperInvariant(); }

        // Reading the plain text first puts "a" into use for both folders. Had parsed values
        // shared that entry, Get would return "first" and not "FIRST".
        Assert.Equal("first", first.ReadText("a"));
        Assert.Equal("second", second.ReadText("a"));
        Assert.Equal("FIRST", SharedContent.Get(first, "a", Upper));
        Assert.Equal("FIRST", SharedContent.Get(first, "a", Upper));
        Assert.Equal("SECOND", SharedContent.Get(second, "a", Upper));
        // Three calls to Get but two parses, one per folder: the repeated call on the first folder
        // was answered from its entry.
        Assert.Equal(2, parses);
    }

    [Fact]
    public void A_source_that_may_change_is_parsed_on_every_call()
    {
        var content = new MemoryContentSource().AddText("a", "x");
        var parses = 0;
        // Same source, path and value type as the call below, so only the source being open to
        // change can explain the second parse.
        SharedContent.Get(content, "a", (c, p) => { parses++; return c.ReadText(p); });
        SharedContent.Get(content, "a", (c, p) => { parses++; return c.ReadText(p); });
        Assert.Equal(2, parses);
    }

    [Fact]
    public void Bytes_served_from_memory_are_the_callers_own_and_read_like_the_disk()
    {
        var root = Folder(("Data/Levels/3.txt", "level three"), ("Sounds/a.wav", "RIFF0123"));
        var disk = new FileContentSource(root);
        var shared = new FileContentSource(root) { Unchanging = true };

        var bytes = shared.ReadBytes("Sounds/a.wav")!;
        // Spoils the caller's array. If it were the stored one, the next read would no longer
        // match the disk.
        bytes[0] = 0;
        Assert.Equal(disk.ReadBytes("Sounds/a.wav"), shared.ReadBytes("Sounds/a.wav"));
        Assert.Equal(disk.ReadPrefix("Sounds/a.wav", 4), shared.ReadPrefix("Sounds/a.wav", 4));
        Assert.Equal(disk.ReadText("Data/Levels/3"), shared.ReadText("Data/Levels/3"));
        using var stream = shared.OpenText("Data/Levels/3")!;
        // A writable stream over shared bytes would let one reader change what the others get.
        Assert.False(stream.CanWrite);
        Assert.Equal("level three", new StreamReader(stream).ReadToEnd());
        Assert.Null(shared.OpenText("Data/Levels/4"));
        Assert.Null(shared.ReadPrefix("../outside", 4));
    }

    [Fact]
    public void Silent_hosts_share_a_clips_header_and_each_logs_a_missing_sound_itself()
    {
        var root = Folder();
        Directory.CreateDirectory(Path.Combine(root, "Sounds"));
        File.WriteAllBytes(Path.Combine(root, "Sounds/touch.wav"), new Tests.Audio.WavDecoderTests.Wav([1, 0]).Bytes());
        var clips = new List<Engine.Audio.AudioClip?>();
        for (var i = 0; i < 2; i++)
        {
            // A new host and a new source per round, so what the two rounds share is the folder.
            var host = new HeadlessHost(new HostOptions { Content = new FileContentSource(root) { Unchanging = true } });
            var log = host.Logger.Capture();
            clips.Add(host.Audio.LoadClip("Sounds/touch.wav"));
            Assert.Null(host.Audio.LoadClip("Sounds/none.wav"));
            // Assert.Single also holds in the second round, so an earlier miss in the same folder
            // does not swallow the error for a later host.
            Assert.Equal(LogLevel.Error, Assert.Single(log).Level);
        }
        Assert.Same(clips[0], clips[1]);
        // The clip comes from the file's header alone and carries no sound data, which is why
        // silent hosts can share it.
        Assert.False(clips[0]!.HasSamples);
    }
}
