/*
 * Checks both outputs of SimulationProgress: separate log lines when live is false, and a bar
 * redrawn in place when it is true. GameDone is called from many threads at once, and the text is
 * read only after Dispose, so the closing output is included.
 */
using Moonpetal.Forge.Simulate;

namespace Moonpetal.Forge.Tests;

public class SimulationProgressTests
{
    [Fact]
    public void Into_a_file_it_writes_a_line_at_each_tenth_of_the_run_from_any_number_of_threads()
    {
        var log = new StringWriter();
        using (var progress = new SimulationProgress(log, 95, live: false))
            Parallel.For(0, 95, _ => progress.GameDone());

        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // 95 games do not divide by ten, so the tenths fall between whole games, yet there must be
        // ten lines and the last must say 95/95.
        Assert.Equal(10, lines.Length);
        Assert.All(lines, l => Assert.StartsWith("simulate: ", l));
        Assert.Contains("95/95 games", lines[^1]);
        Assert.Contains("done in", lines[^1]);
    }

    [Fact]
    public void On_a_terminal_the_bar_shows_games_done_the_rate_and_the_time_left_and_ends_full()
    {
        var screen = new StringWriter();
        using (var progress = new SimulationProgress(screen, 200, live: true))
        {
            // A quarter of 30 marks is 7.5, drawn as 7. Fifty games in 10 s make 5 a second, so
            // the 150 left need 30 s.
            Assert.Equal("[#######.......................] 50/200 games, 5 games/s, about 0:30 left   ", progress.Bar(50, TimeSpan.FromSeconds(10)));
            Parallel.For(0, 200, _ => progress.GameDone());
        }

        var drawn = screen.ToString();
        Assert.StartsWith("\r[", drawn);
        Assert.EndsWith(Environment.NewLine, drawn);
        // Each redraw starts with a carriage return, so the piece after the last one is what stays
        // on the screen.
        Assert.Contains("[##############################] 200/200 games", drawn.Split('\r')[^1]);
    }
}
