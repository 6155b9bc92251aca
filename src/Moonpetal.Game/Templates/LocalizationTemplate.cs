using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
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
        var text = GameHost.Current.Resources.LoadText(LocalizationManager.tableResourcePath);
        if (text is null) Log.Error("Can not load the localization table [path:" + LocalizationManager.tableResourcePath + "]");
        else if (LocaleTable.TryParse(text, out var languages, out var rows))
        {
            lm._availableLanguages = languages;
            lm._locales = rows;
        }
        go.AddComponent(lm);
        return go;
    }
}
