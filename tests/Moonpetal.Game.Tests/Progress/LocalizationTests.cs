using System.Text.Json;
using System.Text.RegularExpressions;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services.Localization;

namespace Moonpetal.Game.Tests.Progress;

public class LocalizationTests
{
    /// <summary>A table with the given language columns and one row "hello" whose text is "hello" + column.</summary>
    private static MemoryContentSource Table(params string[] languages)
    {
        var row = new Dictionary<string, string> { ["key"] = "hello" };
        for (int i = 0; i < languages.Length; i++) row[languages[i]] = "hello" + i;
        var json = JsonSerializer.Serialize(new { languages, locales = new[] { row } });
        return new MemoryContentSource().AddText(LocalizationManager.tableResourcePath, json);
    }

    private static ProgressWorld World(string? stored, params string[] languages) =>
        new(store => { if (stored is not null) store.SetString(LocalizationManager.LanguagePrefKey, stored); }, content: Table(languages));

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
        var world = World(stored, table.Split(','));
        Assert.Equal(chosen, LocalizationManager.CurrentLanguage);
        Assert.Equal(chosen, world.Store.GetString(LocalizationManager.LanguagePrefKey, ""));
        Assert.Equal("hello" + Array.IndexOf(table.Split(','), chosen), LocalizationManager.Tr("hello"));
    }

    [Fact]
    public void A_change_rewrites_every_living_label_and_the_same_language_again_changes_nothing()
    {
        var world = World(null, "English", "French");
        int events = 0;
        LocalizationManager.OnLanguageChanged += () => events++;
        var labels = Enumerable.Range(0, 2).Select(i => new GameObject("label" + i).AddComponent<Text>().Localize("hello")).ToList();
        var gone = new GameObject("gone").AddComponent<Text>().Localize("hello");
        GameObject.Destroy(gone.GameObject);
        world.Host.RunFrames(1);
        Assert.All(labels, l => Assert.Equal("hello0", l.Value));

        LocalizationManager.CurrentLanguage = "French";
        Assert.All(labels, l => Assert.Equal("hello1", l.Value));
        Assert.Equal("hello0", gone.Value);
        LocalizationManager.CurrentLanguage = "French";
        Assert.Equal(1, events);
        LocalizationManager.CurrentLanguage = "Tagalog";
        Assert.Equal(("English", 2), (LocalizationManager.CurrentLanguage, events));
    }

    [Fact]
    public void A_missing_key_or_a_broken_format_is_logged_and_never_breaks_the_label()
    {
        var content = new MemoryContentSource().AddText(LocalizationManager.tableResourcePath, """
            {"languages": ["English", "French"], "locales": [
              {"key": "day", "English": "Day {0}", "French": "Jour {0}"},
              {"key": "bad", "English": "Level {1", "French": "Niveau {1"},
              {"key": "half", "English": "Play"}]}
            """);
        var world = new ProgressWorld(store => store.SetString(LocalizationManager.LanguagePrefKey, "French"), content: content);
        var lm = LocalizationManager.Instance;

        Assert.Equal("Jour 3", lm.ResolveFormat("day", 3));
        Assert.Equal("Niveau {1", lm.ResolveFormat("bad", 3));
        Assert.Equal("Play", lm.Resolve("half"));
        Assert.Equal("", new GameObject("l").AddComponent<Text>().Localize("nothing").Value);
        Assert.Contains("no such key in localization: nothing", world.Errors);
        Assert.Contains("Localization => no French text for key: half", world.Errors);
        Assert.Contains(world.Errors, e => e.StartsWith("bad format in localization: bad", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"languages": [], "locales": []}""")]
    [InlineData(null)]
    public void A_missing_or_damaged_table_leaves_English_with_no_texts(string? table)
    {
        var content = new MemoryContentSource();
        if (table is not null) content.AddText(LocalizationManager.tableResourcePath, table);
        var world = new ProgressWorld(content: content);
        Assert.Equal(("English", 0), (LocalizationManager.CurrentLanguage, LocalizationManager.GetAllKeys().Count));
        Assert.NotEmpty(world.Errors);
    }

    [Theory]
    [InlineData("french", true, "French")]
    [InlineData(" GERMAN ", true, "German")]
    [InlineData("Klingon", false, null)]
    public void A_language_named_on_the_command_line_is_stored_in_the_platforms_spelling(string given, bool accepted, string? stored)
    {
        var world = new ProgressWorld();
        Assert.Equal(accepted, LocalizationManager.StorePreference(given));
        Assert.Equal(stored ?? "", world.Store.GetString(LocalizationManager.LanguagePrefKey, ""));
    }

    [Fact]
    public void The_shipped_table_has_four_full_languages_with_matching_placeholders()
    {
        _ = new ProgressWorld();
        var lm = LocalizationManager.Instance;
        Assert.Equal(["English", "French", "German", "Spanish"], lm.GetLanguages());
        Assert.Equal(lm._locales.Count, lm._locales.Select(r => r.Key).Distinct().Count());
        foreach (var row in lm._locales)
        {
            Assert.Equal(4, row.LocalesByLanguages.Count);
            Assert.All(row.LocalesByLanguages, t => Assert.False(string.IsNullOrWhiteSpace(t), row.Key));
            var placeholders = row.LocalesByLanguages.Select(t => string.Join(",", Regex.Matches(t, @"\{\d+\}").Select(m => m.Value).Order())).Distinct();
            Assert.Single(placeholders);
        }
    }

    public static TheoryData<string, string, string, string> Languages => new()
    {
        // language, the settings title, the music status, the first day's label
        { "English", "Settings", "ON", "Day 1" },
        { "French", "Paramètres", "OUI", "Jour 1" },
        { "German", "Einstellungen", "AN", "Tag 1" },
        { "Spanish", "Ajustes", "SÍ", "Día 1" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_fixed_text_of_the_popups_is_in_the_stored_language(string language, string settings, string on, string day1)
    {
        var world = new ProgressWorld(store => store.SetString(LocalizationManager.LanguagePrefKey, language));
        var (setting, daily) = world.OpenEveryPopup();

        Assert.Equal(settings, ProgressWorld.TextAt(setting, "Box/BgTitle/Text"));
        Assert.Equal(on, ProgressWorld.TextAt(setting, "Box/btnMusic/Text"));
        Assert.Equal(day1, ProgressWorld.TextAt(daily, "Box/day1/ready/dayLabel"));
        var resolvers = world.Popups.GameObject.GetComponentsInChildren<LocaleResolverForText>(includeInactive: true).ToList();
        Assert.True(resolvers.Count > 40);
        Assert.DoesNotContain(world.Errors, e => e.Contains("localization", StringComparison.Ordinal));
        // Resolved labels (the inactive looks resolve when first shown) are never blank.
        Assert.All(resolvers.Where(r => r.GameObject.ActiveInHierarchy), r => Assert.NotEqual("", r.localizedString));
    }
}
