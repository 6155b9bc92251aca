/*
 * Feeds an InputMapper hand-made keyboard states and checks which presses a headless host's input
 * reports. Each simulated frame is a call to Apply followed by host.Frame, and the key queries
 * come after both.
 */
using Microsoft.Xna.Framework.Input;
using Moonpetal.Desktop.Controls;
using Moonpetal.Desktop.Display;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;

namespace Moonpetal.Desktop.Tests.Controls;

public sealed class InputMapperTests
{
    // Keys that share a game key: a held one must stay one press, whichever of them it is.
    [Theory]
    [InlineData(Keys.D1, KeyCode.Alpha1)]
    [InlineData(Keys.NumPad1, KeyCode.Alpha1)]
    [InlineData(Keys.LeftShift, KeyCode.LeftShift)]
    [InlineData(Keys.RightShift, KeyCode.LeftShift)]
    public void A_key_held_for_several_frames_goes_down_once(Keys key, KeyCode code)
    {
        var host = new HeadlessHost();
        var mapper = new InputMapper();
        var viewport = ViewportFit.GameViewport(960, 1600);
        var downs = 0;
        for (var frame = 0; frame < 5; frame++)
        {
            // The same state is passed on all five frames, so the key is held throughout: GetKey
            // must be true each time, but GetKeyDown on one frame only.
            mapper.Apply(host.Input, default, new KeyboardState(key), viewport, windowActive: true);
            host.Frame();
            Assert.True(host.Input.GetKey(code));
            if (host.Input.GetKeyDown(code)) downs++;
        }
        Assert.Equal(1, downs);
    }

    [Fact]
    public void A_tap_over_before_the_frame_reads_the_keyboard_is_one_press()
    {
        var host = new HeadlessHost();
        var mapper = new InputMapper();
        var viewport = ViewportFit.GameViewport(960, 1600);
        // The press reaches the mapper through NoteKeyDown alone, since the keyboard state given
        // to Apply is empty.
        mapper.NoteKeyDown(Keys.H);
        mapper.Apply(host.Input, default, default, viewport, windowActive: true);
        host.Frame();
        Assert.True(host.Input.GetKeyDown(KeyCode.H));

        // Nothing is noted again, so the tap must not outlive its one frame.
        mapper.Apply(host.Input, default, default, viewport, windowActive: true);
        host.Frame();
        Assert.False(host.Input.GetKey(KeyCode.H));
    }
}
