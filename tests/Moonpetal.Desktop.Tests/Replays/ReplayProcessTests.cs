/*
 * Runs the game as a separate process through GameProcessTests.Run and judges it by its exit code,
 * its output and the files it leaves. Each test works in its own temporary folder, which Dispose
 * deletes with everything in it.
 */
using Moonpetal.Desktop.Tests.Hosting;
using Moonpetal.Desktop.Tests.Rendering;

namespace Moonpetal.Desktop.Tests.Replays;

/// <summary>The built game recording and replaying runs in its own process, as a player starts it.</summary>
public sealed class ReplayProcessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("moonpetal-replay-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_damaged_replay_is_refused_naming_its_line_before_any_profile_is_opened()
    {
        var file = Path.Combine(folder, "damaged.jsonl");
        File.WriteAllText(file, """
            {"format":"moonpetal-replay","version":1,"seed":3,"clock":"2026-04-14T18:30:00.0000000","width":960,"height":1600,"platform":"Desktop","store":[]}
            {"f":1,"e":"press"
            """ + "\n");
        var data = Path.Combine(folder, "data");

        var (code, output) = GameProcessTests.Run("--data-dir", data, "--replay", file);
        Assert.True(code == 2, output);
        Assert.Contains($"The replay cannot be played: {file}, line 2: the line is not readable JSON.", output);
        // The folder did not exist before the run, so finding it would mean the game had created
        // it before refusing the replay.
        Assert.False(Directory.Exists(data), "the data folder was touched");
    }

    [DisplayFact]
    public void A_replay_in_the_window_draws_the_recorded_run_again_and_leaves_the_profile_as_it_was()
    {
        var data = Path.Combine(folder, "data");
        var file = Path.Combine(folder, "run.jsonl");
        var recorded = Path.Combine(folder, "recorded.png");
        var (code, output) = GameProcessTests.Run("--data-dir", data, "--record", file, "--window", "300x500", "--screenshot", recorded, "--at", "3");
        Assert.True(code == 0, output);
        // Taken between the two runs, since the replay is given the same data folder and must
        // leave it alone.
        var profile = Contents(data);
        Assert.Contains(Path.Combine(data, "profile.db"), profile.Keys);

        var replayed = Path.Combine(folder, "replayed.png");
        (code, output) = GameProcessTests.Run("--data-dir", data, "--replay", file, "--screenshot", replayed, "--at", "3");
        Assert.True(code == 0, output);
        // The replay is started without a window size, yet its picture must equal the recorded one
        // byte for byte.
        Assert.Equal(File.ReadAllBytes(recorded), File.ReadAllBytes(replayed));
        Assert.Equal(profile, Contents(data));
    }

    /// <summary>
    /// Maps each file's path to the hash of its bytes, so an added, removed or altered file makes
    /// two results differ.
    /// </summary>
    private static Dictionary<string, string> Contents(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => f, f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));
}
