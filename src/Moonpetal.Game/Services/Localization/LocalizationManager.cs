using System.Globalization;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Services.Localization;

/// <summary>
/// The fixed texts of the screens in the player's language: one table of keys with a text per
/// available language, the language chosen once at creation from the stored preference (else
/// English), and an event that tells the labels when the language changes.
/// </summary>
public sealed class LocalizationManager : Behaviour
{
    public const string LanguagePrefKey = "LanguagePref";
    public const string templatePath = "LocalizationManager";
    public const string instanceName = "__LocalizationManager";
    /// <summary>The text table resource the template reads.</summary>
    public const string tableResourcePath = "Localization/Locales";

    /// <summary>Language names in table column order.</summary>
    public List<string> _availableLanguages = [SystemLanguages.English];
    public List<LocaleData> _locales = [];

    // The manager's static fields, kept per host so two games never share a language.
    private sealed class State
    {
        public LocalizationManager? instance;
        public string currentLanguageKey = "";
        public int currentLanguageIndex;
        public Dictionary<string, string>? currentLanguageDictionary;
        public Action? onLanguageChanged;
    }

    private static State state => GameHost.Current.Services.GetOrCreate<State>();

    /// <summary>The running service, created (and its language chosen) on first use.</summary>
    public static LocalizationManager Instance
    {
        get
        {
            Initialize();
            return state.instance!;
        }
    }

    /// <summary>Called after the current language changes to another column of the table.</summary>
    public static event Action? OnLanguageChanged
    {
        add => state.onLanguageChanged += value;
        remove => state.onLanguageChanged -= value;
    }

    /// <summary>
    /// The current language's name (reading it first creates the service, so it is never unset);
    /// writing it selects a language, and an unknown one selects the table's first.
    /// </summary>
    public static string CurrentLanguage
    {
        get
        {
            Initialize();
            return state.currentLanguageKey;
        }
        set => Instance.SelectLanguage(value);
    }

    public static void Initialize()
    {
        var s = state;
        if (s.instance.IsAlive()) return;
        var go = ResourceManager.me.InstancePrefabImmedialyWithoutCache(templatePath) ?? new GameObject();
        go.Name = instanceName;
        GameObject.DontDestroyOnLoad(go);
        s.instance = go.GetComponent<LocalizationManager>() ?? go.AddComponent<LocalizationManager>();
        s.currentLanguageDictionary = null;

        var stored = GameHost.Current.Store.GetString(LanguagePrefKey, SystemLanguages.English);
        CurrentLanguage = SystemLanguages.IsValid(stored) ? stored : SystemLanguages.English;
    }

    private void SelectLanguage(string? value)
    {
        var s = state;
        int previous = s.currentLanguageIndex;
        // A template with no languages still answers every lookup (with nothing).
        if (_availableLanguages.Count == 0) _availableLanguages.Add(SystemLanguages.English);
        int index = value is null ? -1 : _availableLanguages.IndexOf(value);
        if (index < 0) index = 0;

        s.currentLanguageKey = _availableLanguages[index];
        s.currentLanguageIndex = index;
        var dictionary = new Dictionary<string, string>(_locales.Count, StringComparer.Ordinal);
        foreach (var row in _locales)
            dictionary[row.Key] = index < row.LocalesByLanguages.Count ? row.LocalesByLanguages[index] : "";
        s.currentLanguageDictionary = dictionary;
        GameHost.Current.Store.SetString(LanguagePrefKey, s.currentLanguageKey);

        if (index != previous) s.onLanguageChanged?.Invoke();
    }

    /// <summary>The current language's text for a key; a missing key is logged and gives the empty text.</summary>
    public string Resolve(string key)
    {
        if (state.currentLanguageDictionary is { } d && d.TryGetValue(key, out var text)) return text;
        Log.Error("no such key in localization: " + key);
        return "";
    }

    /// <summary>
    /// The key's text used as a format with "{0}", "{1}"... A translation whose placeholders do not
    /// fit the arguments is logged and shown unformatted rather than breaking the screen.
    /// </summary>
    public string ResolveFormat(string key, params object[] args)
    {
        var format = Resolve(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException e)
        {
            Log.Error("bad format in localization: " + key + " => " + e.Message);
            return format;
        }
    }

    public IReadOnlyList<string> GetLanguages() => _availableLanguages;

    /// <summary>Every key of the table, creating the service first when needed.</summary>
    public static IReadOnlyCollection<string> GetAllKeys()
    {
        if (state.currentLanguageDictionary is null) Initialize();
        return state.currentLanguageDictionary!.Keys;
    }

    /// <summary>
    /// Stores a language chosen outside the game (a command line), as the device's setting would;
    /// the name may be in any letter case. False, storing nothing, when it is no system-language name.
    /// A running service switches to it at once.
    /// </summary>
    public static bool StorePreference(string name)
    {
        if (!SystemLanguages.TryCanonical(name, out var canonical)) return false;
        GameHost.Current.Store.SetString(LanguagePrefKey, canonical);
        if (state.instance.IsAlive()) CurrentLanguage = canonical;
        return true;
    }
}
