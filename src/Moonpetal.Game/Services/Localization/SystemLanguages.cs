namespace Moonpetal.Game.Services.Localization;

/// <summary>The platform's system-language names, written out in English; a stored preference holds one of them.</summary>
public static class SystemLanguages
{
    public const string English = "English";

    private static readonly string[] names =
    [
        "Afrikaans", "Arabic", "Basque", "Belarusian", "Bulgarian", "Catalan", "Chinese", "ChineseSimplified",
        "ChineseTraditional", "Czech", "Danish", "Dutch", English, "Estonian", "Faroese", "Finnish", "French",
        "German", "Greek", "Hebrew", "Hindi", "Hungarian", "Icelandic", "Indonesian", "Italian", "Japanese",
        "Korean", "Latvian", "Lithuanian", "Norwegian", "Polish", "Portuguese", "Romanian", "Russian",
        "SerboCroatian", "Slovak", "Slovenian", "Spanish", "Swedish", "Thai", "Turkish", "Ukrainian", "Vietnamese",
    ];

    public static IReadOnlyList<string> All => names;

    /// <summary>True for a name exactly as the platform writes it.</summary>
    public static bool IsValid(string? name) => name is not null && Array.IndexOf(names, name) >= 0;

    /// <summary>The platform's spelling of a name given in any letter case, for names typed by a person.</summary>
    public static bool TryCanonical(string? name, out string canonical)
    {
        foreach (var n in names)
        {
            if (!string.Equals(n, name?.Trim(), StringComparison.OrdinalIgnoreCase)) continue;
            canonical = n;
            return true;
        }
        canonical = "";
        return false;
    }
}
