/*
 * Loads the demo scene into a headless host and plays it with a scripted pointer and keyboard,
 * then checks the button's click count, label, sound, colour and scale, and the request to quit.
 * The tests begin with Start, which returns the host together with the button component found in
 * the loaded scene. Pointer changes are set on the host and followed by a frame before any result
 * is read.
 */
using System.Numerics;
using Moonpetal.Desktop.Demo;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Desktop.Tests.Hosting;

/// <summary>The first scene's button, played headless with a scripted mouse.</summary>
public sealed class DemoSceneTests
{
    // The button sits at world (0, -3.2) under a camera of half-height 8 on a 960 x 1600 viewport.
    private static readonly Vector2 OnButton = new(480, 480);
    /// <summary>
    /// The view is 16 units high, so 1600 / 16 = 100 pixels per unit, counted up from the bottom:
    /// the button's centre is at 800 - 320 = 480. A y of 900 is world height 1, which is 4.2 units
    /// above that centre.
    /// </summary>
    private static readonly Vector2 OffButton = new(480, 900);

    [Theory]
    [InlineData(true, true, 1)]    // press and release on it
    [InlineData(true, false, 0)]   // pressed on it, released elsewhere: cancelled
    [InlineData(false, true, 0)]   // pressed elsewhere, released on it
    public void A_click_counts_only_when_pressed_and_released_on_the_button(bool pressOn, bool releaseOn, int clicks)
    {
        var (host, button) = Start();
        host.PointerAt(pressOn ? OnButton : OffButton).Frame();
        host.PointerDown().Frame();
        host.PointerAt(releaseOn ? OnButton : OffButton).Frame();
        host.PointerUp().Frame();
        Assert.Equal(clicks, button.Clicks);
        Assert.Equal(clicks == 1 ? "Tapped once" : "Play", button.GameObject.Find("txtPlay")!.GetComponent<TextLabel>()!.Text);
        var silent = (Engine.Audio.SilentAudioBackend)host.Audio.Backend;
        // The silent backend counts plays, so a cancelled click must also make no sound.
        Assert.Equal(clicks, silent.PlayCount);
    }

    [Fact]
    public void The_button_lightens_under_the_pointer_and_darkens_while_held()
    {
        var (host, button) = Start();
        var face = button.GetComponent<SpriteRenderer>()!;
        var normal = face.Color;
        host.PointerAt(OnButton).Frame();
        var hover = face.Color;
        host.PointerDown().Frame();
        var held = face.Color;
        Assert.True(hover.R > normal.R && held.R < normal.R, $"normal {normal}, hover {hover}, held {held}");
        Assert.True(button.Transform.LocalScale.X < 1f);
    }

    [Fact]
    public void Escape_asks_the_game_to_close()
    {
        var (host, _) = Start();
        host.TapKey(KeyCode.Escape);
        Assert.True(host.QuitRequested);
    }

    private static (HeadlessHost, DemoButton) Start()
    {
        var host = new HeadlessHost();
        host.Scenes.Register(DemoScene.Name, DemoScene.Build);
        host.Scenes.LoadScene(DemoScene.Name);
        host.RunFrames(2);
        return (host, host.Scenes.Find("btnPlay")!.GetComponent<DemoButton>()!);
    }
}
