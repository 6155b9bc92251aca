using Moonpetal.Engine;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Services.Links;

/// <summary>For a screen's "more games" button: opens the page of the maker's games, a configured address.</summary>
public sealed class LinkOpener : Behaviour
{
    public const string defaultMoreGamesUrl = "https://moonpetal.example/games";

    /// <summary>Set by the screen's template, never from data; the host opens web addresses only.</summary>
    public string moreGamesUrl = defaultMoreGamesUrl;

    public void openMoreGames()
    {
        Log.Write("Url is opened");
        Application.OpenURL(moreGamesUrl);
    }
}
