using Moonpetal.Engine;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Replays;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;

namespace Moonpetal.Game.Replays;

/// <summary>A recorded run played again without a window, on a throwaway copy of the profile it started from.</summary>
public static class HeadlessReplay
{
    /// <summary>A fresh host as the recorded run began, the game started, no frame run yet; it is current on this thread.</summary>
    public static (HeadlessHost Host, ReplayPlayback Playback) Start(Replay replay, IContentSource content)
    {
        var header = replay.Header;
        var store = new MemoryKeyValueStore();
        header.Store.WriteTo(store);
        var host = new ReplayHost(header.Platform, header.ToHostOptions(store, new SteppedWallClock(header.Clock), content));
        GameSetup.Start(host);
        return (host, new ReplayPlayback(replay, host));
    }

    /// <summary>Plays the whole replay; the host is left at its last frame.</summary>
    public static HeadlessHost Play(Replay replay, IContentSource content)
    {
        var (host, playback) = Start(replay, content);
        playback.PlayToEnd();
        return host;
    }

    // The game may hide things by platform, so a desktop run replays as the desktop.
    private sealed class ReplayHost(RuntimePlatform platform, HostOptions options) : HeadlessHost(options)
    {
        public override RuntimePlatform Platform => platform;
    }
}
