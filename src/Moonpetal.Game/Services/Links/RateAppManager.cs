namespace Moonpetal.Game.Services.Links;

/// <summary>
/// The platform's own rating dialog. The desktop has none, so asking for it does nothing: the
/// player rates through the board's rate popup.
/// </summary>
public static class RateAppManager
{
    public static void ShowNativeRateAppDialog() { }
}
