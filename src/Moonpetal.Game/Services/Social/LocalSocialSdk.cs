using System.Collections;
using System.Text.Json;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Services.Social;

/// <summary>
/// The game's own friends service, for a desktop without a social network: the player answers a
/// login card and an invitation card drawn in the game's style. The login lasts for the run;
/// nothing leaves the machine. Cards open on the scene's popup layer and answer once they have closed.
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public const string loginCardName = "socialLogin";
    public const string inviteCardName = "socialInvite";

    /// <summary>The made-up friends the invitation card offers.</summary>
    public static readonly IReadOnlyList<string> friends = ["Luna", "Rowan", "Iris", "Sage", "Willow"];

    private int requestsSent;

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideGame) =>
        GameHost.Current.Routines.Start(null, CompleteInit(onInitComplete));

    // Answered in a later frame, as an SDK does, so no caller comes to rely on an answer within the call.
    private IEnumerator CompleteInit(Action onInitComplete)
    {
        yield return null;
        IsInitialized = true;
        onInitComplete();
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<ISocialResult?> onResult)
    {
        if (!IsInitialized)
        {
            onResult(LocalSocialResult.Failure("The friends service is not started."));
            return;
        }
        var card = LoginCardScr.OpenMeAsPopup(PopupLayer(), permissions, result =>
        {
            if (result.Error is null && !result.Cancelled) IsLoggedIn = true;
            onResult(result);
        });
        if (card is null) onResult(LocalSocialResult.Failure("The login card cannot be shown here."));
    }

    public void LogOut() => IsLoggedIn = false;

    public void AppRequest(string message, Action<ISocialResult?> onResult)
    {
        if (!IsLoggedIn)
        {
            onResult(LocalSocialResult.Failure("Log in before inviting friends."));
            return;
        }
        var card = InviteCardScr.OpenMeAsPopup(PopupLayer(), message, friends, chosen =>
        {
            if (chosen.Count == 0) return LocalSocialResult.Success(new Dictionary<string, object>());
            requestsSent++;
            return LocalSocialResult.Success(new Dictionary<string, object>
            {
                ["request"] = "local-" + requestsSent,
                ["to"] = string.Join(",", chosen),
            });
        }, onResult);
        if (card is null) onResult(LocalSocialResult.Failure("The invitation card cannot be shown here."));
    }

    private static Transform? PopupLayer() => GameConfig.me.tfPopup is { } layer && layer.GameObject.IsAlive() ? layer : null;
}

/// <summary>An answer of the local friends service; its raw text is its dictionary as JSON.</summary>
public sealed record LocalSocialResult(string RawResult, string? Error, bool Cancelled, IReadOnlyDictionary<string, object>? ResultDictionary)
    : ISocialResult
{
    public static readonly LocalSocialResult cancelled = new("""{"cancelled":true}""", null, true, null);

    public static LocalSocialResult Success(IReadOnlyDictionary<string, object> values) => new(JsonSerializer.Serialize(values), null, false, values);

    public static LocalSocialResult Failure(string error) =>
        new(JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = error }), error, false, null);
}
