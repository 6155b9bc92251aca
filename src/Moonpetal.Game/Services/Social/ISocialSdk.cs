namespace Moonpetal.Game.Services.Social;

/// <summary>What a social-network request answers.</summary>
public interface ISocialResult
{
    string RawResult { get; }
    string? Error { get; }
    bool Cancelled { get; }
    IReadOnlyDictionary<string, object>? ResultDictionary { get; }
}

/// <summary>The operations the game uses of a social-network SDK. Callbacks arrive on the main thread.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    void Init(Action onInitComplete, Action<bool> onHideGame);
    bool IsLoggedIn { get; }
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<ISocialResult?> onResult);
    void LogOut();
    /// <summary>A friend invitation: the message, no recipients, filters or limit, empty data and title.</summary>
    void AppRequest(string message, Action<ISocialResult?> onResult);
}

/// <summary>
/// The SDK of a build without a social network: initialisation completes but never succeeds, so
/// every login and invitation reports a failure. A host that has a network registers its own
/// <see cref="ISocialSdk"/> in its services before the game asks for it.
/// </summary>
public sealed class UnavailableSocialSdk : ISocialSdk
{
    public bool IsInitialized => false;
    public void Init(Action onInitComplete, Action<bool> onHideGame) => onInitComplete();
    public bool IsLoggedIn => false;
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<ISocialResult?> onResult) => onResult(null);
    public void LogOut() { }
    public void AppRequest(string message, Action<ISocialResult?> onResult) => onResult(null);
}
