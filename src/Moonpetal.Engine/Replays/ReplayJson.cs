using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Moonpetal.Engine.Replays;

/// <summary>The spellings shared by the writer and the reader of replay lines.</summary>
internal static class ReplayJson
{
    public const string FormatName = "moonpetal-replay";
    public const int Version = 1;

    // Local time to the tick and without an offset: the game sees the same calendar time on any machine.
    private const string ClockFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff";

    public static string FormatClock(DateTime time) => time.ToString(ClockFormat, CultureInfo.InvariantCulture);

    public static bool TryParseClock(string? text, out DateTime time)
    {
        var ok = DateTime.TryParseExact(text, ClockFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);
        time = DateTime.SpecifyKind(time, DateTimeKind.Local);
        return ok;
    }

    public static void WritePoint(Utf8JsonWriter json, Vector2 point)
    {
        json.WriteNumber("x", point.X);
        json.WriteNumber("y", point.Y);
    }

    /// <summary>JSON has no NaN or infinity: those floats are written as their names.</summary>
    public static void WriteFloat(Utf8JsonWriter json, string name, float value)
    {
        if (float.IsFinite(value)) json.WriteNumber(name, value);
        else json.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }

    public static bool TryReadFloat(JsonElement element, out float value)
    {
        value = 0;
        return element.ValueKind switch
        {
            JsonValueKind.Number => element.TryGetSingle(out value),
            JsonValueKind.String => element.GetString() is "NaN" or "Infinity" or "-Infinity"
                && float.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value),
            _ => false,
        };
    }
}
