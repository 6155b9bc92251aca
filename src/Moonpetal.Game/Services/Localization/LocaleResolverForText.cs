using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Services.Localization;

/// <summary>
/// Fills its label with the text of <see cref="Key"/> in the current language when created, and
/// again whenever the language changes. With <see cref="Args"/> the text is a format filled with them.
/// </summary>
public sealed class LocaleResolverForText : Behaviour
{
    public string Key = "";
    public object[] Args = [];

    private Text? _text;
    private string _localizedString = "";

    /// <summary>The text last written to the label.</summary>
    public string localizedString => _localizedString;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        Resolve();
        LocalizationManager.OnLanguageChanged += Resolve;
    }

    protected override void OnDestroy() => LocalizationManager.OnLanguageChanged -= Resolve;

    /// <summary>Shows the key's text with new values for its placeholders, now and after a language change.</summary>
    public void Show(params object[] args)
    {
        Args = args;
        Resolve();
    }

    private void Resolve()
    {
        var lm = LocalizationManager.Instance;
        _localizedString = Args.Length == 0 ? lm.Resolve(Key) : lm.ResolveFormat(Key, Args);
        if (_text is not null) _text.Value = _localizedString;
    }
}

/// <summary>How templates put a key on a label.</summary>
public static class LocaleExtensions
{
    /// <summary>Makes the label show the key's text in the player's language.</summary>
    public static Text Localize(this Text text, string key, params object[] args)
    {
        // A label keeps one resolver: a countdown that writes its label every second must not pile them up.
        if (text.GetComponent<LocaleResolverForText>() is { } resolver)
        {
            resolver.Key = key;
            resolver.Show(args);
        }
        else text.GameObject.AddComponent(new LocaleResolverForText { Key = key, Args = args });
        return text;
    }
}
