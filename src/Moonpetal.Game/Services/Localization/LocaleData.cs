namespace Moonpetal.Game.Services.Localization;

/// <summary>One row of the text table: a key and its text in each available language, in column order.</summary>
public sealed class LocaleData
{
    public string Key = "";
    public List<string> LocalesByLanguages = [];
}
