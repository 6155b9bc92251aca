using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Services.Localization;

namespace Moonpetal.Game.Screens;

/// <summary>
/// Left in the host's services by a host whose profile store was found damaged at start-up and
/// moved aside: the map tells the player, once, that a new profile began and where the old file is.
/// </summary>
public sealed class StoreRecoveryNotice(string keptPath)
{
    public const string titleKey = "storeRecovered.title";
    public const string textKey = "storeRecovered.text";
    public const string okKey = "storeRecovered.ok";

    /// <summary>Where the damaged store was kept.</summary>
    public string KeptPath { get; } = keptPath;

    /// <summary>Opens the waiting notice, if any, and forgets it; <paramref name="then"/> runs once it is closed, or at once.</summary>
    public static void ShowOnce(Transform? tfPopup, Action then)
    {
        var services = GameHost.Current.Services;
        if (services.Find<StoreRecoveryNotice>() is not { } notice)
        {
            then();
            return;
        }
        services.Set<StoreRecoveryNotice>(null);
        var lm = LocalizationManager.Instance;
        var box = MessageBox.CreateMessageBox(tfPopup, lm.Resolve(titleKey), lm.ResolveFormat(textKey, notice.KeptPath),
            lm.Resolve(okKey), then, then);
        if (box is null) then();
    }
}
