using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Resources;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Tests.Level;

namespace Moonpetal.Game.Tests.BoardView;

/// <summary>A bare scene with the game's templates, a camera, a popup layer and an effect container.</summary>
public sealed class BoardViewWorld
{
    public HeadlessHost Host { get; }
    public List<LogEntry> Log { get; }

    public BoardViewWorld(bool skipToDeadlines = false, MemoryContentSource? content = null, bool drawsNothing = false)
    {
        Host = new HeadlessHost(new HostOptions { Content = content ?? new MemoryContentSource(), DrawsNothing = drawsNothing }) { SkipToDeadlines = skipToDeadlines };
        Log = Host.Logger.Capture();
        GameSetup.Install(Host);
        Host.Scenes.Register("BoardViewTest", scene =>
        {
            SceneKit.Camera(Defines.dCamera2dSizeGamePlay);
            SceneKit.Config(out _);
        });
        Host.Scenes.LoadScene("BoardViewTest");
        Host.RunFrames(1);
    }

    /// <summary>Content with a board atlas holding the given sprite names, each one cell (128 px) square.</summary>
    public static MemoryContentSource Atlas(params string[] names)
    {
        var png = new byte[24];
        png[0] = 0x89; png[1] = (byte)'P'; png[2] = (byte)'N'; png[3] = (byte)'G';
        png[18] = 4; png[22] = 4;
        var sprites = string.Join(",", names.Select(n => $"\"{n}\":{{\"x\":0,\"y\":0,\"w\":128,\"h\":128}}"));
        return new MemoryContentSource()
            .AddText("Atlas/AtlasBoard.json", $"{{\"texture\":\"AtlasBoard.png\",\"pixelsPerUnit\":128,\"sprites\":{{{sprites}}}}}")
            .AddBytes("Atlas/AtlasBoard.png", png);
    }

    /// <summary>Makes the atlas manager exist, so views take their pictures from the atlas.</summary>
    public BoardViewWorld WithArt()
    {
        _ = Game.Screens.AtlasManager.me;
        return this;
    }

    /// <summary>Screen-grid cell (row, col) as the board lays it out: one unit a cell, row 0 at the bottom.</summary>
    public static Vector3 CellPos(int row, int col) => new(-4 + col, -5 + row, -10);

    /// <summary>Board 1 of a level made of one board text, with every view built.</summary>
    public BoardUI Board(string boardText, int back = 0, int front = 1000)
    {
        var level = new LevelData();
        var result = level.LoadLevelText(1, LevelFixture.LevelText([boardText]));
        Assert.True(result.Succeeded, result.Message);
        return BoardUI.Create(null, level.boards[0], 1, back, front, null, CellPos);
    }
}
