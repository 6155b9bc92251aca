/*
 * Builds sliders under a headless host and checks how they clamp, round, report and draw their
 * value. Each test gets its slider from MakeSlider, assigns properties, then reads back the value,
 * the reported changes or the anchors of the attached rectangles.
 */
using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Engine.Tests.Ui;

public class SliderTests
{
    private static Slider MakeSlider(float min, float max, bool whole)
    {
        _ = new HeadlessHost();
        var slider = new GameObject("Slider").AddComponent<Slider>();
        // The maximum is assigned before the minimum. With the pair (5, 2) a minimum of 5
        // therefore arrives after a maximum of 2, and an input of 9 must settle on 5.
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.WholeNumbers = whole;
        return slider;
    }

    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 3.6f, 3.6f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 20f, true, 25f, 20f)]
    [InlineData(0f, 10f, false, float.NaN, 0f)]
    [InlineData(5f, 2f, false, 9f, 5f)] // bounds given the wrong way round still hold the value
    public void The_value_stays_in_range_and_whole_when_asked(float min, float max, bool whole, float input, float expected)
    {
        var slider = MakeSlider(min, max, whole);
        slider.Value = input;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Changes_are_reported_once_and_a_smaller_range_pulls_the_value_in()
    {
        var slider = MakeSlider(0, 100, whole: true);
        var reported = new List<float>();
        slider.OnValueChanged.AddListener(reported.Add);

        slider.Value = 40;
        slider.Value = 40.2f; // rounds to the same value: no change
        // The current 40 lies above the new maximum, so this assignment alone must move the value
        // to 20 and raise the second report.
        slider.MaxValue = 20;

        Assert.Equal([40f, 20f], reported);
        Assert.Equal(1f, slider.NormalizedValue);
    }

    [Fact]
    public void The_fill_and_handle_follow_the_value()
    {
        var slider = MakeSlider(0, 20, whole: true);
        var fill = new GameObject("Fill").AddComponent<RectTransform>();
        var handle = new GameObject("Handle").AddComponent<RectTransform>();
        var radial = new GameObject("Ring").AddComponent<RectTransform>();
        var ring = radial.GameObject.AddComponent<Image>();
        ring.Type = ImageType.Filled;
        slider.FillRect = fill;
        slider.HandleRect = handle;

        slider.Value = 5;
        Assert.Equal(Vector2.Zero, fill.AnchorMin);
        // 5 of 20 is 0.25, so the fill spans x from 0 to 0.25, while both handle anchors share
        // that x and pin it to a line.
        Assert.Equal(new Vector2(0.25f, 1), fill.AnchorMax);
        Assert.Equal(new Vector2(0.25f, 0), handle.AnchorMin);
        Assert.Equal(new Vector2(0.25f, 1), handle.AnchorMax);

        slider.Direction = SliderDirection.TopToBottom;
        // Changing the direction must move the anchors without a new value: a quarter hanging from
        // the top covers y from 1 - 0.25 = 0.75 up to 1.
        Assert.Equal(new Vector2(0, 0.75f), fill.AnchorMin);
        Assert.Equal(Vector2.One, fill.AnchorMax);

        slider.FillRect = radial;
        slider.Value = 15;
        // This rectangle carries a Filled image, so the value shows as its fill amount: 15 / 20 =
        // 0.75.
        Assert.Equal(0.75f, ring.FillAmount, 4);
    }
}
