/*
 * Runs the consent dialogue as a chain of callbacks: Start requests an update, a successful update
 * loads a form if one is available, and the form is shown while the status is Required. Dismissing
 * it loads the form again, so the loop ends when the status changes. An error at any stage is
 * logged and ends the chain, with no retry from here.
 */
using System.Globalization;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Services.Ads;

/// <summary>Asks for consent to ads when the first scene starts, and asks again while it is still required.</summary>
public sealed class ConsentManager : Behaviour
{
    private ConsentForm? form;

    protected override void Start()
    {
        Log.Write("consent update");
        LocalConsent.Update(tagForUnderAgeOfConsent: false, OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(string? error)
    {
        Log.Write(string.Format(CultureInfo.InvariantCulture, "on consent info updated {0}", error));
        if (error is not null)
        {
            Log.Error(error);
            return;
        }
        Log.Write(string.Format(CultureInfo.InvariantCulture, "is consent available {0}", LocalConsent.IsConsentFormAvailable));
        if (LocalConsent.IsConsentFormAvailable) LoadForm();
    }

    private void LoadForm() => LocalConsent.LoadForm((loaded, error) =>
    {
        Log.Write(string.Format(CultureInfo.InvariantCulture, "on load consent form {0} {1}", loaded, error));
        if (error is not null)
        {
            Log.Error(error);
            return;
        }
        form = loaded;
        Log.Write(string.Format(CultureInfo.InvariantCulture, "consent status {0}", LocalConsent.Status));
        // The status is read after each load, so an answer given on the previous form is taken
        // into account before another is shown.
        if (LocalConsent.Status == ConsentStatus.Required) form?.Show(OnFormDismissed);
    });

    private void OnFormDismissed(string? error)
    {
        Log.Write(string.Format(CultureInfo.InvariantCulture, "on show consent form {0}", error));
        if (error is not null)
        {
            Log.Error(error);
            return;
        }
        LoadForm();
    }
}
