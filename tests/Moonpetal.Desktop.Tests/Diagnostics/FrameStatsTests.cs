/*
 * Checks the percentile rule of FrameStats and the text report it writes. Time comes from a
 * variable the test moves by hand, so each expected figure can be worked out exactly.
 */
using Moonpetal.Desktop.Diagnostics;

namespace Moonpetal.Desktop.Tests.Diagnostics;

public sealed class FrameStatsTests
{
    /// <summary>
    /// The rank is the percentage of the sample count, rounded up: 99.5 % of 100 gives rank 100,
    /// and 0.5 % gives rank 1.
    /// </summary>
    [Theory]
    [InlineData(50, 50f)]
    [InlineData(90, 90f)]
    [InlineData(99, 99f)]
    [InlineData(99.5, 100f)]
    [InlineData(100, 100f)]
    [InlineData(0.5, 1f)]
    public void Percentiles_of_one_to_a_hundred_are_their_nearest_rank(double p, float expected)
    {
        var sorted = Enumerable.Range(1, 100).Select(i => (float)i).ToArray();
        Assert.Equal(expected, FrameStats.Percentile(sorted, p));
    }

    /// <summary>
    /// With three samples, 50 % is rank 1.5, rounded up to the second, and 99 % is rank 2.97, the
    /// third. No value is interpolated.
    /// </summary>
    [Theory]
    [InlineData(50, 2f)]
    [InlineData(99, 3f)]
    public void Percentiles_of_a_short_series_round_up_to_a_sample(double p, float expected) =>
        Assert.Equal(expected, FrameStats.Percentile([1f, 2f, 3f], p));

    [Fact]
    public void The_report_splits_scenes_and_times_start_up_up_to_the_next_scenes_first_frame()
    {
        var now = TimeSpan.Zero;
        var stats = new FrameStats(TimeSpan.FromMilliseconds(200), () => now, () => now, "test");
        // Plays one frame by moving the clock: AddUpdate and AddFrame each get the start time of
        // their part and are called when it ends. The rest falls between frames.
        void Frame(string scene, double updateMs, double drawMs, double restMs = 10)
        {
            var update = now;
            now += TimeSpan.FromMilliseconds(updateMs);
            stats.AddUpdate(update);
            var draw = now;
            now += TimeSpan.FromMilliseconds(drawMs);
            stats.AddFrame(draw, scene);
            now += TimeSpan.FromMilliseconds(restMs);
        }

        // The first frame is slow and is not counted as a hitch; the frame that shows the map is.
        Frame("Splash", 100, 200);
        Frame("Splash", 1, 2);
        Frame("Splash", 4, 3);
        Frame("Map", 20, 10);
        Frame("Map", 60, 40);
        // The 200 ms offset counts towards start-up: 200 + 100 + 200 gives 0.500 s. Map's first
        // frame ends at 370 ms on the clock, hence 0.570 s, and 40 ms after the previous frame's
        // end at 330.
        var output = new StringWriter();
        stats.Write(output);
        var lines = output.ToString().Split(Environment.NewLine);

        Assert.Equal("Start to the first frame (Splash): 0.500 s; to the first frame of Map: 0.570 s; "
            + "longest frame after the first up to it: 30.0 ms of update + draw (test), 40.0 ms from frame to frame", lines[0]);
        // The two spaces after the name keep "Map update" from also matching "Map update + draw";
        // Single fails unless exactly one line matches.
        string Row(string name) => string.Join(' ', lines.Single(l => l.StartsWith(name + "  ", StringComparison.Ordinal))[name.Length..]
            .Split(' ', StringSplitOptions.RemoveEmptyEntries));
        // Splash's update + draw sums are 300, 3 and 7 ms, so the count is 3 and the middle value
        // 7.
        Assert.Equal("3 7.00 300.00 300.00 300.00", Row("Splash update + draw"));
        Assert.Equal("2 20.00 60.00 60.00 60.00", Row("Map update"));
        Assert.Equal("5 30.00 300.00 300.00 300.00", Row("All update + draw"));
    }
}
