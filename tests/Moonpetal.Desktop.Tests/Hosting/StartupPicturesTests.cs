using Moonpetal.Desktop.Display;
using Moonpetal.Desktop.Hosting;
using Moonpetal.Desktop.Rendering;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Resources;
using Moonpetal.Game;
using Moonpetal.Game.Scenes;

namespace Moonpetal.Desktop.Tests.Hosting;

/// <summary>Start-up decodes ahead exactly what the game then draws: nothing is left for the draw thread, nothing is held for nothing.</summary>
public sealed class StartupPicturesTests
{
    [Theory]
    [InlineData(null, 960, 1600)]
    [InlineData(null, 1600, 900)]
    [InlineData(12, 960, 1600)]
    [InlineData(12, 1600, 900)]
    public void Start_up_decodes_the_pictures_of_the_splash_and_of_the_scene_after_it(int? level, int width, int height)
    {
        var host = new HeadlessHost(new HostOptions
        {
            Content = new FileContentSource(FileContentSource.FindContentRoot()),
            StartLevel = level,
            ViewportWidth = width,
            ViewportHeight = height,
        });
        GameSetup.Start(host);
        var next = level is null ? MapScene.name : BoardScene.name;
        var drawn = new HashSet<string> { SideBands.PictureFile };
        var list = new DrawList();
        // Two seconds into the next scene: its curtain has opened and its first animations have run.
        for (var framesInNext = 0; framesInNext < 96;)
        {
            host.Frame();
            list.Build(host);
            foreach (var texture in new DrawListTextures(list)) drawn.Add(texture.Path);
            if (host.Scenes.ActiveScene.Name == next) framesInNext++;
            Assert.True(host.Time.FrameCount < 2000, "start-up reaches " + next);
        }
        var decoded = StartupPictures.Splash.Concat(StartupPictures.After(level is not null, ViewportFit.IsLandscape(width, height)));
        Assert.Equal(decoded.Order(), drawn.Order());
    }
}
