/*
 * Assembles the audio manager object: it loads the clips through the host's audio service, using
 * the paths SoundFiles gives, and stores them in the manager's fields. One child source carries
 * music and a fixed set of further children carries effects. The manager is filled completely
 * before it is attached, so it joins the object with its clips and channels in place.
 */
using Moonpetal.Engine.Audio;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Templates;

/// <summary>"Prefabs/Common/audioManager": the audio manager with its clips and channels.</summary>
public static class AudioManagerTemplate
{
    /// <summary>
    /// The number of effect sources made below, named "sound0" to "sound7".
    /// </summary>
    public const int effectChannels = 8;

    public static GameObject Build(Transform? parent)
    {
        var go = new GameObject("audioManager", parent);
        var audio = GameHost.Current.Audio;
        // Must not be given SoundName.none: its path is null, and the null-forgiving mark only
        // quiets the compiler. A clip that loads as null is stored as null.
        AudioClip? Effect(SoundName sn) => audio.LoadClip(SoundFiles.Of(sn)!);
        AudioClip? Tune(TuneName t) => audio.LoadClip(SoundFiles.Of(t));

        var music = new GameObject("music", go.Transform).AddComponent<AudioSource>();
        // Each clip is assigned by hand, so a new SoundName or TuneName also needs a line here.
        var am = new AudioManager
        {
            ausMusic = music,
            aucSplash = Tune(TuneName.splash),
            aucMap = Tune(TuneName.map),
            aucGame = Tune(TuneName.game),
            aucLevelWin = Tune(TuneName.levelWin),
            aucLevelFail = Tune(TuneName.levelFail),
            aucGameTouchTile = Effect(SoundName.gameTouchTile),
            aucGameMatchTile = Effect(SoundName.gameMatchTile),
            aucButton = Effect(SoundName.button),
            aucButtonLight = Effect(SoundName.buttonLight),
            aucBubbleButton = Effect(SoundName.bubbleButton),
            aucClose = Effect(SoundName.close),
            aucFxHorizal = Effect(SoundName.fxHorizal),
            aucFxVertical = Effect(SoundName.fxVertical),
            aucFxBomb = Effect(SoundName.fxBomb),
            aucFxHammer = Effect(SoundName.fxHammer),
            aucFxRubik = Effect(SoundName.fxRubik),
            aucNoSwap = Effect(SoundName.noSwap),
            aucShuffle = Effect(SoundName.shuffle),
            aucGiftGet = Effect(SoundName.giftGet),
            aucAddCharge = Effect(SoundName.addCharge),
            aucWordBonusTime = Effect(SoundName.wordBonusTime),
            aucWordAmazing = Effect(SoundName.wordAmazing),
            aucWordExciting = Effect(SoundName.wordExciting),
            aucWordIncredible = Effect(SoundName.wordIncredible),
            aucWordSweet = Effect(SoundName.wordSweet),
            aucCombo = Enumerable.Range(1, SoundFiles.ComboCount).Select(i => audio.LoadClip(SoundFiles.ComboStep(i))).ToArray(),
        };
        for (var i = 0; i < effectChannels; i++)
            am.lstSound.Add(new GameObject("sound" + i, go.Transform).AddComponent<AudioSource>());
        // Attaches the instance filled above, rather than having AddComponent create an empty one.
        go.AddComponent(am);
        return go;
    }
}
