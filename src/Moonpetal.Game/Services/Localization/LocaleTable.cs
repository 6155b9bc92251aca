using System.Text.Json;
using Moonpetal.Engine.Logging;

namespace Moonpetal.Game.Services.Localization;

/// <summary>
/// Reads the text table: <c>{"languages": ["English", ...], "locales": [{"key": "...", "English": "...", ...}]}</c>.
/// A row without a language's text gets the first language's text (and an error line), so an
/// unfinished translation shows English rather than a blank label.
/// </summary>
public static class LocaleTable
{
    public static bool TryParse(string json, out List<string> languages, out List<LocaleData> rows) =>
        TryParse(json, out languages, out rows, Log.Error);

    /// <summary>As <see cref="TryParse(string, out List{string}, out List{LocaleData})"/>, telling its errors to <paramref name="error"/>.</summary>
    public static bool TryParse(string json, out List<string> languages, out List<LocaleData> rows, Action<string> error)
    {
        languages = [];
        rows = [];
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            foreach (var l in root.GetProperty("languages").EnumerateArray())
                languages.Add(l.GetString() ?? "");
            if (languages.Count == 0) throw new FormatException("the table names no language");

            foreach (var row in root.GetProperty("locales").EnumerateArray())
            {
                var data = new LocaleData { Key = row.GetProperty("key").GetString() ?? "" };
                foreach (var language in languages)
                {
                    if (row.TryGetProperty(language, out var t) && t.ValueKind == JsonValueKind.String)
                    {
                        data.LocalesByLanguages.Add(t.GetString()!);
                        continue;
                    }
                    error("Localization => no " + language + " text for key: " + data.Key);
                    data.LocalesByLanguages.Add(data.LocalesByLanguages.Count > 0 ? data.LocalesByLanguages[0] : "");
                }
                rows.Add(data);
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            error("Can not read the localization table: " + e.Message);
            languages = [SystemLanguages.English];
            rows = [];
            return false;
        }
    }
}
