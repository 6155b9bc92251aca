using Moonpetal.Game.Services.Social;

namespace Moonpetal.Game.Tests.Progress;

public sealed class ScriptedResult : ISocialResult
{
    public string RawResult { get; init; } = "{}";
    public string? Error { get; init; }
    public bool Cancelled { get; init; }
    public IReadOnlyDictionary<string, object>? ResultDictionary { get; init; }

    public static ScriptedResult Ok(IReadOnlyDictionary<string, object>? dictionary = null) => new() { ResultDictionary = dictionary };
}

/// <summary>A social network whose answers the test chooses, recording what it was asked.</summary>
public sealed class ScriptedSocialSdk : ISocialSdk
{
    public bool initialises;
    public bool loggedIn;
    public ISocialResult? loginResult;
    public ISocialResult? requestResult;
    public readonly List<string> calls = [];

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => loggedIn;

    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        calls.Add("Init");
        IsInitialized = initialises;
        onInitComplete();
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<ISocialResult?> onResult)
    {
        calls.Add("LogIn " + string.Join(",", permissions));
        loggedIn = loginResult is { Error: null, Cancelled: false };
        onResult(loginResult);
    }

    public void LogOut()
    {
        calls.Add("LogOut");
        loggedIn = false;
    }

    public void AppRequest(string message, Action<ISocialResult?> onResult)
    {
        calls.Add("AppRequest " + message);
        onResult(requestResult);
    }
}

public class SocialTests
{
    private static (MyFacebook Fb, ScriptedSocialSdk Sdk, List<string> Outcomes) World(ScriptedSocialSdk sdk)
    {
        var world = new ProgressWorld();
        world.Host.Services.Set<ISocialSdk>(sdk);
        return (MyFacebook.me, sdk, []);
    }

    [Fact]
    public void Login_when_logged_in_succeeds_without_asking_the_network()
    {
        var (fb, sdk, outcomes) = World(new ScriptedSocialSdk { loggedIn = true });
        fb.FBLogin(() => outcomes.Add("success"), () => outcomes.Add("failed"), () => outcomes.Add("cancelled"));
        Assert.Equal(["success"], outcomes);
        Assert.Empty(sdk.calls);
    }

    [Theory]
    [InlineData(true, "cancelled", "cancelled")]
    [InlineData(true, "error", "failed")]
    [InlineData(true, "none", "failed")]
    [InlineData(true, "ok", "success")]
    [InlineData(false, "ok", "failed")]
    public void Login_initialises_first_then_asks_for_the_three_permissions(bool initialises, string answer, string outcome)
    {
        var result = answer switch
        {
            "cancelled" => new ScriptedResult { Cancelled = true },
            "error" => new ScriptedResult { Error = "denied" },
            "none" => null,
            _ => ScriptedResult.Ok(),
        };
        var (fb, sdk, outcomes) = World(new ScriptedSocialSdk { initialises = initialises, loginResult = result });
        fb.FBLogin(() => outcomes.Add("success"), () => outcomes.Add("failed"), () => outcomes.Add("cancelled"));

        Assert.Equal([outcome], outcomes);
        Assert.Equal(initialises ? ["Init", "LogIn public_profile,email,user_friends"] : ["Init"], sdk.calls);
    }

    [Fact]
    public void An_invitation_logs_in_then_sends_the_request_and_an_empty_answer_is_a_success()
    {
        var (fb, sdk, outcomes) = World(new ScriptedSocialSdk { initialises = true, loginResult = ScriptedResult.Ok(), requestResult = ScriptedResult.Ok() });
        fb.FBInviteFriend(r => outcomes.Add("success " + r!.RawResult), () => outcomes.Add("failed"), null);
        Assert.Equal(["success {}"], outcomes);
        Assert.Equal("AppRequest Try Moonpetal Quest", sdk.calls[^1]);
    }
}
