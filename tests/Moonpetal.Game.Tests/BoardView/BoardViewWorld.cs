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

    public BoardViewWorld(bool skipToDeadlines = false, MemoryContentSource? content = null)
    {
        Host = new HeadlessHost(new HostOptions { Content = content ?? new MemoryContentSource() }) { SkipToDeadlines = skipToDeadlines };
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
