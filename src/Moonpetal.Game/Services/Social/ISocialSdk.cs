namespace Moonpetal.Game.Services.Social;

/// <summary>What a social-network request answers.</summary>
public interface ISocialResult
{
    /// <summary>The answer as text. The façade logs it, so it never carries a credential (an access token).</summary>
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
