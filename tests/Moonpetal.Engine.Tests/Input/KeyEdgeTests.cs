using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;

namespace Moonpetal.Engine.Tests.Input;

public class KeyEdgeTests
{
    // The script: D down, U up, T down and up before the frame, . nothing; each frame is then
    // written as the space bar's down, held and up, and whether any key went down.
    [Theory]
    [InlineData("D.U.", "dh-* -h-- --u- ----")]
    [InlineData("T..", "dh-* --u- ----")]
    [InlineData("DUD.", "dh-* --u- dh-* -h--")]
    public void A_key_after_quiet_frames_shows_its_press_and_release_once_each(string script, string frames)
    {
        var host = new HeadlessHost();
        host.RunFrames(5);
        var input = host.Input;
        var seen = script.Select(step =>
        {
            if (step is 'D' or 'T') host.KeyDown(KeyCode.Space);
            if (step is 'U' or 'T') host.KeyUp(KeyCode.Space);
            host.Frame();
            return string.Concat(input.GetKeyDown(KeyCode.Space) ? "d" : "-", input.GetKey(KeyCode.Space) ? "h" : "-",
                input.GetKeyUp(KeyCode.Space) ? "u" : "-", input.AnyKeyDown ? "*" : "-");
        });
        Assert.Equal(frames, string.Join(" ", seen));
    }
}
