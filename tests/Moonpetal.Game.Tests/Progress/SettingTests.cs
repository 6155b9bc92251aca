using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services;
using Moonpetal.Game.Services.Social;

namespace Moonpetal.Game.Tests.Progress;

public class SettingTests
{
    private static (string Icon, string Text) Shown(GameObject popup, string button) =>
        (popup.Find($"Box/{button}/Icon")!.GetComponent<ImageMe>()!.spriteName, ProgressWorld.TextAt(popup, $"Box/{button}/Text"));

    private static GameObject Open(ProgressWorld world)
    {
        var popup = SettingScr.OpenMeAsPopup(world.Popups)!.GameObject;
        world.Host.RunFrames(1);
        return popup;
    }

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
        Assert.Equal(music == 1f ? ("iconMusic", "ON") : ("iconMusicOff", "OFF"), Shown(popup, "btnMusic"));
        Assert.Equal(sound == 1f ? ("iconSound", "ON") : ("iconSoundOff", "OFF"), Shown(popup, "btnSound"));

        ProgressWorld.Click(popup, "Box/" + pressed);

        Assert.Equal((musicIcon, musicText), Shown(popup, "btnMusic"));
        Assert.Equal((soundIcon, soundText), Shown(popup, "btnSound"));
        Assert.Equal((musicAfter, soundAfter), (world.Store.GetFloat(AudioManager.musicVolumeKey, -1), world.Store.GetFloat(AudioManager.soundVolumeKey, -1)));
        Assert.Contains(pressed, world.Logs.Select(l => l.Text));
    }

    [Theory]
    [InlineData("Box/btnFbLogin", "Login failed", "Login failed")]
    [InlineData("Box/btnFbInvite", "Invite failed", "invite failed")]
    public void Without_a_social_network_login_and_invitation_end_in_their_failure_box(string button, string message, string logged)
    {
        var world = new ProgressWorld();
        var popup = Open(world);
        ProgressWorld.Click(popup, button);

        var box = world.Popups.Find("messageBox")!.GameObject;
        Assert.Equal(("Info", message), (ProgressWorld.TextAt(box, "Box/BgTitle/Text"), ProgressWorld.TextAt(box, "Box/content/Text")));
        Assert.Contains(logged, world.Logs.Select(l => l.Text));
    }

    [Theory]
    [InlineData("Box/btnFbLogin", "Login success")]
    [InlineData("Box/btnFbInvite", "invite success")]
    [InlineData("Box/btnFbLogout", "===> OnFbLogoutClick")]
    [InlineData("Box/btnHome", "OnHomeClick")]
    [InlineData("Box/btnRanking", "OnRankingClick")]
    public void Other_buttons_open_nothing(string button, string logged)
    {
        var world = new ProgressWorld();
        world.Host.Services.Set<ISocialSdk>(new ScriptedSocialSdk { initialises = true, loginResult = ScriptedResult.Ok(), requestResult = ScriptedResult.Ok() });
        var popup = Open(world);
        ProgressWorld.Click(popup, button);
        world.Host.RunFrames(1);

        Assert.Equal(["setting"], world.OpenPopups());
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
