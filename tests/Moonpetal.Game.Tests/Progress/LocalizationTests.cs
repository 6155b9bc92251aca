/*
 * Checks how LocalizationManager chooses, stores and changes the language, how labels follow it,
 * and whether the shipped table covers the texts the game shows. The rule tests run on small
 * in-memory tables; the coverage tests run on the shipped content and read labels, popups and the
 * game's source files. The manager is reached through static members, so a test starts its
 * ProgressWorld, with any stored language seeded, before it reads them. EveryBuiltLabel collects
 * the labels that two of the coverage tests examine.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services.Localization;

namespace Moonpetal.Game.Tests.Progress;

/// <summary>
/// The synthetic tables use texts or gaps that reveal which column or fallback was taken, which the
/// shipped translations could not show.
/// </summary>
public class LocalizationTests
{
    /// <summary>A table with the given language columns and one row "hello" whose text is "hello" + column.</summary>
    private static MemoryContentSource Table(params string[] languages)
    {
        // The number in a text is its column, so a resolved text tells which column was read:
        // "French,English" gives French "hello0" and English "hello1".
        var row = new Dictionary<string, string> { ["key"] = "hello" };
        for (int i = 0; i < languages.Length; i++) row[languages[i]] = "hello" + i;
        // The anonymous type's member names become the JSON property names, so "languages" and
        // "locales" must keep this spelling, the same as in the handwritten tables below.
        var json = JsonSerializer.Serialize(new { languages, locales = new[] { row } });
        return new MemoryContentSource().AddText(LocalizationManager.tableResourcePath, json);
    }

    /// <summary>
    /// ProgressWorld runs the seed before it starts the game, so the language is already stored
    /// when the manager first looks. A null leaves the key absent instead of storing an empty name.
    /// </summary>
    private static ProgressWorld World(string? stored, params string[] languages) =>
        new(store => { if (stored is not null) store.SetString(LocalizationManager.LanguagePrefKey, stored); }, content: Table(languages));

    /// <summary>
    /// Matching a stored name is case-sensitive: "french" does not select French. The last two rows
    /// share a table whose first column is French, yet a stored Spanish ends at French and a stored
    /// Klingon at English, so the two take different fallbacks.
    /// </summary>
    [Theory]
    [InlineData(null, "English,French", "English")]
    [InlineData("French", "English,French", "French")]
    [InlineData("Klingon", "English,French", "English")]
    [InlineData("french", "English,French", "English")]
    [InlineData("French", "English", "English")]
    [InlineData("Spanish", "French,English", "French")]
    [InlineData("Klingon", "French,English", "English")]
    public void The_language_is_the_stored_one_when_the_table_has_it_else_English_else_the_first(string? stored, string table, string chosen)
    {
        // CurrentLanguage is read before the store on purpose: the chosen name is expected to have
        // been written back, so a stored "Klingon" has become "English" by then.
        var world = World(stored, table.Split(','));
        Assert.Equal(chosen, LocalizationManager.CurrentLanguage);
        Assert.Equal(chosen, world.Store.GetString(LocalizationManager.LanguagePrefKey, ""));
        // The expected number is the chosen language's position in the table: English in
        // "French,English" is column 1, so the text must be "hello1".
        Assert.Equal("hello" + Array.IndexOf(table.Split(','), chosen), LocalizationManager.Instance.Resolve("hello"));
    }

    [Fact]
    public void A_change_rewrites_every_living_label_and_the_same_language_again_changes_nothing()
    {
        // Nothing is stored, so the world starts in English, column 0, and a switch to French
        // turns "hello0" into "hello1".
        var world = World(null, "English", "French");
        int events = 0;
        LocalizationManager.OnLanguageChanged += () => events++;
        // ToList creates the two labels once. Left lazy, the query would build new labels at each
        // check, and those would already be in the current language.
        var labels = Enumerable.Range(0, 2).Select(i => new GameObject("label" + i).AddComponent<Text>().Localize("hello")).ToList();
        var gone = new GameObject("gone").AddComponent<Text>().Localize("hello");
        // The frame run after Destroy comes before the language change, so the change meets a
        // label that is already gone.
        GameObject.Destroy(gone.GameObject);
        world.Host.RunFrames(1);
        Assert.All(labels, l => Assert.Equal("hello0", l.Value));

        LocalizationManager.CurrentLanguage = "French";
        Assert.All(labels, l => Assert.Equal("hello1", l.Value));
        // The destroyed label's Value can still be read, and the old text shows that the change no
        // longer reached it.
        Assert.Equal("hello0", gone.Value);
        // Setting the language already in use raises no event, so the count stays at 1.
        LocalizationManager.CurrentLanguage = "French";
        Assert.Equal(1, events);
        // Tagalog is not in this table, so the setter falls back to English. Coming from French
        // that is a real change, hence the second event.
        LocalizationManager.CurrentLanguage = "Tagalog";
        Assert.Equal(("English", 2), (LocalizationManager.CurrentLanguage, events));

        // Written again (a countdown does so every second), a label keeps one resolver and its newest text.
        labels[0].Localize("hello").Localize("hello");
        // This object has been localized three times by now, and a resolver added on each call
        // would give three here.
        Assert.Single(labels[0].GameObject.Components.OfType<LocaleResolverForText>());
    }

    [Fact]
    public void A_missing_key_or_a_broken_format_is_logged_and_never_breaks_the_label()
    {
        // "bad" has an unclosed placeholder in both languages and "half" has no French text, so
        // with French stored each row but "day" takes an error path.
        var content = new MemoryContentSource().AddText(LocalizationManager.tableResourcePath, """
            {"languages": ["English", "French"], "locales": [
              {"key": "day", "English": "Day {0}", "French": "Jour {0}"},
              {"key": "bad", "English": "Level {1", "French": "Niveau {1"},
              {"key": "half", "English": "Play"}]}
            """);
        var world = new ProgressWorld(store => store.SetString(LocalizationManager.LanguagePrefKey, "French"), content: content);
        var lm = LocalizationManager.Instance;

        // Each failure still yields something to show: a broken format returns its raw text, a
        // missing translation returns the English one, and an unknown key returns an empty string.
        Assert.Equal("Jour 3", lm.ResolveFormat("day", 3));
        Assert.Equal("Niveau {1", lm.ResolveFormat("bad", 3));
        Assert.Equal("Play", lm.Resolve("half"));
        Assert.Equal("", new GameObject("l").AddComponent<Text>().Localize("nothing").Value);
        Assert.Contains("no such key in localization: nothing", world.Errors);
        Assert.Contains("Localization => no French text for key: half", world.Errors);
        // Just the start of this message is compared, so whatever follows the key may change
        // freely.
        Assert.Contains(world.Errors, e => e.StartsWith("bad format in localization: bad", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three kinds of damage: text that does not parse, a valid table without languages, and no
    /// table at all, for which the null row adds nothing to the source.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"languages": [], "locales": []}""")]
    [InlineData(null)]
    public void A_missing_or_damaged_table_leaves_English_with_no_texts(string? table)
    {
        var content = new MemoryContentSource();
        if (table is not null) content.AddText(LocalizationManager.tableResourcePath, table);
        var world = new ProgressWorld(content: content);
        // English is reported although no table supplies it, so code that asks for the language
        // still gets a name.
        Assert.Equal(("English", 0), (LocalizationManager.CurrentLanguage, LocalizationManager.GetAllKeys().Count));
        Assert.NotEmpty(world.Errors);
    }

    /// <summary>
    /// Unlike a name read from the store, a name given here is matched without regard to case or
    /// surrounding spaces: " GERMAN " is stored as "German".
    /// </summary>
    [Theory]
    [InlineData("french", true, "French")]
    [InlineData(" GERMAN ", true, "German")]
    [InlineData("Klingon", false, null)]
    public void A_language_named_on_the_command_line_is_stored_in_the_platforms_spelling(string given, bool accepted, string? stored)
    {
        var world = new ProgressWorld();
        Assert.Equal(accepted, LocalizationManager.StorePreference(given));
        // A refused name leaves the key absent, so the default comes back. CurrentLanguage is not
        // read in this test, since reading it would store a choice of its own.
        Assert.Equal(stored ?? "", world.Store.GetString(LocalizationManager.LanguagePrefKey, ""));
    }

    [Fact]
    public void The_shipped_table_has_four_full_languages_with_matching_placeholders()
    {
        // The world is needed just for its start, which puts the shipped content behind
        // LocalizationManager.Instance.
        _ = new ProgressWorld();
        var lm = LocalizationManager.Instance;
        Assert.Equal(["English", "French", "German", "Spanish"], lm.GetLanguages());
        // The counts differ when a key appears in two rows.
        Assert.Equal(lm._locales.Count, lm._locales.Select(r => r.Key).Distinct().Count());
        foreach (var row in lm._locales)
        {
            Assert.Equal(4, row.LocalesByLanguages.Count);
            Assert.All(row.LocalesByLanguages, t => Assert.False(string.IsNullOrWhiteSpace(t), row.Key));
            // Placeholders are sorted before they are compared, so a translation may reorder them:
            // "{0} of {1}" and "{1}: {0}" both give "{0},{1}". A repeated one counts twice, and
            // one with a format such as {0:N0} is not matched.
            var placeholders = row.LocalesByLanguages.Select(t => string.Join(",", Regex.Matches(t, @"\{\d+\}").Select(m => m.Value).Order())).Distinct();
            Assert.Single(placeholders);
        }
    }

    public static TheoryData<string, string, string> Languages => new()
    {
        // language, the settings title, the first day's label
        { "English", "Settings", "Day 1" },
        { "French", "Paramètres", "Jour 1" },
        { "German", "Einstellungen", "Tag 1" },
        { "Spanish", "Ajustes", "Día 1" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_fixed_text_of_the_popups_is_in_the_stored_language(string language, string settings, string day1)
    {
        // The language is stored before the game starts, so the popups are built in it and not
        // switched afterwards.
        var world = new ProgressWorld(store => store.SetString(LocalizationManager.LanguagePrefKey, language));
        var (setting, daily) = world.OpenEveryPopup();

        Assert.Equal(settings, ProgressWorld.TextAt(setting, "Box/BgTitle/Text"));
        Assert.Equal(day1, ProgressWorld.TextAt(daily, "Box/day1/ready/dayLabel"));
        // The switch's status reads in the player's language and follows a change of it.
        var on = new Dictionary<string, string> { ["English"] = "ON", ["French"] = "OUI", ["German"] = "AN", ["Spanish"] = "SÍ" };
        // No volume is stored in this world, and the music switch then shows as on.
        Assert.Equal(on[language], ProgressWorld.TextAt(setting, "Box/btnMusic/Text"));
        // The second language must differ from the first, or the setter would change nothing and
        // the last check would prove nothing.
        var other = language == "English" ? "French" : "English";
        LocalizationManager.CurrentLanguage = other;
        Assert.Equal(on[other], ProgressWorld.TextAt(setting, "Box/btnMusic/Text"));

        var resolvers = world.Popups.GameObject.GetComponentsInChildren<LocaleResolverForText>(includeInactive: true).ToList();
        // Without a lower bound, the check on resolved labels below would also pass if no resolver
        // were found.
        Assert.True(resolvers.Count > 40);
        // The log covers both languages used here, so a key missing in either one fails.
        Assert.DoesNotContain(world.Errors, e => e.Contains("localization", StringComparison.Ordinal));
        // Resolved labels (the inactive looks resolve when first shown) are never blank.
        Assert.All(resolvers.Where(r => r.GameObject.ActiveInHierarchy), r => Assert.NotEqual("", r.localizedString));
    }

    /// <summary>A label as its template or scene builder made it, before any screen wrote into it.</summary>
    private sealed record BuiltLabel(string Where, string Value, string? Key);

    /// <summary>
    /// Every label of every registered template and of the splash, map and board scenes, taken the
    /// moment each is built. Screens write their run-time texts later, so a word seen here is either
    /// a key's text or a text typed into the template.
    /// </summary>
    private static List<BuiltLabel> EveryBuiltLabel()
    {
        var labels = new List<BuiltLabel>();
        // Passed to EveryScreen as its callback, so it runs as each root is built, before later
        // code can replace a text.
        void Take(GameObject root, string owner)
        {
            foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
                labels.Add(new(owner + ": " + EveryScreen.PathOf(text.Transform), text.Value, text.GetComponent<LocaleResolverForText>()?.Key));
            // A TextLabel is recorded without a key, so a word typed into one is reported by the
            // test that looks for typed texts.
            foreach (var text in root.GetComponentsInChildren<Engine.Rendering.TextLabel>(includeInactive: true))
                labels.Add(new(owner + ": " + EveryScreen.PathOf(text.Transform), text.Text, null));
        }

        EveryScreen.Open(new HostOptions { Content = ProgressWorld.ShippedContent }, built: Take);
        return labels;
    }

    [Fact]
    public void Every_label_of_every_template_and_scene_has_a_key_unless_the_code_writes_it()
    {
        // Two letters in a row make a word here: "x3" and "12:05" pass, while "Play" without a key
        // is reported with its path.
        var labels = EveryBuiltLabel();
        // Numbers, counts such as "x3" and clock faces are no words; a code-written label starts blank or with one of those.
        var typed = labels.Where(l => l.Key is null && Regex.IsMatch(l.Value, @"\p{L}{2}")).Select(l => l.Where + " = " + l.Value);
        Assert.Empty(typed);
        // An empty key is not null, so it would slip past the check above.
        Assert.DoesNotContain(labels, l => l.Key == "");
    }

    [Fact]
    public void Every_key_a_template_or_scene_uses_has_its_text_in_all_four_languages()
    {
        // The JSON is read directly, since the manager would hide a gap by returning the English
        // text. The document must stay open while its rows are in use.
        using var table = JsonDocument.Parse(ProgressWorld.ShippedContent.ReadText(LocalizationManager.tableResourcePath)!);
        var rows = table.RootElement.GetProperty("locales").EnumerateArray().ToDictionary(r => r.GetProperty("key").GetString()!);
        var missing = new List<string>();
        // OfType drops the null keys of labels that have no resolver.
        foreach (var key in EveryBuiltLabel().Select(l => l.Key).OfType<string>().Distinct())
        foreach (var language in new[] { "English", "French", "German", "Spanish" })
        {
            // A missing row, a missing language and a blank text are all collected, so one run
            // lists each gap as "key / language".
            if (!rows.TryGetValue(key, out var row) || !row.TryGetProperty(language, out var text) || string.IsNullOrWhiteSpace(text.GetString()))
                missing.Add(key + " / " + language);
        }
        Assert.Empty(missing);
    }

    /// <summary>The game's own source files, found from the solution beside the test run.</summary>
    private static IEnumerable<string> GameSources()
    {
        // Climbs from the test's output folder until a folder holds the solution file. The tests
        // must therefore run from somewhere below it, or the walk ends at null and fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Moonpetal.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Directory.EnumerateFiles(Path.Combine(dir.FullName, "src", "Moonpetal.Game"), "*.cs", SearchOption.AllDirectories);
    }

    [Fact]
    public void Every_key_the_code_names_has_its_text_in_all_four_languages()
    {
        using var table = JsonDocument.Parse(ProgressWorld.ShippedContent.ReadText(LocalizationManager.tableResourcePath)!);
        // Each key of the shipped table needs a dot, because its group is cut off at the first one
        // and a key without a dot would throw below. A duplicate key makes ToDictionary throw too.
        var rows = table.RootElement.GetProperty("locales").EnumerateArray().ToDictionary(r => r.GetProperty("key").GetString()!);
        // A key is a dotted name whose first part is one of the table's groups ("map.freeSpin"); keys put
        // together at run time ("banner." + name) are checked where their labels are built.
        var groups = rows.Keys.Select(k => k[..k.IndexOf('.', StringComparison.Ordinal)]).ToHashSet();
        // Matches a quoted literal made wholly of a dotted name that starts in lower case:
        // "map.freeSpin" is taken, "Box/Text" is not.
        var named = GameSources()
            .SelectMany(file => Regex.Matches(File.ReadAllText(file), "\"([a-z][A-Za-z0-9]*(?:\\.[A-Za-z0-9]+)+)\"")
                .Select(m => (Key: m.Groups[1].Value, File: Path.GetFileName(file))))
            // File names ("map.wav") share a few groups' first words.
            .Where(k => groups.Contains(k.Key[..k.Key.IndexOf('.', StringComparison.Ordinal)]) && !Regex.IsMatch(k.Key, @"\.(wav|png|json|ttf)$"))
            .ToList();
        // Each key is tried in the four languages, and Distinct merges repeats when one file names
        // the same key several times.
        var missing = named.SelectMany(k => new[] { "English", "French", "German", "Spanish" }
                .Where(language => !rows.TryGetValue(k.Key, out var row) || !row.TryGetProperty(language, out var text) || string.IsNullOrWhiteSpace(text.GetString()))
                .Select(language => k.File + ": " + k.Key + " / " + language))
            .Distinct();
        Assert.Empty(missing);
        // Proves that the scan finds keys at all; with a wrong folder or pattern, the list of
        // missing texts would be empty as well.
        Assert.Contains(named, k => k.Key == MapManaagerScr.freeSpinKey);
    }
}
