using System.Globalization;
using System.Numerics;
using System.Text;
using Moonpetal.Engine.Audio;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Resources;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services.Localization;

namespace Moonpetal.Game.Tests.Board;

/// <summary>
/// A game started as a player starts it and taken to the board scene with one level written
/// inline; the level-task popup is open when it is made.
/// </summary>
public sealed class BoardWorld
{
    public HeadlessHost Host { get; }
    public List<LogEntry> Log { get; }
    public Engine.Storage.IKeyValueStore Store => Host.Store;
    public BoardManager Bm => BoardManager.me ?? throw new InvalidOperationException("The board scene is not up.");
    public int Level { get; }

    /// <param name="withSounds">Reads the game's own content behind the level, so sounds load and can be heard in tests.</param>
    public BoardWorld(string levelText, int level = 2, int seed = 1, bool skipToDeadlines = false, Action<HeadlessHost>? beforeBoard = null,
        bool withSounds = false)
    {
        Level = level;
        var levels = new MemoryContentSource();
        levels.AddText(Defines.levelPath + level.ToString(CultureInfo.InvariantCulture), levelText);
        IContentSource content = withSounds ? new LayeredContent(levels, new FileContentSource(FileContentSource.FindContentRoot())) : levels;
        Host = new HeadlessHost(new HostOptions { Content = content, Seed = seed }) { SkipToDeadlines = skipToDeadlines };
        Log = Host.Logger.Capture();
        GameSetup.Start(Host);
        Assert.True(Host.RunUntil(() => Host.Scenes.ActiveScene.Name == MapScene.name, 5000), "start-up reaches the map");
        // A new player answers the consent form on the way, as the game asks at its first start.
        Host.RunUntil(() => Game.Services.Ads.LocalConsent.ShowingForm is not null, 100);
        Game.Services.Ads.LocalConsent.ShowingForm?.Card?.Find("form/Box/btnAccept")?.GetComponent<Engine.Ui.Button>()?.OnClick.Invoke();
        // Start-up turns the log off outside development runs; the board's log lines are part of what is tested.
        Host.Logger.Enabled = true;
        beforeBoard?.Invoke(Host);
        BoardManager.selectedLevel = level;
        Host.Scenes.LoadScene(BoardScene.name);
        Assert.True(Host.RunUntil(() => BoardManager.me is { gameBoardState: GameBoardState.levelTask }, 100),
            "the level-task popup opens; log: " + string.Join(" | ", Log.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)));
    }

    /// <summary>Closes the level-task popup and runs until the board is ready.</summary>
    public BoardWorld Start()
    {
        ClosePopup(Defines.PrefabName.levelTask);
        Assert.True(RunUntilReady(), "the board becomes ready after the first fall");
        return this;
    }

    public PopupScr? Popup(string name) =>
        Bm.gameConfig.tfPopup?.GameObject.Find(name)?.GetComponent<PopupScr>();

    /// <summary>Presses a button of a popup by its path inside the popup ("Box/btnBuyMove").</summary>
    public void PressButton(string popup, string path)
    {
        var button = Popup(popup)?.GameObject.Find(path)?.GetComponent<Engine.Ui.Button>()
                     ?? throw new Xunit.Sdk.XunitException("no button " + path + " on " + popup);
        button.OnClick.Invoke();
    }

    public void ClosePopup(string name)
    {
        var popup = Popup(name) ?? throw new Xunit.Sdk.XunitException("no popup " + name);
        popup.Close();
    }

    public bool RunUntil(Func<bool> condition, int frameLimit = 5000) => Host.RunUntil(condition, frameLimit);

    public bool RunUntilReady(int frameLimit = 5000) => RunUntilState(GameBoardState.ready, frameLimit);

    public bool RunUntilState(GameBoardState state, int frameLimit = 5000) =>
        Host.RunUntil(() => BoardManager.me is { } bm && bm.gameBoardState == state, frameLimit);

    /// <summary>
    /// Gives every tile of a board the kind its picture shows (as <see cref="BoardText.Board"/>
    /// draws them), undoing what the start-match removal changed.
    /// </summary>
    public void Paint(string[] rows, int board = 1)
    {
        var grid = Bm.GetListCellOnBoard(board);
        for (var i = 0; i < rows.Length; i++)
        {
            var line = rows[i].Replace(" ", "");
            for (var c = 0; c < line.Length; c++)
            {
                var type = BoardText.TypeOf(line[c]);
                if (type is CellType.nouse or CellType.random or CellType.notSet) continue;
                grid[rows.Length - 1 - i][c].ChangeCellType(type);
            }
        }
    }

    /// <summary>Runs until the current wave has hit its cells, and returns what it hit.</summary>
    public MatchedCellResult<CellOnBoard> Wave()
    {
        Assert.True(Host.RunUntil(() => Bm is { gameBoardState: GameBoardState.exploringCell, isDoneExploreCell: true }, 2000), "a wave runs");
        return Bm.matchedCellResult!;
    }

    /// <summary>Sound effects played so far, by clip name.</summary>
    public PlayRecord Sounds => ((SilentAudioBackend)Host.Audio.Backend).Played;

    public CellOnBoard Cell(int row, int col, int board = 1) => Bm.GetListCellOnBoard(board)[row][col];

    public Vector2 ScreenOf(CellOnBoard cell)
    {
        var p = Camera.main!.WorldToScreenPoint(Bm.GetCellPos(cell.boardNumber, cell.row, cell.col));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Press on one tile, drag onto the other and release, as a player swaps.</summary>
    public void Drag(CellOnBoard from, CellOnBoard to) => Host.Drag(ScreenOf(from), ScreenOf(to));

    /// <summary>A tap: the pointer goes down on the tile in one frame and up in the next.</summary>
    public void Tap(CellOnBoard cell)
    {
        Host.PointerAt(ScreenOf(cell)).PointerDown().Frame();
        Host.PointerUp().Frame();
    }

    /// <summary>A tap on <paramref name="cell"/> whose press comes <paramref name="seconds"/> of wall-clock time after <paramref name="since"/>.</summary>
    public void TapAt(CellOnBoard cell, DateTime since, double seconds)
    {
        var clock = Host.Clock;
        var step = TimeSpan.FromSeconds(Host.Step);
        Assert.True(Host.RunUntil(() => clock.Now + step >= since.AddSeconds(seconds)));
        Tap(cell);
    }

    public string[] Types(int board = 1) =>
        Bm.GetListCellOnBoard(board).Select(row => string.Join(" ", row.Select(c => c.cellType.ToString()))).Reverse().ToArray();

    public bool Logged(string text) => Log.Any(e => e.Text == text);

    public bool LoggedStart(string prefix) => Log.Any(e => e.Text.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>A board scene whose level may not even load: it stops as soon as the board manager is up.</summary>
public sealed class BoardWorldWithoutTask
{
    public HeadlessHost Host { get; }
    public BoardManager Bm => BoardManager.me!;

    public BoardWorldWithoutTask(string levelText, int level = 2)
    {
        var content = new MemoryContentSource();
        content.AddText(Defines.levelPath + level.ToString(CultureInfo.InvariantCulture), levelText);
        content.AddText(LocalizationManager.tableResourcePath, Progress.ProgressWorld.ShippedContent.ReadText(LocalizationManager.tableResourcePath)!);
        Host = new HeadlessHost(new HostOptions { Content = content });
        GameSetup.Start(Host);
        Assert.True(Host.RunUntil(() => Host.Scenes.ActiveScene.Name == MapScene.name, 5000));
        BoardManager.selectedLevel = level;
        Host.Scenes.LoadScene(BoardScene.name);
        Assert.True(Host.RunUntil(() => BoardManager.me is not null && Popup(Defines.PrefabName.messageBox) is not null, 100));
    }

    public PopupScr? Popup(string name) => Bm.gameConfig.tfPopup?.GameObject.Find(name)?.GetComponent<PopupScr>();
}

/// <summary>The level texts of a test in front of the game's own content.</summary>
public sealed class LayeredContent(IContentSource front, IContentSource back) : IContentSource
{
    public string? ReadText(string path) => front.ReadText(path) ?? back.ReadText(path);

    public byte[]? ReadBytes(string relativeFile) => front.ReadBytes(relativeFile) ?? back.ReadBytes(relativeFile);
}

/// <summary>Level texts drawn as pictures: one character a cell, the top row first.</summary>
public static class BoardText
{
    /// <summary>
    /// A board from rows of characters: 1-6 the colours, '.' a position outside the board, 'h'
    /// heart2, 'k' rock, 'e' empty, 'c' a black cat, 'g' a ghost, 's' and 'S' spreading cells of one
    /// and two layers, '?' a kind that <paramref name="extra"/> gives; every column gets a spawn
    /// position on its top playable row. <paramref name="extra"/> adds keys to the cell at (row,
    /// col); <paramref name="tray"/> is the board's "tray" array.
    /// </summary>
    public static string Board(string[] rows, Func<int, int, string?>? extra = null, int startAtRow = 0, int startAtCol = 0,
        string avalibleType = "[1, 2, 3, 4, 5, 6]", bool spawn = true, string? tray = null)
    {
        var height = rows.Length;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"startAtRow\": {startAtRow}, \"startAtCol\": {startAtCol}, \"avalibleType\": {avalibleType}, ");
        if (tray is not null) sb.Append("\"tray\": ").Append(tray).Append(", ");
        sb.Append("\"cells\": [");
        for (var i = 0; i < height; i++)
        {
            var r = height - 1 - i;
            var line = rows[i].Replace(" ", "");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"r\": {r}, \"cs\": [");
            for (var c = 0; c < line.Length; c++)
            {
                var t = (int)TypeOf(line[c]);
                var topPlayable = spawn && line[c] != '.' && Enumerable.Range(0, i).All(j => rows[j].Replace(" ", "")[c] == '.');
                var more = extra?.Invoke(r, c);
                var own = more?.Contains("\"t\"", StringComparison.Ordinal) == true ? "" : $", \"t\": {t}";
                sb.Append(CultureInfo.InvariantCulture, $"{{\"c\": {c}{own}{(topPlayable ? ", \"spos\": 1" : "")}{(more is null ? "" : ", " + more)}}}");
                if (c < line.Length - 1) sb.Append(", ");
            }
            sb.Append("]}");
            if (i < height - 1) sb.Append(", ");
        }
        return sb.Append("]}").ToString();
    }

    public static CellType TypeOf(char cell) => cell switch
    {
        >= '1' and <= '6' => (CellType)(cell - '0'),
        '.' => CellType.nouse,
        'h' => CellType.heart2,
        'k' => CellType.rock,
        'e' => CellType.empty,
        'c' => CellType.catBlack,
        'g' => CellType.ghost,
        's' => CellType.spread1,
        'S' => CellType.spread2,
        '?' => CellType.notSet,
        '0' => CellType.random,
        _ => throw new ArgumentException("unknown cell " + cell),
    };

    public static string Level(string[] boards, string goal = "[{\"t\": 1, \"require\": 99}]", int move = 20, string teleport = "[]",
        int score1 = 100, int score2 = 200, int score3 = 300, int chargeNeed = 1000, int chargePerTile = 1) =>
        $$"""
        {"move": {{move}}, "score1Star": {{score1}}, "score2Star": {{score2}}, "score3Star": {{score3}},
         "magicChargeNeed": {{chargeNeed}}, "magicChargePointPerTile": {{chargePerTile}},
         "goal": {{goal}}, "teleport": {{teleport}}, "boards": [{{string.Join(", ", boards)}}]}
        """;

    /// <summary>A level of one board drawn as rows.</summary>
    public static string Single(string[] rows, string goal = "[{\"t\": 1, \"require\": 99}]", int move = 20) =>
        Level([Board(rows)], goal, move);
}
