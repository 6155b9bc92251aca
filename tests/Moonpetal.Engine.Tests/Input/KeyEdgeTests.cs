using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;

namespace Moonpetal.Engine.Tests.Input;

public class KeyEdgeTests
{
    // Each frame as "down held up any" of the space bar, after quiet frames that leave the keys at rest.
    private static string Frame(HeadlessHost host)
    {
        host.Frame();
        var i = host.Input;
        return $"{(i.GetKeyDown(KeyCode.Space) ? "d" : "-")}{(i.GetKey(KeyCode.Space) ? "h" : "-")}{(i.GetKeyUp(KeyCode.Space) ? "u" : "-")}{(i.AnyKeyDown ? "*" : "-")}";
    }

    public static TheoryData<string, string> Scripts => new()
    {
        // Script: D down, U up, T down and up before the frame, . nothing.
        { "D.U.", "dh-* -h-- --u- ----" },
        { "T..", "dh-* --u- ----" },
        { "DUD.", "dh-* --u- dh-* -h--" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_key_after_quiet_frames_shows_its_press_and_release_once_each(string script, string frames)
    {
        var host = new HeadlessHost();
        host.RunFrames(5);
        var seen = new List<string>();
        foreach (var step in script)
        {
            switch (step)
            {
                case 'D': host.KeyDown(KeyCode.Space); break;
                case 'U': host.KeyUp(KeyCode.Space); break;
                case 'T': host.KeyDown(KeyCode.Space).KeyUp(KeyCode.Space); break;
            }
            seen.Add(Frame(host));
        }
        Assert.Equal(frames, string.Join(" ", seen));
    }
}
