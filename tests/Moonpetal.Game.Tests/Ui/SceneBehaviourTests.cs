/*
 * Checks small components by adding them to objects in a headless host and looking at the effect.
 * The platform test picks a host that reports the wanted platform, and the click test sends one
 * click inside an area and one outside it.
 */
using System.Numerics;
using Moonpetal.Engine;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Tests.Ui;

/// <summary>The small behaviours a screen puts on its objects: a platform switch, a click listener, an invisible touch area.</summary>
public class SceneBehaviourTests
{
    private sealed class DesktopPlatformHost : HeadlessHost
    {
        public override RuntimePlatform Platform => RuntimePlatform.Desktop;
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, true, false)]
    [InlineData(RuntimePlatform.Desktop, false, true)]
    [InlineData(RuntimePlatform.Headless, true, true)]
    public void An_object_hides_itself_only_on_a_platform_it_is_disabled_on(RuntimePlatform platform, bool disableOnDesktop, bool staysActive)
    {
        // The host is built for its effect alone: the object made next lives in it and sees its
        // platform, so it must come first.
        _ = platform == RuntimePlatform.Desktop ? new DesktopPlatformHost() : new HeadlessHost();
        var go = new GameObject("phoneOnly");
        // The two phone flags stay on in all cases, which shows that flags for other platforms do
        // not hide the object.
        go.AddComponent(new PlatformDisabledObject { DisableOnDesktop = disableOnDesktop, DisableOnAndroid = true, DisableOnIOS = true });
        Assert.Equal(staysActive, go.ActiveSelf);
    }

    [Fact]
    public void An_invisible_area_hears_the_clicks_inside_it_only()
    {
        var host = new HeadlessHost();
        var area = ScreenArea.Centred("area");
        area.AddComponent<EmptyGraphic>();
        var listener = area.AddComponent<TouchEventsListener>();
        var clicks = 0;
        listener.OnClick += () => clicks++;
        host.RunFrames(2);

        host.Click(ScreenArea.Centre);
        // The area reaches 100 pixels from its centre, so a click 200 pixels above it misses.
        host.Click(ScreenArea.Centre + new Vector2(0, 200));

        Assert.Equal(1, clicks);
    }
}
