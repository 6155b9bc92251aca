/*
 * Builds the object that holds the localization manager and fills it from the text table. Build
 * asks the shared content for a parsed Table, with Read as its loader, logs the errors that table
 * carries, then copies its languages and rows into the manager before adding it as a component.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Services.Localization;

namespace Moonpetal.Game.Templates;

/// <summary>"LocalizationManager": the service with the text table read from content.</summary>
public static class LocalizationTemplate
{
    public static GameObject Build(Transform? parent)
    {
        var go = new GameObject("LocalizationManager", parent);
        var lm = new LocalizationManager();
        var table = SharedContent.Get(GameHost.Current.Content, LocalizationManager.tableResourcePath, static (content, path) => Read(content, path))!;
        foreach (var error in table.Errors) Log.Error(error);
        // When the text is missing or won't parse, the manager is still added, with its lists left
        // as its constructor made them.
        if (table.Read)
        {
            lm._availableLanguages = [.. table.Languages];
            // New lists and rows are made here, so a change made through the manager doesn't reach
            // the shared table.
            lm._locales = table.Rows.Select(r => new LocaleData { Key = r.Key, LocalesByLanguages = [.. r.Texts] }).ToList();
        }
        go.AddComponent(lm);
        return go;
    }

    // Kept apart from the manager's own lists, which are the host's to change.
    private sealed record Table(bool Read, IReadOnlyList<string> Languages, IReadOnlyList<(string Key, string[] Texts)> Rows, IReadOnlyList<string> Errors);

    private static Table Read(IContentSource content, string path)
    {
        var errors = new List<string>();
        var text = content.ReadText(path);
        if (text is null)
        {
            errors.Add("Can not load the localization table [path:" + path + "]");
            return new(false, [], [], errors);
        }
        var read = LocaleTable.TryParse(text, out var languages, out var rows, errors.Add);
        return new(read, languages, rows.Select(r => (r.Key, r.LocalesByLanguages.ToArray())).ToList(), errors);
    }
}
