/*
 * Runs social login and friend invitation as a chain: an invitation first logs in, and a login
 * first initialises the SDK, with either step skipped when the SDK reports it done. Login and
 * invitation answers pass through ProcessResult, which sorts them with HandleResult and calls one
 * of the caller's three callbacks. No login state is kept here; the SDK is asked each time, so a
 * caller may start at any step.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Services.Social;

/// <summary>
/// Social login, logout and friend invitation over the host's social SDK: the game's own friends
/// service unless a host registers another <see cref="ISocialSdk"/> in its services first.
/// </summary>
public sealed class MyFacebook : Behaviour
{
    public enum HandleResultValue { nullValue = 0, error = 1, cancelled = 2, success = 3 }

    /// <summary>
    /// LocalSocialSdk's login card joins these in order, so its granted_permissions value reads
    /// "public_profile,email,user_friends".
    /// </summary>
    public static readonly IReadOnlyList<string> readPermissions = ["public_profile", "email", "user_friends"];

    public string fbAppRequestMessage = "Try Moonpetal Quest";

    private ISocialSdk Sdk => GameHost.Current.Services.GetOrCreate<ISocialSdk>(static () => new LocalSocialSdk());

    /// <summary>The instance: the one the SDK manager made, else one made on first use.</summary>
    public static MyFacebook me
    {
        get
        {
            if (SingleInstance<MyFacebook>.Find() is { } existing) return existing;
            var go = new GameObject("MyFacebook");
            GameObject.DontDestroyOnLoad(go);
            return go.AddComponent<MyFacebook>();
        }
    }

    // Whoever creates the first one (the SDK manager or `me`) makes it the instance.
    protected override void Awake()
    {
        // The first component keeps the place and a later one wakes without replacing it. The
        // getter of me relies on this, since it never calls Set itself.
        if (SingleInstance<MyFacebook>.Find() is null) SingleInstance<MyFacebook>.Set(this);
    }

    public void FBInit(Action? onSuccess, Action? onFailed)
    {
        var sdk = Sdk;
        if (sdk.IsInitialized)
        {
            onSuccess?.Invoke();
            return;
        }
        Log.Write("FBInit");
        sdk.Init(() =>
        {
            Log.Write("FBInit complete");
            // Completion alone does not mean success, so the flag is read again; an SDK that calls
            // back while still uninitialised ends in onFailed.
            if (sdk.IsInitialized) onSuccess?.Invoke();
            else onFailed?.Invoke();
        }, static _ => { });
    }

    public void FBLogin(Action? onSuccess, Action? onFailed, Action? onUserCancelled)
    {
        Log.Write("FBLogin");
        var sdk = Sdk;
        if (sdk.IsLoggedIn)
        {
            onSuccess?.Invoke();
            return;
        }
        // The request waits for initialisation because LocalSocialSdk answers an earlier login
        // with a failure. A failed start and a failed login both reach onFailed.
        FBInit(() => sdk.LogInWithReadPermissions(readPermissions, result =>
        {
            Log.Write("Login result");
            ProcessResult(result, _ => onSuccess?.Invoke(), onFailed, onUserCancelled);
        }), onFailed);
    }

    public void FBInviteFriend(Action<ISocialResult?>? onSuccess, Action? onFailed, Action? onUserCancelled)
    {
        Log.Write("FBInviteFriend");
        // Both steps share onFailed and onUserCancelled, so the caller cannot tell a refused login
        // from a refused invitation.
        FBLogin(() =>
        {
            Log.Write("===> call AppRequest");
            Sdk.AppRequest(fbAppRequestMessage, result =>
            {
                Log.Write("AppInvite complete");
                ProcessResult(result, onSuccess, onFailed, onUserCancelled);
            });
        }, onFailed, onUserCancelled);
    }

    public void FBLogout() => Sdk.LogOut();

    public static HandleResultValue HandleResult(ISocialResult? result)
    {
        if (result is null)
        {
            Log.Write("Null Response");
            return HandleResultValue.nullValue;
        }
        Log.Write("RawResult:" + result.RawResult);
        // Tested before Cancelled, so an answer carrying both counts as an error.
        if (!string.IsNullOrEmpty(result.Error))
        {
            Log.Write("Error Response:" + result.Error);
            return HandleResultValue.error;
        }
        if (result.Cancelled)
        {
            Log.Write("Cancelled Response:" + result.RawResult);
            return HandleResultValue.cancelled;
        }
        // An empty answer is logged yet still succeeds: LocalSocialSdk gives one when Send is
        // pressed with no friend chosen, so success does not prove that anyone was invited.
        if (result.ResultDictionary is null || result.ResultDictionary.Count == 0) Log.Write("Empty Response");
        return HandleResultValue.success;
    }

    public static void ProcessResult(ISocialResult? result, Action<ISocialResult?>? onSuccess, Action? onFailed, Action? onUserCancelled)
    {
        switch (HandleResult(result))
        {
            case HandleResultValue.success: onSuccess?.Invoke(result); break;
            case HandleResultValue.cancelled: onUserCancelled?.Invoke(); break;
            // Both nullValue and error land here.
            default: onFailed?.Invoke(); break;
        }
    }
}
