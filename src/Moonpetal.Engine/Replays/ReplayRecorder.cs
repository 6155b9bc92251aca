using System.Buffers;
using System.Text.Json;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Time;

namespace Moonpetal.Engine.Replays;

/// <summary>
/// Writes a host's run as replay lines while it plays: a header, then each input as it reaches the
/// host and one line per frame. The stream is flushed as each frame begins, so a run that crashes
/// leaves every frame up to the crash on disk. A stream that fails stops the recording, never the game.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private readonly GameHost host;
    private readonly Stream stream;
    private readonly long byteLimit;
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter json;
    private long written;
    private int frame;
    private DateTime clock;
    private float maximumDeltaTime = GameTime.DefaultMaximumDeltaTime;

    /// <param name="byteLimit">The recording stops (with a line in the log) once this much is written.</param>
    internal ReplayRecorder(GameHost host, Stream stream, long byteLimit)
    {
        if (host.Store is not IKeyValueSnapshot snapshot)
            throw new ArgumentException("A replay needs a store that can list its keys.", nameof(host));
        this.host = host;
        this.stream = stream;
        this.byteLimit = byteLimit;
        json = new Utf8JsonWriter(buffer);
        clock = host.Clock.Now;
        WriteHeader(snapshot.Snapshot());
        Flush();
    }

    /// <summary>False once the recording has stopped: disposed, over its limit, or its stream failed.</summary>
    public bool Recording { get; private set; } = true;

    internal void Input(ReplayInput input)
    {
        if (!Recording) return;
        Begin();
        json.WriteNumber("f", frame + 1);
        json.WriteString("e", input.Kind);
        input.WriteFields(json);
        End();
    }

    /// <summary>Called as a frame begins, before its clocks move: the step and whatever did not follow from it.</summary>
    internal void Frame(double step, double realStep)
    {
        if (!Recording) return;
        frame++;
        Begin();
        json.WriteNumber("f", frame);
        json.WriteNumber("dt", step);
        if (realStep != step) json.WriteNumber("real", realStep);
        var now = host.Clock.Now;
        if (now != clock.AddSeconds(step)) json.WriteString("clock", ReplayJson.FormatClock(now));
        clock = now;
        if (host.Time.MaximumDeltaTime != maximumDeltaTime)
        {
            maximumDeltaTime = host.Time.MaximumDeltaTime;
            ReplayJson.WriteFloat(json, "maxDt", maximumDeltaTime);
        }
        End();
        Flush();
    }

    public void Dispose()
    {
        if (Recording) Flush();
        Recording = false;
        json.Dispose();
        try
        {
            stream.Dispose();
        }
        // A stream that failed was reported when it failed; closing it may only fail again.
        catch (IOException)
        {
        }
    }

    private void WriteHeader(IReadOnlyList<StoredValue> store)
    {
        Begin();
        json.WriteString("format", ReplayJson.FormatName);
        json.WriteNumber("version", ReplayJson.Version);
        json.WriteNumber("seed", host.Random.Seed);
        json.WriteString("clock", ReplayJson.FormatClock(clock));
        json.WriteNumber("width", host.ViewportWidth);
        json.WriteNumber("height", host.ViewportHeight);
        json.WriteString("platform", host.Platform.ToString());
        if (host.StartLevel is { } level) json.WriteNumber("level", level);
        if (host.IsDevelopment) json.WriteBoolean("dev", true);
        json.WriteStartArray("store");
        foreach (var (key, value) in store)
        {
            json.WriteStartObject();
            json.WriteString("key", key);
            switch (value)
            {
                case int i: json.WriteNumber("int", i); break;
                case float f: ReplayJson.WriteFloat(json, "float", f); break;
                default: json.WriteString("text", (string)value); break;
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        End();
    }

    private void Begin()
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
    }

    private void End()
    {
        json.WriteEndObject();
        json.Flush();
        try
        {
            stream.Write(buffer.WrittenSpan);
            stream.WriteByte((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop("The replay could not be written further: " + e.Message);
            return;
        }
        written += buffer.WrittenCount + 1;
        if (written >= byteLimit) Stop($"The replay stopped at its limit of {byteLimit / (1 << 20)} MB; the run goes on unrecorded.");
    }

    private void Flush()
    {
        if (!Recording) return;
        try
        {
            stream.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop("The replay could not be written further: " + e.Message);
        }
    }

    private void Stop(string reason)
    {
        Recording = false;
        host.Logger.Write(LogLevel.Error, reason);
    }
}
