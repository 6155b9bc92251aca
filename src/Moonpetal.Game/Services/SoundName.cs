namespace Moonpetal.Game.Services;

/// <summary>The sound effects the game plays by name. The numbers are part of the contract with
/// callers that pass them around as integers; 0 plays nothing.</summary>
public enum SoundName
{
    none = 0,
    gameTouchTile = 1,
    gameMatchTile = 2,
    button = 3,
    buttonLight = 4,
    bubbleButton = 5,
    close = 6,
    fxHorizal = 7,
    fxVertical = 8,
    fxBomb = 9,
    fxHammer = 10,
    fxRubik = 11,
    noSwap = 12,
    shuffle = 13,
    giftGet = 14,
    addCharge = 15,
    wordBonusTime = 16,
    wordAmazing = 17,
    wordExciting = 18,
    wordIncredible = 19,
    wordSweet = 20,
}

/// <summary>The five tunes of the music channel.</summary>
public enum TuneName
{
    splash = 0,
    map = 1,
    game = 2,
    levelWin = 3,
    levelFail = 4,
}

/// <summary>
/// Where each clip lives under the content folder. The audio manager loads its clips through these
/// names and the content tool writes them, so the two cannot drift apart.
/// </summary>
public static class SoundFiles
{
    public const string SoundFolder = "Sounds/";
    public const string MusicFolder = "Music/";

    /// <summary>Combo clips, for combos of 1 up; longer combos repeat the last clip.</summary>
    public const int ComboCount = 10;

    // Indexed by the enumeration's value; "none" has no file.
    private static readonly string?[] effectFiles =
    [
        null,
        SoundFolder + "touch.wav",
        SoundFolder + "match.wav",
        SoundFolder + "button.wav",
        SoundFolder + "button_light.wav",
        SoundFolder + "bubble_button.wav",
        SoundFolder + "close.wav",
        SoundFolder + "rocket_horizontal.wav",
        SoundFolder + "rocket_vertical.wav",
        SoundFolder + "bomb.wav",
        SoundFolder + "hammer.wav",
        SoundFolder + "rubik.wav",
        SoundFolder + "no_swap.wav",
        SoundFolder + "shuffle.wav",
        SoundFolder + "gift.wav",
        SoundFolder + "charge.wav",
        SoundFolder + "word_bonus_time.wav",
        SoundFolder + "word_amazing.wav",
        SoundFolder + "word_exciting.wav",
        SoundFolder + "word_incredible.wav",
        SoundFolder + "word_sweet.wav",
    ];

    private static readonly string[] comboFiles = MakeComboFiles();

    private static readonly string[] tuneFiles =
    [
        MusicFolder + "splash.wav",
        MusicFolder + "map.wav",
        MusicFolder + "level.wav",
        MusicFolder + "won.wav",
        MusicFolder + "lost.wav",
    ];

    /// <summary>Every named effect, in the enumeration's order, without <c>none</c>.</summary>
    public static IReadOnlyList<SoundName> Effects { get; } =
        Enum.GetValues<SoundName>().Where(s => s != SoundName.none).ToArray();

    public static IReadOnlyList<TuneName> Tunes { get; } = Enum.GetValues<TuneName>();

    /// <summary>The clip of an effect, or null for <c>none</c> and for numbers outside the table.</summary>
    public static string? Of(SoundName sound)
    {
        var i = (int)sound;
        return (uint)i < (uint)effectFiles.Length ? effectFiles[i] : null;
    }

    /// <summary>The clip of a combo step, counting from 1 (<see cref="ComboCount"/> files).</summary>
    public static string ComboStep(int step)
    {
        if (step < 1 || step > ComboCount)
            throw new ArgumentOutOfRangeException(nameof(step), step, $"Combo steps run from 1 to {ComboCount}.");
        return comboFiles[step - 1];
    }

    /// <summary>The clip a combo of this size plays: combos past the last clip repeat it. A combo
    /// below one has no clip (null), as a sound outside the table plays nothing.</summary>
    public static string? ForCombo(int combo) => combo < 1 ? null : comboFiles[Math.Min(combo, ComboCount) - 1];

    public static string Of(TuneName tune)
    {
        var i = (int)tune;
        if ((uint)i >= (uint)tuneFiles.Length)
            throw new ArgumentOutOfRangeException(nameof(tune), tune, "There is no such tune.");
        return tuneFiles[i];
    }

    /// <summary>Splash, map and board tunes loop; the won and lost jingles play once.</summary>
    public static bool Loops(TuneName tune) => tune is TuneName.splash or TuneName.map or TuneName.game;

    /// <summary>Every clip file: effects, combo steps, tunes.</summary>
    public static IEnumerable<string> All() =>
        Effects.Select(s => Of(s)!).Concat(comboFiles).Concat(tuneFiles);

    private static string[] MakeComboFiles()
    {
        var files = new string[ComboCount];
        for (var i = 0; i < files.Length; i++) files[i] = $"{SoundFolder}combo{i + 1}.wav";
        return files;
    }
}
