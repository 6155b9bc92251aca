/*
 * Checks that wheel notches queued between two frames are summed for the next one, 1 + 2 = 3, then
 * read zero.
 */
using Moonpetal.Engine.Hosting;

namespace Moonpetal.Engine.Tests.Ui;

public class MouseWheelTests
{
    [Fact]
    public void Wheel_notches_between_frames_add_up_and_last_one_frame()
    {
        var host = new HeadlessHost();
        host.Scroll(1).Scroll(2);
        host.Frame();
        Assert.Equal(3f, Engine.Input.Input.mouseScrollDelta);
        host.Frame();
        Assert.Equal(0f, Engine.Input.Input.mouseScrollDelta);
    }
}
