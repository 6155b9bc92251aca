/*
 * Records a headless game to a file and checks that ReplayCommand plays it back to the same scene
 * and frame count, and that a file without a replay header is refused with its path and line. The
 * tests write into a temporary folder made for each test instance, which Dispose deletes with
 * everything in it.
 */
using System.Text.Json.Nodes;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Storage;
using Moonpetal.Forge.Replays;
using Moonpetal.Game;

namespace Moonpetal.Forge.Tests;

public sealed class ReplayCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("moonpetal-forge-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_recorded_run_is_played_headless_to_the_scene_and_frame_it_ended_on()
    {
        var file = Path.Combine(folder, "run.jsonl");
        var host = new HeadlessHost(new HostOptions { Content = new FileContentSource(FileContentSource.FindContentRoot()), Store = new MemoryKeyValueStore(), Seed = 8 });
        // GameSetup.Start runs inside the block, so start-up is recorded along with the 300
        // frames. Leaving the block ends the recording before the replay opens the same file.
        using (host.StartRecording(File.Create(file)))
        {
            GameSetup.Start(host);
            host.RunFrames(300);
        }

        var output = new StringWriter();
        Assert.Equal(0, new ReplayCommand(output, TextWriter.Null).Run([file]));
        var outcome = JsonNode.Parse(output.ToString())!;
        Assert.Equal(host.Scenes.ActiveScene.Name, (string)outcome["scene"]!);
        Assert.Equal(300, (int)outcome["frames"]!);
    }

    [Fact]
    public void A_file_that_is_no_replay_is_named_with_its_line()
    {
        var file = Path.Combine(folder, "notes.txt");
        File.WriteAllText(file, "shopping list\n");
        var e = Assert.Throws<ForgeException>(() => new ReplayCommand(TextWriter.Null, TextWriter.Null).Run([file]));
        Assert.Equal($"{file}, line 1: this is not a replay (it does not start with a replay header).", e.Message);
    }
}
