/*
 * Plays music and short effects through audio channels and keeps their volumes in the store. The
 * first use of me builds and registers the manager, then loads the volumes into its fields;
 * channels receive them when something is played or when SaveVolume runs. Sound names pass through
 * ClipOf to reach PlaySound, which picks the channel, and combo sounds end there too. A missing
 * channel or effect clip means silence, not an error. The static getters turn the same volume
 * fields into icon names and texts.
 */
using Moonpetal.Engine.Audio;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Services;

/// <summary>
/// The game's sound: one music channel for the five tunes and a few effect channels reused in
/// order. Music and sound volumes are on (1) or off (0) and survive restarts.
/// </summary>
public sealed class AudioManager : Behaviour
{
    public const string musicVolumeKey = "____musicVolume_";
    public const string soundVolumeKey = "____soundVolume_";

    public AudioSource? ausMusic;
    public AudioClip? aucMap, aucGame, aucSplash, aucLevelWin, aucLevelFail;
    public AudioClip? aucGameTouchTile, aucGameMatchTile, aucButton, aucButtonLight, aucBubbleButton, aucClose,
        aucFxHorizal, aucFxVertical, aucFxBomb, aucFxHammer, aucFxRubik, aucNoSwap, aucShuffle, aucGiftGet,
        aucAddCharge, aucWordBonusTime, aucWordAmazing, aucWordExciting, aucWordIncredible, aucWordSweet;
    public List<AudioSource> lstSound = [];
    public AudioClip?[] aucCombo = [];
    public float musicVolume = 1f;
    public float soundVolume = 1f;

    /// <summary>The instance; the first use makes it from its template and reads the stored volumes.</summary>
    public static AudioManager me
    {
        get
        {
            if (SingleInstance<AudioManager>.Find() is { } existing) return existing;
            // Without its template the game stays silent rather than failing.
            var go = ResourceManager.me.InstancePrefabImmedialyWithoutCache(Defines.PrefabPath.common + Defines.PrefabName.audioManager)
                     ?? new GameObject();
            go.Name = "AudioManager";
            GameObject.DontDestroyOnLoad(go);
            // An empty fallback object gets a bare component: ausMusic is null and lstSound is
            // empty, so the play methods return early.
            var am = go.GetComponent<AudioManager>() ?? go.AddComponent<AudioManager>();
            SingleInstance<AudioManager>.Set(am);
            am.LoadSoundVolume();
            return am;
        }
    }

    // ---- music ----

    public void PlaySplashMusic() => PlayMusic(aucSplash, true);
    public void PlayMapMusic() => PlayMusic(aucMap, true);
    public void PlayGameMusic() => PlayMusic(aucGame, true);
    public void PlayLevelWinMusic() => PlayMusic(aucLevelWin, false);
    public void PlayLevelFailMusic() => PlayMusic(aucLevelFail, false);

    private void PlayMusic(AudioClip? clip, bool loop)
    {
        if (ausMusic is null) return;
        ausMusic.Loop = loop;
        ausMusic.Stop();
        ausMusic.Clip = clip;
        // At volume 0 the tune is still started, so SaveVolume can bring it back by raising the
        // channel's volume, without a new Play call.
        ausMusic.Volume = musicVolume;
        ausMusic.Play();
    }

    // ---- effects ----

    public void PlaySound(SoundName sn) => PlaySound(ClipOf(sn));

    /// <summary>Plays a clip on the first idle effect channel, or cuts off the first one when all are busy.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (clip is null || lstSound.Count == 0) return;
        // Kept only if the loop finds no idle channel. With three channels and the first two busy,
        // the third is used; with all three busy, entry 0 is stopped for the new clip.
        var channel = lstSound[0];
        foreach (var s in lstSound)
        {
            if (s.IsPlaying) continue;
            channel = s;
            break;
        }
        channel.Stop();
        channel.Clip = clip;
        channel.Volume = soundVolume;
        channel.Play();
    }

    /// <summary>The rising combo sound of a combo size (from 1); combos past the last clip repeat it.</summary>
    public void PlaySoundCombo(int combo)
    {
        if (combo < 1 || aucCombo.Length == 0) return;
        // With five clips, combo 1 plays entry 0, combo 5 plays entry 4, and combo 8 also plays
        // entry 4. The guard above keeps the index from becoming -1 for combo 0 or an empty array.
        PlaySound(aucCombo[Math.Min(combo, aucCombo.Length) - 1]);
    }

    /// <summary>
    /// A name without a line here gives null, which PlaySound ignores, so a new SoundName stays
    /// silent until it is mapped.
    /// </summary>
    public AudioClip? ClipOf(SoundName sn) => sn switch
    {
        SoundName.gameTouchTile => aucGameTouchTile,
        SoundName.gameMatchTile => aucGameMatchTile,
        SoundName.button => aucButton,
        SoundName.buttonLight => aucButtonLight,
        SoundName.bubbleButton => aucBubbleButton,
        SoundName.close => aucClose,
        SoundName.fxHorizal => aucFxHorizal,
        SoundName.fxVertical => aucFxVertical,
        SoundName.fxBomb => aucFxBomb,
        SoundName.fxHammer => aucFxHammer,
        SoundName.fxRubik => aucFxRubik,
        SoundName.noSwap => aucNoSwap,
        SoundName.shuffle => aucShuffle,
        SoundName.giftGet => aucGiftGet,
        SoundName.addCharge => aucAddCharge,
        SoundName.wordBonusTime => aucWordBonusTime,
        SoundName.wordAmazing => aucWordAmazing,
        SoundName.wordExciting => aucWordExciting,
        SoundName.wordIncredible => aucWordIncredible,
        SoundName.wordSweet => aucWordSweet,
        _ => null,
    };

    // ---- volumes ----

    public void LoadSoundVolume()
    {
        var store = GameHost.Current.Store;
        musicVolume = store.GetFloat(musicVolumeKey, 1f);
        soundVolume = store.GetFloat(soundVolumeKey, 1f);
    }

    public void SaveVolume(float music, float sound)
    {
        musicVolume = music;
        soundVolume = sound;
        var store = GameHost.Current.Store;
        store.SetFloat(musicVolumeKey, music);
        store.SetFloat(soundVolumeKey, sound);
        // Channels already playing are updated too, since PlayMusic and PlaySound set the volume
        // only when a clip starts.
        if (ausMusic is not null) ausMusic.Volume = music;
        foreach (var s in lstSound) s.Volume = sound;
    }

    /// <summary>
    /// Exactly 1 counts as on. From 1 the volume goes to 0, and from any other value, such as 0 or
    /// 0.5, to 1; the sound volume is saved again unchanged.
    /// </summary>
    public void SwapMusicVolume() => SaveVolume(musicVolume == 1f ? 0f : 1f, soundVolume);
    public void SwapSoundVolume() => SaveVolume(musicVolume, soundVolume == 1f ? 0f : 1f);

    // ---- what the settings screen shows ----

    public static string GetSpriteIconMusic() => me.musicVolume == 1f ? "iconMusic" : "iconMusicOff";
    public static string GetSpriteIconSound() => me.soundVolume == 1f ? "iconSound" : "iconSoundOff";
    /// <summary>
    /// Uses the same test as the swaps, so a stored 0.5 shows as OFF and the next swap turns it on.
    /// Reading me may create the manager.
    /// </summary>
    public static string GetTextMusicStatus() => me.musicVolume == 1f ? "ON" : "OFF";
    public static string GetTextSoundStatus() => me.soundVolume == 1f ? "ON" : "OFF";
}
