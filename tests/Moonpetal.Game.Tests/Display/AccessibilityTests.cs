/*
 * Checks that the accessibility settings reach the running game, that the settings popup and the
 * F11 key change and store them, and that they do not alter how a level plays out. The first and
 * last tests drive a whole game through Player, with the store filled before the host is built;
 * the popup tests use a ProgressWorld and click rows by path. AccessibilitySettings.me and
 * BoardManager.me are static, so a test acts on whichever game was started last. PlayToTheEnd
 * reduces a finished level to a comparable tuple, which lets two runs be compared by value.
 */
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Storage;
using Moonpetal.Game.Board;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Tests.EndToEnd;
using Moonpetal.Game.Tests.Progress;

namespace Moonpetal.Game.Tests.Display;

public class AccessibilityTests
{
    /// <summary>
    /// Switches are stored as 1 for on, while the text size is stored as a percentage, so 150
    /// stands for a scale of 1.5.
    /// </summary>
    private static void EverythingOn(IKeyValueStore store)
    {
        store.SetInt(AccessibilitySettings.reducedMotionKey, 1);
        store.SetInt(AccessibilitySettings.tileOutlineKey, 1);
        store.SetInt(AccessibilitySettings.textSizeKey, 150);
    }

    /// <summary>
    /// Each case stores one key and expects the other settings to keep their defaults, so a key
    /// wired to the wrong setting fails too. Text size 125 must give 1.25, while 175 must give 1.
    /// </summary>
    [Theory]
    [InlineData(AccessibilitySettings.reducedMotionKey, 1, true, false, 1f)]
    [InlineData(AccessibilitySettings.tileOutlineKey, 1, false, true, 1f)]
    [InlineData(AccessibilitySettings.textSizeKey, 125, false, false, 1.25f)]
    [InlineData(AccessibilitySettings.textSizeKey, 150, false, false, 1.5f)]
    // A size the game does not offer reads as the designed one.
    [InlineData(AccessibilitySettings.textSizeKey, 175, false, false, 1f)]
    [InlineData(AccessibilitySettings.reducedMotionKey, 0, false, false, 1f)]
    public void Each_stored_setting_is_applied_when_the_game_starts(string key, int value, bool calm, bool outlines, float textScale)
    {
        // Player runs this callback on the empty store before it builds the host, so the value is
        // already there when the game starts.
        var player = new Player(store => store.SetInt(key, value));
        player.Host.RunFrames(1);
        Assert.Equal((calm, textScale), (player.Host.Presentation.ReducedMotion, player.Host.Presentation.TextScale));

        player.ArriveAt(MapScene.name);
        player.EnterLevel(1);
        player.Host.RunSeconds(1);
        // Cells without a game object have nothing to outline and are left out. The check that
        // follows keeps the loops from passing on an empty list.
        var tiles = player.Board.lstBoardUI.SelectMany(b => b.lstCell).SelectMany(row => row).Where(c => c.gameObject is not null).ToList();
        Assert.NotEmpty(tiles);
        foreach (var tile in tiles)
            foreach (var ring in new[] { TileOutline.lightName, TileOutline.darkName })
            {
                // A tile carries a light and a dark ring as named children. They are found even
                // when outlines are off, so off means a renderer that does not show, not a missing
                // object.
                var sr = tile.gameObject!.Find(ring)!.GetComponent<SpriteRenderer>()!;
                Assert.Equal(outlines, sr.IsVisible && sr.Enabled);
                // A visible ring must use the tile's own sprite and sorting order, otherwise it
                // would have another shape or be drawn on another layer than its tile.
                if (outlines) Assert.Equal((tile.spriteTile.Sprite, tile.spriteTile.SortingOrder), (sr.Sprite, sr.SortingOrder));
            }

        // Turned the other way during the level, every tile follows at once.
        AccessibilitySettings.me.SetTileOutline(!outlines);
        // The new setting gets a single frame to reach the tiles; no reload of the level is
        // involved.
        player.Host.RunFrames(1);
        Assert.All(tiles, tile => Assert.Equal(!outlines, tile.gameObject!.Find(TileOutline.lightName)!.GetComponent<SpriteRenderer>() is { IsVisible: true, Enabled: true }));

        // A praise banner pops in from a third of its size, or with reduced motion stands at its size and fades in.
        var banner = player.Board.bigTextSweet!;
        banner.ShowMeAndAutoHide();
        // A tenth of a second falls inside the pop-in, so the scale is not yet 1 unless motion is
        // reduced. A much longer wait would let both variants reach full size and the check could
        // no longer tell them apart.
        player.Host.RunSeconds(0.1);
        Assert.Equal(calm, banner.Transform.LocalScale.X == 1f);
    }

    public static TheoryData<string, string, string, string> Rows => new()
    {
        // the row, its stored key, what it shows before and after one press
        { "btnReducedMotion", AccessibilitySettings.reducedMotionKey, "OFF", "ON" },
        { "btnTileOutline", AccessibilitySettings.tileOutlineKey, "OFF", "ON" },
        { "btnFullScreen", WindowSettings.fullScreenKey, "OFF", "ON" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_settings_row_flips_its_setting_stores_it_and_shows_it(string row, string key, string before, string after)
    {
        var world = new ProgressWorld();
        var popup = SettingScr.OpenMeAsPopup(world.Popups)!.GameObject;
        world.Host.RunFrames(1);
        Assert.Equal(before, ProgressWorld.TextAt(popup, $"Box/{row}/Text"));

        ProgressWorld.Click(popup, "Box/" + row);
        // The fallback of -1 separates a key that was never written from a stored 0, so switching
        // off must write 0 and not merely leave the key out.
        Assert.Equal((after, 1), (ProgressWorld.TextAt(popup, $"Box/{row}/Text"), world.Store.GetInt(key, -1)));
        ProgressWorld.Click(popup, "Box/" + row);
        Assert.Equal((before, 0), (ProgressWorld.TextAt(popup, $"Box/{row}/Text"), world.Store.GetInt(key, -1)));
    }

    [Fact]
    public void The_text_size_row_steps_through_the_sizes_and_back_and_the_text_follows_at_once()
    {
        var world = new ProgressWorld();
        var popup = SettingScr.OpenMeAsPopup(world.Popups)!.GameObject;
        world.Host.RunFrames(1);
        var shown = new List<(string, int, float)>();
        // Each pass records the state before it clicks, so four passes show the start, two steps
        // up and the wrap from 150 back to 100.
        for (var i = 0; i < 4; i++)
        {
            // The fallback of 100 makes the first reading hold whether or not the size has been
            // stored yet.
            shown.Add((ProgressWorld.TextAt(popup, "Box/btnTextSize/Text"), world.Store.GetInt(AccessibilitySettings.textSizeKey, 100), world.Host.Presentation.TextScale));
            ProgressWorld.Click(popup, "Box/btnTextSize");
        }
        Assert.Equal([("100%", 100, 1f), ("125%", 125, 1.25f), ("150%", 150, 1.5f), ("100%", 100, 1f)], shown);
    }

    [Fact]
    public void F11_switches_full_screen_in_the_frame_and_an_open_popup_shows_it()
    {
        var world = new ProgressWorld();
        var popup = SettingScr.OpenMeAsPopup(world.Popups)!.GameObject;
        world.Host.RunFrames(1);
        // The tap is followed by one frame, in which the mode must change, be stored and appear in
        // the popup that is already open.
        world.Host.TapKey(KeyCode.F11);
        world.Host.RunFrames(1);
        Assert.Equal(("ON", 1), (ProgressWorld.TextAt(popup, "Box/btnFullScreen/Text"), world.Store.GetInt(WindowSettings.fullScreenKey, -1)));
        world.Host.TapKey(KeyCode.F11);
        world.Host.RunFrames(1);
        Assert.Equal(("OFF", 0), (ProgressWorld.TextAt(popup, "Box/btnFullScreen/Text"), world.Store.GetInt(WindowSettings.fullScreenKey, -1)));
    }

    /// <summary>
    /// Plays one level by itself and returns its final cells, score and stars. The random seed is
    /// fixed at 7, so two runs of the same level differ only in the settings passed in.
    /// </summary>
    private static (string Board, int Score, int Stars) PlayToTheEnd(int level, Action<IKeyValueStore>? settings)
    {
        var player = new Player(store =>
        {
            store.SetInt(UserData.lastUnlockMapNodeKey, level);
            settings?.Invoke(store);
        }, randomSeed: 7);
        player.ArriveAt(MapScene.name);
        player.EnterLevel(level);
        player.Close(player.Popup(Defines.PrefabName.levelTask));
        var board = player.Board;
        board.gameConfig.isAutoPlay = true;
        // Fixed frames of 1/48 s: every wait, tween and clip runs frame by frame as on screen.
        while (true)
        {
            // The run stops on a win, a loss, no moves left or a tutorial. A tutorial is closed
            // and the wait starts again, since play has not ended. The limit of 60,000 frames is
            // 1,250 seconds of game time for each wait.
            Assert.True(player.Host.RunUntil(() => player.Has(Defines.PrefabName.levelWin) || player.Has(Defines.PrefabName.levelLose)
                || board.gameBoardState is GameBoardState.outOfMove or GameBoardState.showingTutorial, 60_000), "the level ends");
            if (board.gameBoardState != GameBoardState.showingTutorial) break;
            player.Close(player.Popup(Defines.PrefabName.howToPlay));
        }
        // Each cell becomes text such as "0,3:type02/notSet", so position, kind and booster all
        // count in the comparison and a failure shows which cell differs.
        var cells = board.lstBoardUI.SelectMany(b => b.lstCell).SelectMany(row => row).Select(c => $"{c.row},{c.col}:{c.cellType}/{c.cellData.boosterType}");
        return (string.Join(" ", cells), board.totalScore, board.startAchieve);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void A_game_with_every_setting_on_ends_with_the_same_board_score_and_stars(int level)
    {
        var plain = PlayToTheEnd(level, null);
        var accessible = PlayToTheEnd(level, EverythingOn);
        Assert.Equal(plain, accessible);
        // Two runs that both scored nothing would also be equal, so the score must show that the
        // level was really played.
        Assert.NotEqual(0, plain.Score);
    }
}
