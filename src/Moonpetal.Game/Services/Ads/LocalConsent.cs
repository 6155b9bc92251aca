using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Templates;

namespace Moonpetal.Game.Services.Ads;

public enum ConsentStatus { Unknown, Required, NotRequired, Obtained }

/// <summary>
/// The consent side of the local ad service: consent is required until the player has answered
/// the form once; the answer is kept in the profile store ("___adsConsent": 1 yes, 2 no).
/// </summary>
public static class LocalConsent
{
    public const string consentKey = "___adsConsent";
    public const int accepted = 1, declined = 2;
    private const float answerSeconds = 0.2f;

    public static ConsentStatus Status =>
        LocalAdService.Mode == AdsMode.off ? ConsentStatus.NotRequired
        : GameHost.Current.Store.GetInt(consentKey, 0) is accepted or declined ? ConsentStatus.Obtained
        : ConsentStatus.Required;

    public static bool IsConsentFormAvailable => LocalAdService.Mode != AdsMode.off;

    private sealed class Shown { public ConsentForm? form; }

    /// <summary>The form on screen, if one is.</summary>
    public static ConsentForm? ShowingForm => GameHost.Current.Services.Find<Shown>()?.form is { IsShowing: true } form ? form : null;

    internal static void SetShowing(ConsentForm? form) => GameHost.Current.Services.GetOrCreate<Shown>().form = form;

    /// <summary>Asks for the current consent information; <paramref name="done"/> gets an error text or null.</summary>
    public static void Update(bool tagForUnderAgeOfConsent, Action<string?> done)
    {
        _ = tagForUnderAgeOfConsent;
        LocalAdService.Current.After(answerSeconds, () => done(null));
    }

    public static void LoadForm(Action<ConsentForm?, string?> done) =>
        LocalAdService.Current.After(answerSeconds, () => done(IsConsentFormAvailable ? new ConsentForm() : null,
            IsConsentFormAvailable ? null : "no consent form in this build"));
}

/// <summary>The consent form card: the player accepts or declines, and the answer is stored.</summary>
public sealed class ConsentForm
{
    private GameObject? card;

    public bool IsShowing => card.IsAlive();

    /// <summary>The card on screen, with "form/Box/btnAccept" and "form/Box/btnDecline".</summary>
    public GameObject? Card => card;

    public void Show(Action<string?> onDismissed)
    {
        if (card.IsAlive()) return;
        card = AdTemplates.ConsentForm(LocalAdService.Current.Runner().CardLayer);
        LocalConsent.SetShowing(this);
        Answer("form/Box/btnAccept", LocalConsent.accepted);
        Answer("form/Box/btnDecline", LocalConsent.declined);

        void Answer(string path, int value) => card!.Find(path)?.GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            GameHost.Current.Store.SetInt(LocalConsent.consentKey, value);
            GameObject.Destroy(card!);
            card = null;
            onDismissed(null);
        });
    }
}
