/*
 * Checks the countdown to the next free wheel spin, first as text that
 * MapManaagerScr.CountdownText makes from two dates, then on the button of a running map. Whole
 * seconds are cut, not rounded: 0.4 seconds after the spin 86399.6 are left, shown as 23:59:59.
 * The map test seeds the spin date before MapWorld.Open, then changes it in UserData.me and lets
 * the label refresh.
 */
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Tests.Map;

public class WheelCountdownTests
{
    [Theory]
    [InlineData(0.0, "24:00:00")]
    [InlineData(1.0, "23:59:59")]
    [InlineData(0.4, "23:59:59")]
    [InlineData(3600 * 23 + 59 * 60 + 58.5, "00:00:01")]
    [InlineData(86399.5, "00:00:00")]
    [InlineData(86400.0, "00:00:00")]
    [InlineData(86400.0 * 400, "00:00:00")]
    [InlineData(-86400.0, "48:00:00")]
    public void The_countdown_shows_what_is_left_of_the_day_after_a_free_spin(double secondsSinceSpin, string expected)
    {
        var spin = new DateTime(2026, 3, 5, 10, 0, 0);
        Assert.Equal(expected, MapManaagerScr.CountdownText(spin, spin.AddSeconds(secondsSinceSpin)));
    }

    [Fact]
    public void A_date_at_the_edge_of_the_calendar_does_not_break_the_countdown()
    {
        Assert.Equal("00:00:00", MapManaagerScr.CountdownText(DateTime.MinValue, DateTime.MaxValue));
        Assert.Matches(@"^\d+:\d\d:\d\d$", MapManaagerScr.CountdownText(DateTime.MaxValue, DateTime.MinValue));
    }

    [Fact]
    public void The_wheel_button_counts_down_every_second_under_what_it_counts_to_and_says_when_the_spin_is_free()
    {
        // A spin one second old leaves at most 23:59:59, and the pattern below allows up to nine
        // more seconds for the map to open.
        var world = MapWorld.Open(seed: s => s.SetString("___lastTimeViewAdsFreeSpin", Utils.DateToString(MapWorld.Now.AddSeconds(-1))));
        var label = world.Label("canvasUI/btnTurnTable/text");
        var until = world.Find("canvasUI/btnTurnTable/" + MapManaagerScr.freeSpinInName);
        var shown = label.Value;
        Assert.Matches(@"^23:59:5\d$", shown);
        Assert.Equal(("Free spin in", true), (until.GetComponent<Engine.Ui.Text>()!.Value, until.ActiveSelf));
        world.Host.RunSeconds(2);
        var counted = (TimeSpan.Parse(shown) - TimeSpan.Parse(label.Value)).TotalSeconds;
        Assert.InRange(counted, 1, 3);

        UserData.me.lastTimeViewAdsFreeSpin = world.Clock.Now.AddDays(-1);
        // Slightly over a second, so that a once-a-second refresh falls inside the run.
        world.Host.RunSeconds(1.1);
        Assert.Equal(("Free spin!", false), (label.Value, until.ActiveSelf));
    }
}
