/*
 * Runs the silent audio backend on a headless host's game clock, checking which voices it hands
 * out again after a stop and how many clip names its record of plays retains.
 */
using Moonpetal.Engine.Audio;
using Moonpetal.Engine.Hosting;

namespace Moonpetal.Engine.Tests.Audio;

public class SilentAudioTests
{
    private static AudioClip Clip(string name, double seconds) => new(name, seconds, [], 22050, 1);

    [Fact]
    public void A_stopped_voice_plays_again_as_new_and_a_voice_never_stopped_is_never_taken()
    {
        var host = new HeadlessHost(new HostOptions());
        var backend = (SilentAudioBackend)host.Audio.Backend;
        var stopped = backend.Play(Clip("long", 10), 1f, false);
        var oneShot = backend.Play(Clip("short", 0.5), 1f, false);
        // One second outlasts the 0.5 s clip, which ends by itself, while the 10 s one is still
        // running.
        host.RunSeconds(1);
        Assert.False(oneShot.IsPlaying);
        stopped.Stop();
        // The repeated stop must not offer the voice twice, or the two plays below would share one
        // object.
        stopped.Stop();

        var again = backend.Play(Clip("short", 0.5), 0.25f, false);
        Assert.Same(stopped, again);
        Assert.True(again.IsPlaying, "its length counts from the new start");
        Assert.Equal(0.25f, again.Volume);
        var fresh = backend.Play(Clip("long", 10), 1f, false);
        Assert.NotSame(again, fresh);
        Assert.NotSame(oneShot, fresh);
        // 0.6 s passes the 0.5 s clip's end only when counted from its restart.
        host.RunSeconds(0.6);
        Assert.False(again.IsPlaying);
        Assert.True(fresh.IsPlaying);
    }

    [Fact]
    public void The_record_of_plays_keeps_the_latest_names()
    {
        var backend = (SilentAudioBackend)new HeadlessHost(new HostOptions()).Audio.Backend;
        for (var i = 0; i < 300; i++) backend.Play(Clip("c" + i, 0.1), 1f, false);
        // Of 300 names the last 256 stay, so the first kept is 300 - 256 = 44.
        Assert.Equal(Enumerable.Range(44, 256).Select(i => "c" + i), backend.Played);
        Assert.Equal("c44", backend.Played[0]);
        Assert.Equal("c299", backend.Played[^1]);
        Assert.Equal(300, backend.PlayCount);

        backend.Played.Clear();
        backend.Play(Clip("after", 0.1), 1f, false);
        Assert.Equal(["after"], backend.Played);
    }
}
