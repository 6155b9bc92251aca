/*
 * Checks three helpers: the money text with dots between groups of three digits, the property that
 * reports its changes, and the delay before a turned device counts as turned. The first two are
 * plain calls, while the last needs a headless host to make time pass.
 */
using Moonpetal.Engine.Hosting;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Tests.Ui;

public class UiHelperTests
{
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(100L, "100")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1.000")]
    [InlineData(1234567L, "1.234.567")]
    [InlineData(-25000L, "-25.000")]
    [InlineData(-1L, "-1")]
    [InlineData(long.MaxValue, "9.223.372.036.854.775.807")]
    [InlineData(long.MinValue, "-9.223.372.036.854.775.808")]
    public void Money_groups_digits_by_three(long value, string expected)
    {
        Assert.Equal(expected, value.ToStringMoney());
        // Values that fit in 32 bits also go through the int overload, which must give the same
        // text; the two 64-bit extremes are skipped here because the cast would cut them.
        if (value is >= int.MinValue and <= int.MaxValue) Assert.Equal(expected, ((int)value).ToStringMoney());
    }

    /// <summary>
    /// The lowest int has no positive counterpart in 32 bits, so it catches formatting that simply
    /// flips the sign first.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, "-2.147.483.648")]
    [InlineData(int.MaxValue, "2.147.483.647")]
    public void Money_of_32_bit_edges(int value, string expected) => Assert.Equal(expected, value.ToStringMoney());

    [Fact]
    public void Money_of_the_largest_unsigned_value() => Assert.Equal("4.294.967.295", uint.MaxValue.ToStringMoney());

    [Fact]
    public void Reactive_property_reports_real_changes_only()
    {
        var seen = new List<bool>();
        var p = new ReactiveProperty<bool>(false);
        p.OnChanged += seen.Add;

        // Setting the value it already holds must stay silent, even for the first assignment. Of
        // the four assignments only the second and fourth change anything.
        p.Value = false;
        p.Value = true;
        p.Value = true;
        p.Value = false;

        Assert.Equal([true, false], seen);
    }

    [Theory]
    [InlineData(0.3, false)]  // turned back before it settles: never seen
    [InlineData(1.0, true)]
    public void Orientation_settles_after_its_delay(double turnedSeconds, bool expectLandscapeSeen)
    {
        var host = new HeadlessHost(new HostOptions { ViewportWidth = 600, ViewportHeight = 1000 });
        Assert.True(DeviceOrientationManager.IsVertical);
        host.RunFrames(2);

        host.SetViewport(1000, 600);
        var sawLandscape = false;
        var settledAt = -1.0;
        var start = host.Time.UnscaledTimeAsDouble;
        // The condition also serves as a probe: it notes the first time landscape is seen, and
        // ends the run once the device has been turned for turnedSeconds.
        host.RunUntil(() =>
        {
            if (!DeviceOrientationManager.IsVertical && !sawLandscape)
            {
                sawLandscape = true;
                settledAt = host.Time.UnscaledTimeAsDouble - start;
            }
            return host.Time.UnscaledTimeAsDouble - start >= turnedSeconds;
        }, 1000);
        host.SetViewport(600, 1000);
        host.RunSeconds(2);

        Assert.Equal(expectLandscapeSeen, sawLandscape);
        // The delay is 0.618 s, and the 2.5 frames on top, about 0.05 s, allow for the turn being
        // noticed and sampled only on whole frames.
        if (sawLandscape) Assert.InRange(settledAt, 0.618, 0.618 + 2.5 / 48);
        Assert.True(DeviceOrientationManager.IsVertical);
        Assert.Equal(host.ViewportHeight > host.ViewportWidth, DeviceOrientationManager.IsInputVertical);
    }
}
