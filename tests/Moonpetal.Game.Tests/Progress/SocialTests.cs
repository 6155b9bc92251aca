/*
 * Tests MyFacebook against two kinds of network. SocialTests puts a ScriptedSocialSdk into the
 * host's services; it answers at once with results the test set and records its calls, so outcomes
 * can be checked without running frames. LocalSocialTests uses the game's own LocalSocialSdk,
 * which asks through cards on the popup layer, so frames must run before a card is pressed and
 * again before its result arrives. Both collect the callbacks as words in a list of outcomes.
 */
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Services.Social;

namespace Moonpetal.Game.Tests.Progress;

/// <summary>
/// With nothing set, a result has no error and is not cancelled, which counts as a success with the
/// raw text "{}".
/// </summary>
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
    /// <summary>
    /// What IsInitialized becomes once Init is called; false plays a network that fails to start.
    /// </summary>
    public bool initialises;
    public bool loggedIn;
    /// <summary>
    /// Null stands for a network that calls back without any result.
    /// </summary>
    public ISocialResult? loginResult;
    public ISocialResult? requestResult;
    public readonly List<string> calls = [];

    public bool IsInitialized { get; private set; }
    public bool IsLoggedIn => loggedIn;

    /// <summary>
    /// IsInitialized is set before the callback, so a caller that checks it there sees the final
    /// state.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        calls.Add("Init");
        IsInitialized = initialises;
        onInitComplete();
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<ISocialResult?> onResult)
    {
        calls.Add("LogIn " + string.Join(",", permissions));
        // A null result does not match the pattern, so no answer, an error and a cancelled login
        // all leave the player logged out. The flag is set before the callback for the same reason
        // as in Init.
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
        // The scripted network takes the ISocialSdk place before MyFacebook is handed to the test,
        // so the calls land in the script.
        world.Host.Services.Set<ISocialSdk>(sdk);
        return (MyFacebook.me, sdk, []);
    }

    [Fact]
    public void Login_when_logged_in_succeeds_without_asking_the_network()
    {
        // The network is logged in but never initialised, so the empty call list shows that not
        // even Init was tried.
        var (fb, sdk, outcomes) = World(new ScriptedSocialSdk { loggedIn = true });
        fb.FBLogin(() => outcomes.Add("success"), () => outcomes.Add("failed"), () => outcomes.Add("cancelled"));
        Assert.Equal(["success"], outcomes);
        Assert.Empty(sdk.calls);
    }

    /// <summary>
    /// The last row has a good login answer waiting, but the network does not start, so login fails
    /// without asking.
    /// </summary>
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
        // The list's order matters: Init has to come before LogIn, and after a failed start
        // nothing may follow it.
        Assert.Equal(initialises ? ["Init", "LogIn public_profile,email,user_friends"] : ["Init"], sdk.calls);
    }

    [Fact]
    public void An_invitation_logs_in_then_sends_the_request_and_an_empty_answer_is_a_success()
    {
        // loggedIn stays false here, which forces the invitation through a login before its
        // request.
        var (fb, sdk, outcomes) = World(new ScriptedSocialSdk { initialises = true, loginResult = ScriptedResult.Ok(), requestResult = ScriptedResult.Ok() });
        // The cancel callback is null, which is allowed as long as nothing is cancelled.
        fb.FBInviteFriend(r => outcomes.Add("success " + r!.RawResult), () => outcomes.Add("failed"), null);
        Assert.Equal(["success {}"], outcomes);
        // Just the last call is compared; Init and LogIn come before it.
        Assert.Equal("AppRequest Try Moonpetal Quest", sdk.calls[^1]);
    }
}

/// <summary>The game's own friends service, answered through its cards as a player would.</summary>
public class LocalSocialTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the world and the outcomes start
    /// fresh every time.
    /// </summary>
    private readonly ProgressWorld world = new();
    private readonly List<string> outcomes = [];

    private MyFacebook Fb => MyFacebook.me;
    private LocalSocialSdk Sdk => (LocalSocialSdk)world.Host.Services.Find<ISocialSdk>()!;

    private void Login() => Fb.FBLogin(() => outcomes.Add("success"), () => outcomes.Add("failed"), () => outcomes.Add("cancelled"));

    /// <summary>
    /// Returns null both when no card has that name and when the one found is already destroyed.
    /// </summary>
    private GameObject? Card(string name) => world.Popups.Find(name)?.GameObject is { } go && go.IsAlive() ? go : null;

    /// <summary>Lets the card come up, presses one of its buttons and runs past its close.</summary>
    private void Answer(string card, string button)
    {
        world.Host.RunFrames(1);
        var go = Card(card) ?? throw new Xunit.Sdk.XunitException("no card " + card + "; open: " + string.Join(",", world.OpenPopups()));
        ProgressWorld.Click(go, button);
        Assert.Empty(outcomes);
        world.RunPastClose();
    }

    /// <summary>
    /// The close button counts as cancelling, not as a failure.
    /// </summary>
    [Theory]
    [InlineData("Box/btnAllow", "success", true)]
    [InlineData("Box/btnCancel", "cancelled", false)]
    [InlineData("Box/btnClose", "cancelled", false)]
    [InlineData("Box/btnFail", "failed", false)]
    public void Login_before_the_service_is_started_starts_it_then_the_card_gives_each_result(string button, string outcome, bool loggedIn)
    {
        Login();
        // Starting the service takes frames, so right after the call it is neither initialised nor
        // showing a card. Answer runs the frame that brings the card up.
        Assert.False(Sdk.IsInitialized);
        Assert.Null(Card(LocalSocialSdk.loginCardName));

        Answer(LocalSocialSdk.loginCardName, button);

        Assert.Equal([outcome], outcomes);
        Assert.Equal((true, loggedIn), (Sdk.IsInitialized, Sdk.IsLoggedIn));
        Assert.Empty(world.OpenPopups());
    }

    [Fact]
    public void A_login_lasts_until_logout_and_while_it_lasts_no_card_is_shown()
    {
        Login();
        Answer(LocalSocialSdk.loginCardName, "Box/btnAllow");
        // Answer is not used here, because no card may appear; the second success has to arrive
        // without one.
        Login();
        world.Host.RunFrames(1);
        Assert.Equal(["success", "success"], outcomes);
        Assert.Empty(world.OpenPopups());

        Fb.FBLogout();
        Assert.False(Sdk.IsLoggedIn);
        // After the logout the card must come back, which proves that the login was really
        // forgotten.
        Login();
        world.Host.RunFrames(1);
        Assert.NotNull(Card(LocalSocialSdk.loginCardName));
    }

    /// <summary>
    /// Friends are numbered from 0 and start out chosen, so pressing a row takes one out: friend1
    /// and friend3 are Rowan and Sage, which leaves Luna, Iris and Willow. With all five taken out,
    /// sending still succeeds but names no one.
    /// </summary>
    public static TheoryData<string, string, string, string?> Invitations => new()
    {
        // rows pressed (unchosen) before the answer, the button, the outcome, the friends it went to
        { "", "Box/btnSend", "success", "Luna,Rowan,Iris,Sage,Willow" },
        { "friend1,friend3", "Box/btnSend", "success", "Luna,Iris,Willow" },
        { "friend0,friend1,friend2,friend3,friend4", "Box/btnSend", "success", null },
        { "", "Box/btnCancel", "cancelled", null },
        { "", "Box/btnFail", "failed", null },
    };

    [Theory]
    [MemberData(nameof(Invitations))]
    public void An_invitation_logs_in_then_the_card_sends_to_the_chosen_friends_cancels_or_fails(string unchosen, string button, string outcome, string? sentTo)
    {
        ISocialResult? sent = null;
        // The login's own success is not added to the outcomes, so Answer can be used for both
        // cards.
        Fb.FBInviteFriend(r => { sent = r; outcomes.Add("success"); }, () => outcomes.Add("failed"), () => outcomes.Add("cancelled"));
        Answer(LocalSocialSdk.loginCardName, "Box/btnAllow");
        world.Host.RunFrames(1);
        var card = Card(LocalSocialSdk.inviteCardName)!;
        // The card puts curly quotation marks around the message; the request itself has none.
        Assert.Equal("\u201cTry Moonpetal Quest\u201d", ProgressWorld.TextAt(card, "Box/txtMessage"));
        Assert.Equal("Sage", ProgressWorld.TextAt(card, "Box/friend3/Text"));
        foreach (var row in unchosen.Split(',', StringSplitOptions.RemoveEmptyEntries)) ProgressWorld.Click(card, "Box/" + row);

        Answer(LocalSocialSdk.inviteCardName, button);

        Assert.Equal([outcome], outcomes);
        // A cancelled or failed invitation delivers no result, so there is nothing more to
        // inspect.
        if (outcome != "success") return;
        var values = sent!.ResultDictionary!;
        // With no friend chosen the dictionary is empty and has no "to" entry, and "Empty
        // Response" is logged. With friends chosen, both must be the other way round.
        Assert.Equal(sentTo, values.TryGetValue("to", out var to) ? (string)to : null);
        Assert.Equal(sentTo is null, values.Count == 0);
        Assert.Equal(sentTo is null, world.Logs.Any(l => l.Text == "Empty Response"));
    }

    [Fact]
    public void Without_a_popup_layer_no_card_can_open_and_login_fails_instead_of_waiting_for_ever()
    {
        // The layer is destroyed and a frame is run before the login, so the service finds no
        // place for its card.
        Engine.Scenes.GameObject.Destroy(world.Popups.GameObject);
        world.Host.RunFrames(1);
        Login();
        // Two frames must be enough for the failure to arrive, since no player could ever press a
        // card here.
        world.Host.RunFrames(2);
        Assert.Equal(["failed"], outcomes);
        Assert.False(Sdk.IsLoggedIn);
    }
}
