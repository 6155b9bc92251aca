/*
 * Checks that a recorded run reads back and plays to the same result, and how recording copes with
 * a cut-off file, a full disk and a size limit. The round trip drives one headless host by hand
 * while a recorder writes to memory, then builds a second host from the header it reads back and
 * lets the playback drive that one. A Probe behaviour in both hosts turns what the game sees into
 * a line of text per frame, and the two lists are compared.
 */
using System.Globalization;
using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Replays;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;

namespace Moonpetal.Engine.Tests.Replays;

public class ReplayRoundTripTests
{
    /// <summary>
    /// The odd milliseconds would expose a header that drops fractions. DateTime equality ignores
    /// the Kind, but the probe's "O" format prints an offset for local times, so a lost Kind would
    /// show up in the frames.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 24, 23, 59, 58, 123, DateTimeKind.Local);

    /// <summary>Writes, each frame, everything the input layer, the clocks and the random source show the game.</summary>
    private sealed class Probe(List<string> frames) : Behaviour
    {

        protected internal override void Update()
        {
            var host = GameHost.Current;
            var input = host.Input;
            // Three characters per key in enum order, so a key that is held and went down this
            // frame reads "HD-".
            var keys = string.Join("", Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None)
                .Select(k => $"{(input.GetKey(k) ? "H" : "-")}{(input.GetKeyDown(k) ? "D" : "-")}{(input.GetKeyUp(k) ? "U" : "-")}"));
            var touches = string.Join(";", Enumerable.Range(0, input.TouchCount).Select(i => input.GetTouch(i).ToString()));
            // Invariant culture and the R format keep full precision in the text. The roll draws
            // one random number per frame, so a wrong seed or an extra draw also shifts the lines
            // that follow.
            frames.Add(string.Create(CultureInfo.InvariantCulture,
                $"{host.Time.FrameCount} at {input.PointerPosition} {input.PointerHeld}/{input.PointerDown}/{input.PointerUp} scroll {input.ScrollDelta} keys {keys} "
                + $"touches [{touches}] focus {host.HasFocus} vp {host.ViewportWidth}x{host.ViewportHeight} now {host.Clock.Now:O} "
                + $"dt {host.Time.DeltaAsDouble:R}/{host.Time.UnscaledDeltaAsDouble:R} real {host.Time.RealtimeAsDouble:R} roll {host.Random.Range(0, 1_000_000)}"));
        }
    }

    /// <summary>The frames a probe will write from the first frame on.</summary>
    private static List<string> AddProbe(GameHost host)
    {
        // The behaviour keeps this same list and fills it as the host runs, so callers read it
        // only after the frames have been run.
        var frames = new List<string>();
        host.Scenes.Register("Probe", _ => new GameObject("probe").AddComponent(new Probe(frames)));
        host.Scenes.LoadScene("Probe");
        return frames;
    }

    [Fact]
    public void Every_kind_of_input_clock_jump_and_step_replays_to_the_same_frames()
    {
        // Values that a text format loses easily: NaN has no JSON number, and the name holds
        // quotes, a line break and a non-ASCII letter.
        var store = new MemoryKeyValueStore();
        store.SetInt("gold", 12);
        store.SetFloat("volume", 0.25f);
        store.SetFloat("broken", float.NaN);
        store.SetString("name", "Ève \"the\" witch\n");
        var file = new MemoryStream();
        var host = new HeadlessHost(new HostOptions { Store = store, Clock = new SteppedWallClock(Start), Seed = 99, ViewportWidth = 600, ViewportHeight = 1000, StartLevel = 4 });
        host.StartRecording(file);
        var recorded = AddProbe(host);

        host.PointerAt(new Vector2(10.5f, 20.25f)).PointerDown().Frame();
        host.PointerAt(new Vector2(11, 1e-3f)).Frame();
        // The button is already held here, so one frame carries release, press and release again.
        // Only a replay that keeps the order of inputs within a frame gets this right.
        host.PointerUp().PointerDown().PointerUp().Frame();
        // A frame without input shows whether the down and up flags clear again.
        host.Frame();
        host.KeyDown(KeyCode.Escape).Scroll(1.5f).Scroll(-0.25f).Frame();
        host.KeyUp(KeyCode.Escape).KeyDown(KeyCode.Space).KeyUp(KeyCode.Space).Frame();
        host.Frame();
        host.TouchAt(1, new Vector2(100, 200)).TouchAt(2, new Vector2(300, 400)).Frame();
        // One finger moves while the other lifts, so the touch count changes between two frames
        // that both have touches.
        host.TouchAt(1, new Vector2(110, 190)).TouchUp(2).Frame();
        host.TouchUp(1).Frame();
        host.Frame();
        host.SetFocus(false);
        host.Frame();
        host.SetFocus(true);
        host.SetViewport(480, 800);
        host.Frame();
        ((SteppedWallClock)host.Clock).Set(Start.AddHours(25));
        // The clock has jumped from 24 December 23:59:58 to 26 December 00:59:58, a change that
        // frame steps alone could not explain to the replay.
        host.Frame();
        // Long steps: uncapped while skipping to deadlines, capped again after.
        host.Step = 0.5;
        host.SkipToDeadlines = true;
        host.RunFrames(2);
        host.SkipToDeadlines = false;
        host.RunFrames(2);
        host.Step = 0.05;
        host.Frame();
        host.RunFrame(0.01, 0.5);
        // Ends the recording before the bytes are taken. MemoryStream.ToArray works even on a
        // closed stream.
        host.Recorder!.Dispose();

        var replay = ReplayReader.Read(new MemoryStream(file.ToArray()), "probe.replay");
        // The probe never writes to the store, so its snapshot after the run still stands for what
        // the header took at the start.
        Assert.Equal(store.Snapshot(), replay.Header.Store);
        Assert.Equal((99, Start, 600, 1000, 4), (replay.Header.Seed, replay.Header.Clock, replay.Header.ViewportWidth, replay.Header.ViewportHeight, replay.Header.StartLevel));

        // The second host gets a new store filled from the header alone, so nothing can leak over
        // from the first run.
        var copy = new MemoryKeyValueStore();
        replay.Header.Store.WriteTo(copy);
        var again = new HeadlessHost(replay.Header.ToHostOptions(copy, new SteppedWallClock(replay.Header.Clock), new MemoryContentSource()));
        // The probe has to be in place before PlayToEnd, which runs the frames it is to write
        // down.
        var replayed = AddProbe(again);
        new ReplayPlayback(replay, again).PlayToEnd();

        // The count comes first: it catches extra or lost frames and keeps the loop below within
        // both lists.
        Assert.Equal(recorded.Count, replayed.Count);
        for (var i = 0; i < recorded.Count; i++) Assert.Equal(recorded[i], replayed[i]);
    }

    [Fact]
    public void Each_frame_is_on_disk_as_it_begins_and_a_line_cut_off_by_a_crash_is_left_out()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("moonpetal-replay-").FullName, "run.replay");
        var host = new HeadlessHost();
        // Disposal waits for the end of the test, so what is read below was put on disk by the
        // frames themselves and not by closing the file.
        using var recorder = host.StartRecording(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read));
        host.PointerAt(new Vector2(5, 5)).Frame();
        host.PointerDown().Frame();

        // Read while the run goes on, as after a crash, with half a line written after the last frame.
        var text = File.ReadAllText(path) + "{\"f\":3,\"e\":\"pre";
        var replay = ReplayReader.Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text)), "run.replay");
        // The half line claims to be frame 3 and is dropped; CutShort below is how a reader learns
        // that the end is missing.
        Assert.Equal(2, replay.Frames.Count);
        Assert.Equal([new PointerMoved(new Vector2(5, 5))], replay.Frames[0].Inputs);
        Assert.Equal([new ButtonChanged(true)], replay.Frames[1].Inputs);
        Assert.True(replay.CutShort);
    }

    [Fact]
    public void A_stream_that_fails_stops_the_recording_with_a_log_line_and_the_game_goes_on()
    {
        var host = new HeadlessHost();
        var log = host.Logger.Capture();
        var recorder = host.StartRecording(new FailingStream());
        host.PointerAt(new Vector2(1, 2)).Frame();
        // Another frame after the failed write shows that the exception does not reach the game
        // loop.
        host.Frame();
        Assert.False(recorder.Recording);
        Assert.Contains(log, e => e.Text.StartsWith("The replay could not be written further", StringComparison.Ordinal));
        recorder.Dispose();
    }

    [Fact]
    public void A_recording_that_reaches_its_limit_stops_there_and_what_it_wrote_still_plays()
    {
        var file = new MemoryStream();
        var host = new HeadlessHost();
        var log = host.Logger.Capture();
        var recorder = host.StartRecording(file, byteLimit: 1000);
        host.RunFrames(100);
        Assert.False(recorder.Recording);
        Assert.Contains(log, e => e.Text.StartsWith("The replay stopped at its limit", StringComparison.Ordinal));
        recorder.Dispose();

        // The file may run past its limit by up to 100 bytes but does not end short of it.
        Assert.InRange(file.ToArray().Length, 1000, 1100);
        var frames = ReplayReader.Read(new MemoryStream(file.ToArray()), "limited.replay").Frames;
        // Fewer than the 100 frames run proves that recording stopped early; at least 10 proves
        // that there is something left to play.
        Assert.InRange(frames.Count, 10, 99);
    }

    // Takes the header, then the disk is full.
    private sealed class FailingStream : MemoryStream
    {
        /// <summary>
        /// Counts span writes. The first passes; the second raises the count to 2 and throws, and
        /// from then on WriteByte throws as well, though it does not count itself.
        /// </summary>
        private int writes;

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (++writes > 1) throw new IOException("No space left on device");
            base.Write(buffer);
        }

        public override void WriteByte(byte value)
        {
            if (writes > 1) throw new IOException("No space left on device");
            base.WriteByte(value);
        }
    }
}
