/*
 * Drives the settings popup by pressing its buttons and checks what it shows, stores and logs.
 * Volumes are seeded before the game starts, because the popup shows the stored state when it
 * opens. The friends tests go through several popups in turn: each card is answered and run past
 * its close, until a message box tells the result. A press is also checked by the line it leaves
 * in the log.
 */
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Tests.Progress;

public class SettingTests
{
    /// <summary>
    /// A switch's state is read from its icon's sprite name and its text together, so a switch that
    /// updates just one of them fails.
    /// </summary>
    private static (string Icon, string Text) Shown(GameObject popup, string button) =>
        (popup.Find($"Box/{button}/Icon")!.GetComponent<ImageMe>()!.spriteName, ProgressWorld.TextAt(popup, $"Box/{button}/Text"));

    /// <summary>
    /// Runs one frame after opening, so the popup has had an update before a test reads or presses
    /// it.
    /// </summary>
    private static GameObject Open(ProgressWorld world)
    {
        var popup = SettingScr.OpenMeAsPopup(world.Popups)!.GameObject;
        world.Host.RunFrames(1);
        return popup;
    }

    /// <summary>
    /// Volumes are 0 or 1 and a press swaps them: in the first row music goes from 1 to 0 and sound
    /// stays at 1; in the third, music goes from 0 back to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, "btnMusic", "iconMusicOff", "OFF", "iconSound", "ON", 0f, 1f)]
    [InlineData(1f, 1f, "btnSound", "iconMusic", "ON", "iconSoundOff", "OFF", 1f, 0f)]
    [InlineData(0f, 1f, "btnMusic", "iconMusic", "ON", "iconSound", "ON", 1f, 1f)]
    [InlineData(1f, 0f, "btnSound", "iconMusic", "ON", "iconSound", "ON", 1f, 1f)]
    public void A_switch_flips_its_volume_stores_both_and_shows_the_stored_state(float music, float sound, string pressed,
        string musicIcon, string musicText, string soundIcon, string soundText, float musicAfter, float soundAfter)
    {
        var world = new ProgressWorld(store =>
        {
            store.SetFloat(AudioManager.musicVolumeKey, music);
            store.SetFloat(AudioManager.soundVolumeKey, sound);
        });
        var popup = Open(world);
        // Checks the starting look first, so that the later check proves a change and not a look
        // that was there already.
        Assert.Equal(music == 1f ? ("iconMusic", "ON") : ("iconMusicOff", "OFF"), Shown(popup, "btnMusic"));
        Assert.Equal(sound == 1f ? ("iconSound", "ON") : ("iconSoundOff", "OFF"), Shown(popup, "btnSound"));

        ProgressWorld.Click(popup, "Box/" + pressed);

        Assert.Equal((musicIcon, musicText), Shown(popup, "btnMusic"));
        Assert.Equal((soundIcon, soundText), Shown(popup, "btnSound"));
        // The default of -1 is no valid result here, so a volume that was never stored can not
        // pass for one that is off.
        Assert.Equal((musicAfter, soundAfter), (world.Store.GetFloat(AudioManager.musicVolumeKey, -1), world.Store.GetFloat(AudioManager.soundVolumeKey, -1)));
        Assert.Contains(pressed, world.Logs.Select(l => l.Text));
    }

    /// <summary>
    /// Inviting while logged out shows the login card first. "Box/btnAllow,Box/btnSend" therefore
    /// answers the login card and then the invite card, while a lone "Box/btnCancel" ends the
    /// invitation at the login.
    /// </summary>
    public static TheoryData<string, string, string, string> SocialAnswers => new()
    {
        // the settings button, the card buttons pressed in turn, the box's text, the log line
        { "Box/btnFbLogin", "Box/btnAllow", "You are logged in. Have fun with your friends!", "Login success" },
        { "Box/btnFbLogin", "Box/btnCancel", "Login cancelled. You can log in at any time.", "Login cancelled" },
        { "Box/btnFbLogin", "Box/btnFail", "Login failed", "Login failed" },
        { "Box/btnFbInvite", "Box/btnAllow,Box/btnSend", "Invitation sent!", "invite success" },
        { "Box/btnFbInvite", "Box/btnAllow,Box/btnCancel", "No invitation was sent.", "invite cancelled" },
        { "Box/btnFbInvite", "Box/btnCancel", "No invitation was sent.", "invite cancelled" },
        { "Box/btnFbInvite", "Box/btnAllow,Box/btnFail", "Invite failed", "invite failed" },
        { "Box/btnFbInvite", "Box/btnFail", "Invite failed", "invite failed" },
        { "Box/btnFbLogout", "", "You are logged out.", "===> OnFbLogoutClick" },
    };

    [Theory]
    [MemberData(nameof(SocialAnswers))]
    public void Every_answer_of_the_friends_service_is_told_in_a_box(string button, string answers, string message, string logged)
    {
        var world = new ProgressWorld();
        var popup = Open(world);
        ProgressWorld.Click(popup, button);
        // Logging out shows no card; its empty answer string yields no entries, so the loop is
        // skipped.
        foreach (var answer in answers.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // The frame lets the next card come up, and the last popup on the layer is taken as
            // the card to answer. The run past its close must follow, since the next card or box
            // appears after that.
            world.Host.RunFrames(1);
            var card = world.OpenPopups().Last();
            ProgressWorld.Click(world.Popups.Find(card)!.GameObject, answer);
            world.RunPastClose();
        }

        // No card may be left over: just the settings and the box remain, in the order they were
        // opened.
        Assert.Equal(["setting", "messageBox"], world.OpenPopups());
        var box = world.Popups.Find("messageBox")!.GameObject;
        Assert.Equal(("Info", message), (ProgressWorld.TextAt(box, "Box/BgTitle/Text"), ProgressWorld.TextAt(box, "Box/content/Text")));
        Assert.Contains(logged, world.Logs.Select(l => l.Text));
    }

    /// <summary>
    /// Home leaves no popup open, while ranking opens on top of settings and leaves it in place.
    /// </summary>
    [Theory]
    [InlineData("Box/btnHome", "OnHomeClick", new string[0])]
    [InlineData("Box/btnRanking", "OnRankingClick", new[] { "setting", "ranking" })]
    public void Home_goes_back_to_the_map_and_ranking_opens_the_best_scores(string button, string logged, string[] open)
    {
        var world = new ProgressWorld();
        var popup = Open(world);
        ProgressWorld.Click(popup, button);
        world.RunPastClose();

        // The list is read after the closing time, or a popup still on its way out would be
        // counted.
        Assert.Equal(open, world.OpenPopups());
        Assert.Contains(logged, world.Logs.Select(l => l.Text));
    }

    [Fact]
    public void The_close_button_closes_it()
    {
        var world = new ProgressWorld();
        var popup = Open(world);
        ProgressWorld.Click(popup, "Box/btnClose");
        world.RunPastClose();
        Assert.Empty(world.OpenPopups());
    }
}
