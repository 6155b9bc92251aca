using System.Text.Json;
using System.Text.Json.Nodes;

namespace Moonpetal.Game.Level;

/// <summary>
/// The four JSON reads the level reader needs. They never throw: an absent key or a value of the
/// wrong kind reads as 0 or as an empty array, which is what the validator has ruled out beforehand.
/// </summary>
public static class LevelJson
{
    public static JsonNode? Get(JsonNode? node, string key) =>
        node is JsonObject obj && obj.TryGetPropertyValue(key, out var value) ? value : null;

    public static JsonNode? At(JsonArray? array, int index) =>
        array is not null && index >= 0 && index < array.Count ? array[index] : null;

    public static int Count(JsonArray? array) => array?.Count ?? 0;

    /// <summary>The integer value of a node; 0 for anything that is not a 32-bit integer.</summary>
    public static int AsInt(JsonNode? node) => TryAsInt(node, out var value) ? value : 0;

    public static bool TryAsInt(JsonNode? node, out int value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value);
    }

    public static int Int(JsonNode? node, string key) => AsInt(Get(node, key));

    /// <summary>A flag is set only by the value 1.</summary>
    public static bool Flag(JsonNode? node, string key) => TryAsInt(Get(node, key), out var v) && v == 1;

    /// <summary>The array under a key; an empty array when absent or not an array.</summary>
    public static JsonArray Array(JsonNode? node, string key) => Get(node, key) as JsonArray ?? [];
}
