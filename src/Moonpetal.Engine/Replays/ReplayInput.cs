using System.Numerics;
using System.Text.Json;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;

namespace Moonpetal.Engine.Replays;

/// <summary>
/// One thing the host fed the game between two frames, as it reached the input layer or the host
/// (positions in viewport pixels, origin at the bottom left). Played back in order, the events
/// of a frame leave the host exactly as the recorded run's host was when that frame began.
/// </summary>
public abstract record ReplayInput
{
    /// <summary>The word that names the event in a replay line ("e").</summary>
    public abstract string Kind { get; }

    public abstract void ApplyTo(GameHost host);

    /// <summary>Writes the event's own fields; the frame number and kind are written by the caller.</summary>
    internal abstract void WriteFields(Utf8JsonWriter json);
}

public sealed record PointerMoved(Vector2 Position) : ReplayInput
{
    public const string Name = "pointer";
    public override string Kind => Name;
    public override void ApplyTo(GameHost host) => host.Input.SetPointer(Position);
    internal override void WriteFields(Utf8JsonWriter json) => ReplayJson.WritePoint(json, Position);
}

public sealed record ButtonChanged(bool Held) : ReplayInput
{
    public const string PressName = "press";
    public const string ReleaseName = "release";
    public override string Kind => Held ? PressName : ReleaseName;
    public override void ApplyTo(GameHost host) => host.Input.SetButton(Held);
    internal override void WriteFields(Utf8JsonWriter json) { }
}

public sealed record KeyChanged(KeyCode Key, bool Held) : ReplayInput
{
    public const string DownName = "keyDown";
    public const string UpName = "keyUp";
    public override string Kind => Held ? DownName : UpName;
    public override void ApplyTo(GameHost host) => host.Input.SetKey(Key, Held);
    internal override void WriteFields(Utf8JsonWriter json) => json.WriteString("key", Key.ToString());
}

public sealed record Scrolled(float Notches) : ReplayInput
{
    public const string Name = "scroll";
    public override string Kind => Name;
    public override void ApplyTo(GameHost host) => host.Input.AddScroll(Notches);
    internal override void WriteFields(Utf8JsonWriter json) => json.WriteNumber("notches", Notches);
}

public sealed record TouchMoved(int FingerId, Vector2 Position) : ReplayInput
{
    public const string Name = "touch";
    public override string Kind => Name;
    public override void ApplyTo(GameHost host) => host.Input.SetTouch(FingerId, Position);

    internal override void WriteFields(Utf8JsonWriter json)
    {
        json.WriteNumber("finger", FingerId);
        ReplayJson.WritePoint(json, Position);
    }
}

public sealed record TouchLifted(int FingerId) : ReplayInput
{
    public const string Name = "touchUp";
    public override string Kind => Name;
    public override void ApplyTo(GameHost host) => host.Input.ReleaseTouch(FingerId);
    internal override void WriteFields(Utf8JsonWriter json) => json.WriteNumber("finger", FingerId);
}

public sealed record FocusChanged(bool Focused) : ReplayInput
{
    public const string Name = "focus";
    public override string Kind => Name;
    public override void ApplyTo(GameHost host) => host.SetFocus(Focused);
    internal override void WriteFields(Utf8JsonWriter json) => json.WriteBoolean("focused", Focused);
}

public sealed record ViewportChanged(int Width, int Height) : ReplayInput
{
    public const string Name = "viewport";
    public override string Kind => Name;
    public override void ApplyTo(GameHost host) => host.SetViewport(Width, Height);

    internal override void WriteFields(Utf8JsonWriter json)
    {
        json.WriteNumber("width", Width);
        json.WriteNumber("height", Height);
    }
}
