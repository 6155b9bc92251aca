using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Engine.Tests.Ui;

public class CanvasLayoutTests
{
    private static (HeadlessHost Host, RectTransform TopBar, RectTransform Badge) Build(int viewportHeight)
    {
        RectTransform? bar = null, badge = null;
        var host = new HeadlessHost(new HostOptions { ViewportWidth = 480, ViewportHeight = viewportHeight });
        host.Scenes.Register("Ui", _ =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.OrthographicSize = 8f;
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            bar = new GameObject("TopBar").AddComponent<RectTransform>()
                .Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 200));
            bar.Transform.SetParent(canvas.Transform, false);
            badge = new GameObject("Badge").AddComponent<RectTransform>()
                .Set(new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(100, 50));
            badge.Transform.SetParent(bar.Transform, false);
        });
        host.Scenes.LoadScene("Ui");
        host.RunFrames(1);
        return (host, bar!, badge!);
    }

    [Theory]
    [InlineData(800, 1600f)]   // the design shape: 960 x 1600 canvas units
    [InlineData(1000, 2000f)]  // a taller window shows more canvas, width stays 960
    public void Anchors_keep_a_top_bar_at_the_top_edge(int viewportHeight, float canvasHeight)
    {
        var (host, bar, badge) = Build(viewportHeight);
        var canvas = host.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas").GetComponent<Canvas>()!;
        Assert.Equal(960f, canvas.Width);
        Assert.Equal(canvasHeight, canvas.Height, 3);

        Assert.Equal(new UiRect(-480, -200, 960, 200), bar.Rect);
        Assert.Equal(new Vector3(0, canvasHeight / 2 - 10, 0), bar.Transform.LocalPosition);
        // The bar's top edge sits 10 canvas units below the camera's top edge in world space.
        var worldTop = bar.Transform.Position.Y;
        Assert.Equal(8f - 10f * 16f / canvasHeight, worldTop, 3);
        // A child anchored to the parent's bottom-right corner.
        Assert.Equal(new Vector3(480 - 20, -200 + 20, 0), badge.Transform.LocalPosition);
    }

    [Fact]
    public void Moving_the_transform_itself_moves_the_anchored_position()
    {
        var (host, bar, badge) = Build(800);
        var start = badge.Transform.Position;
        badge.Transform.MoveTo(start + new Vector3(1f, 0, 0), 0.5f);
        host.RunSeconds(1);
        Assert.Equal(start.X + 1f, badge.Transform.Position.X, 3);
        Assert.Equal(-20f + 1f / bar.Transform.LossyScale.X, badge.AnchoredPosition.X, 2);
    }
}
