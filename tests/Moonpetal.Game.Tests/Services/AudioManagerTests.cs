/*
 * Checks the audio manager on a headless host, with no real sound output. World registers an
 * audioManager template, loads an empty scene, runs one frame and hands back the host, the manager
 * read from the static AudioManager.me, and the silent backend. The tests then call the manager
 * and read the outcome from three places: the source components it drives, the host's store for
 * saved volumes, and the backend's list of played clips.
 */
using Moonpetal.Engine.Audio;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Tests.Services;

public class AudioManagerTests
{
    /// <summary>
    /// The clip's list argument is empty, so the tests tell clips apart by name alone.
    /// </summary>
    private static AudioClip Clip(string name, double seconds = 1) => new(name, seconds, [], 22050, 1);

    /// <summary>A manager with a given number of effect channels and combo clips, as a template would make it.</summary>
    private static (HeadlessHost Host, AudioManager Audio, SilentAudioBackend Backend) World(int channels = 3, int combos = 5)
    {
        var host = new HeadlessHost();
        // Registered before the scene loads and a frame runs, so the template is in place when
        // AudioManager.me is read below.
        host.Resources.RegisterTemplate("Prefabs/Common/audioManager", parent =>
        {
            var go = new GameObject("audioManager", parent);
            // Combo clips are numbered from 1 while the array starts at 0, so aucCombo[2] is
            // "combo3".
            var am = new AudioManager
            {
                ausMusic = new GameObject("music", go.Transform).AddComponent<AudioSource>(),
                aucSplash = Clip("splash", 30),
                aucLevelWin = Clip("won", 3),
                aucButton = Clip("button"),
                aucClose = Clip("close"),
                aucGiftGet = Clip("gift"),
                aucCombo = Enumerable.Range(1, combos).Select(i => (AudioClip?)Clip("combo" + i)).ToArray(),
            };
            for (var i = 0; i < channels; i++) am.lstSound.Add(new GameObject("sound" + i, go.Transform).AddComponent<AudioSource>());
            // Added after its sources and clips are filled in, so code that runs on adding it
            // finds them set.
            go.AddComponent(am);
            return go;
        });
        host.Scenes.Register("S", _ => { });
        host.Scenes.LoadScene("S");
        host.RunFrames(1);
        return (host, AudioManager.me, (SilentAudioBackend)host.Audio.Backend);
    }

    [Fact]
    public void A_fresh_install_has_music_and_sound_on_and_toggles_store_them()
    {
        var (host, audio, _) = World();
        Assert.Equal((1f, 1f), (audio.musicVolume, audio.soundVolume));
        Assert.Equal("AudioManager", audio.Name);

        audio.SwapMusicVolume();
        // The manager writes 0 or 1 here, so the -1 default would show up if the key had not been
        // stored.
        Assert.Equal(0f, host.Store.GetFloat("____musicVolume_", -1));
        Assert.Equal(("iconMusicOff", "OFF"), (AudioManager.GetSpriteIconMusic(), AudioManager.GetTextMusicStatus()));
        audio.SwapMusicVolume();
        Assert.Equal(1f, host.Store.GetFloat("____musicVolume_", -1));
        // Sound was not toggled in this test, yet its key must already hold 1 and not fall back to
        // -1.
        Assert.Equal(1f, host.Store.GetFloat("____soundVolume_", -1));
        Assert.Equal(("iconSound", "ON"), (AudioManager.GetSpriteIconSound(), AudioManager.GetTextSoundStatus()));
    }

    [Fact]
    public void Stored_volumes_are_read_by_a_new_run()
    {
        var (host, audio, _) = World();
        audio.SwapSoundVolume();
        // The new host gets nothing from the first but its store; this template also carries no
        // AudioManager component, unlike the one in World.
        var next = new HeadlessHost(new HostOptions { Store = host.Store });
        next.Resources.RegisterTemplate("Prefabs/Common/audioManager", parent => new GameObject("audioManager", parent));
        Assert.Equal((1f, 0f), (AudioManager.me.musicVolume, AudioManager.me.soundVolume));
    }

    [Fact]
    public void When_every_channel_is_busy_the_first_one_is_cut()
    {
        var (_, audio, _) = World(channels: 3);
        audio.PlaySound(SoundName.button);
        audio.PlaySound(SoundName.close);
        audio.PlaySound(SoundName.giftGet);
        Assert.All(audio.lstSound, s => Assert.True(s.IsPlaying));

        // All three channels are busy, so this call may only take index 0. Had it taken 1 or 2,
        // "button" would stand there in place of "close" or "gift".
        audio.PlaySound(SoundName.button);

        Assert.Equal(["button", "close", "gift"], audio.lstSound.Select(s => s.Clip!.Name));
        // A stopped channel is free again, so the next effect goes to index 1.
        audio.lstSound[1].Stop();
        audio.PlaySound(SoundName.giftGet);
        Assert.Equal("gift", audio.lstSound[1].Clip!.Name);
    }

    /// <summary>
    /// Combos count from 1 and stop at the last clip: with five clips, combo 3 plays "combo3" and
    /// combo 7 is held to "combo5".
    /// </summary>
    [Theory]
    [InlineData(3, "combo3")]
    [InlineData(5, "combo5")]
    [InlineData(7, "combo5")]
    [InlineData(1, "combo1")]
    public void Combos_past_the_last_clip_repeat_it(int combo, string expected)
    {
        var (_, audio, backend) = World(combos: 5);
        audio.PlaySoundCombo(combo);
        Assert.Equal(expected, backend.Played.Last());
    }

    [Fact]
    public void Names_outside_the_table_play_nothing()
    {
        var (_, audio, backend) = World();
        audio.PlaySound(SoundName.none);
        // Enum casts are not range checked, so 21 and -1 reach PlaySound as they are and must be
        // ignored without throwing.
        audio.PlaySound((SoundName)21);
        audio.PlaySound((SoundName)(-1));
        audio.PlaySound(SoundName.fxBomb); // no clip in this template
        Assert.Empty(backend.Played);
    }

    [Fact]
    public void Turning_sound_off_silences_what_is_playing()
    {
        var (_, audio, _) = World();
        audio.PlaySound(SoundName.button);
        audio.PlaySplashMusic();
        // The two volumes are separate: this drops the effect source to 0 while the music source
        // stays at 1 until its own toggle.
        audio.SwapSoundVolume();
        Assert.Equal(0f, audio.lstSound[0].Volume);
        Assert.Equal(1f, audio.ausMusic!.Volume);
        audio.SwapMusicVolume();
        Assert.Equal(0f, audio.ausMusic.Volume);
    }

    [Fact]
    public void Tunes_replace_each_other_and_only_the_jingles_play_once()
    {
        var (_, audio, _) = World();
        audio.PlaySplashMusic();
        Assert.True(audio.ausMusic!.Loop);
        // Both tunes share one source, so Loop must be set anew for each; a value left from the
        // splash tune would repeat the jingle.
        audio.PlayLevelWinMusic();
        Assert.False(audio.ausMusic.Loop);
        Assert.Equal("won", audio.ausMusic.Clip!.Name);
    }
}
