/*
 * Checks that hosts in one process do not share state: each has its own services, random draws,
 * time and log. Static access goes through GameHost.Current, which belongs to the thread and
 * switches to a host when it is created or runs a frame. The tests cover replacing singletons,
 * playing the same seeded game on many threads, and which log lines reach which sinks.
 */
using System.Collections;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;

namespace Moonpetal.Engine.Tests.Hosting;

public class HostIsolationTests
{
    private sealed class Profile
    {
        public int Gold;
    }

    [Fact]
    public void Each_host_has_its_own_singletons_and_the_thread_sees_its_current_host()
    {
        var first = new HeadlessHost();
        first.Services.GetOrCreate<Profile>().Gold = 500;
        var second = new HeadlessHost();

        Assert.Same(second, GameHost.Current);
        Assert.Equal(0, second.Services.GetOrCreate<Profile>().Gold);
        first.Frame();
        // Creating the second host had made it current; running a frame on the first takes the
        // thread back.
        Assert.Same(first, GameHost.Current);
        Assert.Equal(500, GameHost.Current.Services.GetOrCreate<Profile>().Gold);
    }

    private sealed class Loader
    {
    }

    [Fact]
    public void A_singleton_can_be_replaced_cleared_and_registered_by_its_own_factory()
    {
        var services = new HeadlessHost().Services;
        Assert.Null(services.Find<Profile>());
        var replacement = new Profile { Gold = 7 };
        services.Set(replacement);
        Assert.Same(replacement, services.GetOrCreate<Profile>());
        services.Set<Profile>(null);
        Assert.Null(services.Find<Profile>());

        // A loader that sets `me` while it is being made keeps the instance it set.
        var early = new Loader();
        // The factory registers one loader and returns another. The registered one must win, or
        // code that had already picked it up would hold a different instance.
        Assert.Same(early, services.GetOrCreate(() =>
        {
            services.Set(early);
            return new Loader();
        }));
    }

    /// <summary>A little game whose outcome depends on random draws, waits and frames.</summary>
    private static long PlaySeeded(int seed)
    {
        var host = new HeadlessHost(new HostOptions { Seed = seed });
        long score = 0;
        host.Scenes.Register("S", _ => new GameObject("g").AddComponent<Recorder>().RoutineOnStart = _ => Play());
        host.Scenes.LoadScene("S");
        host.RunFrames(2000);
        return score;

        IEnumerator Play()
        {
            while (true)
            {
                // Multiplying by 31 before adding makes the score depend on the order of draws and
                // on the frame each wait ended in, so a small drift changes the result.
                score = score * 31 + host.Random.Range(0, 1000) + host.Time.FrameCount;
                yield return new WaitForSeconds(host.Random.Range(0.01f, 0.2f));
            }
        }
    }

    [Fact]
    public void Many_hosts_on_many_threads_play_the_same_seeded_game_alike()
    {
        var expected = PlaySeeded(42);
        var results = new long[16];
        // Each run writes only its own slot of the array, so no lock is needed.
        Parallel.For(0, results.Length, i => results[i] = PlaySeeded(42));
        Assert.All(results, r => Assert.Equal(expected, r));
        // A different seed must change the score; otherwise the equal results above would prove
        // nothing.
        Assert.NotEqual(expected, PlaySeeded(43));
    }

    [Fact]
    public void Log_lines_reach_sinks_only_while_enabled_except_errors_for_always_on_sinks()
    {
        var host = new HeadlessHost();
        var all = host.Logger.Capture();
        var alwaysOn = new List<LogEntry>();
        host.Logger.AddSink(alwaysOn.Add, evenWhenDisabled: true);

        // The static Log writes to the current host, which is the one just created.
        Log.Write("one");
        host.Logger.Enabled = false;
        Log.Write("two");
        Log.Error("three");

        Assert.Equal([new LogEntry(LogLevel.Normal, "one")], all);
        Assert.Equal([new LogEntry(LogLevel.Normal, "one"), new LogEntry(LogLevel.Error, "three")], alwaysOn);
    }
}
