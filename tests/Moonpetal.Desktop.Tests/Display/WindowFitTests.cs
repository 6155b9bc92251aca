/*
 * Checks how WindowFit chooses a window's place and size from a stored placement, an optional
 * command-line size, a first-start size and the known displays. The displays are plain rectangles,
 * so no real screen is needed.
 */
using Moonpetal.Desktop.Display;
using Moonpetal.Game.Profile;

namespace Moonpetal.Desktop.Tests.Display;

public sealed class WindowFitTests
{
    private static readonly PixelRect primary = new(0, 0, 1920, 1040);
    /// <summary>
    /// Lies to the left of the primary display, so valid window positions on it have a negative X.
    /// </summary>
    private static readonly PixelRect left = new(-1280, 0, 1280, 1024);
    private static readonly PixelRect[] twoDisplays = [primary, left];
    private static readonly (int, int) firstStart = (583, 936);

    /// <summary>
    /// A null position means that none is kept, as when the stored one touches no known display;
    /// the size survives. "Half off the bottom right" is pulled back to X 1920 - 700 = 1220 and Y
    /// 1040 - 900 = 140.
    /// </summary>
    public static TheoryData<string, WindowPlacement?, PixelRect[], WindowPlacement> Kept => new()
    {
        { "a first start", null, twoDisplays, new(null, null, 583, 936) },
        { "as left", new(100, 50, 700, 900), twoDisplays, new(100, 50, 700, 900) },
        { "on the other display", new(-1000, 20, 700, 900), twoDisplays, new(-1000, 20, 700, 900) },
        { "a display that is gone", new(-1000, 20, 700, 900), [primary], new(null, null, 700, 900) },
        { "off every display", new(5000, 3000, 700, 900), twoDisplays, new(null, null, 700, 900) },
        { "half off the bottom right", new(1600, 700, 700, 900), twoDisplays, new(1220, 140, 700, 900) },
        { "larger than its display", new(-1280, 0, 2000, 1500), twoDisplays, new(-1280, 0, 1280, 1024) },
        { "smaller than text reads", new(10, 10, 300, 300), twoDisplays, new(10, 10, 476, 793) },
        { "no display known", new(10, 10, 700, 900), [], new(null, null, 700, 900) },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void A_kept_window_opens_where_it_was_pulled_onto_a_display_and_within_it(string _, WindowPlacement? stored, PixelRect[] displays, WindowPlacement expected)
    {
        // The null second argument means no command-line size. The note stays null even where a
        // stored 300x300 is raised to 476x793.
        Assert.Equal(expected, WindowFit.Place(stored, null, firstStart, displays, out var note));
        Assert.Null(note);
    }

    /// <summary>
    /// Each side is raised on its own: 800x600 keeps its width and only its height becomes 793.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 1600, 900, false)]
    // Larger than the display: a picture may be taken off-screen at any size.
    [InlineData(960, 1600, 960, 1600, false)]
    [InlineData(800, 600, 800, 793, true)]
    [InlineData(320, 480, 476, 793, true)]
    public void The_command_line_size_wins_for_the_run_raised_to_the_minimum_with_a_note(int w, int h, int width, int height, bool told)
    {
        var placed = WindowFit.Place(new WindowPlacement(100, 50, 700, 900), (w, h), firstStart, twoDisplays, out var note);
        Assert.Equal((width, height), (placed.Width, placed.Height));
        // Only the size is overridden; the stored position still applies.
        Assert.Equal(100, placed.X);
        Assert.Equal(told, note is not null);
        if (told) Assert.Contains("476x793", note);
    }

    [Fact]
    public void The_minimum_window_holds_the_narrowest_readable_viewport_and_a_small_display_caps_it()
    {
        var (w, h) = WindowFit.MinimumSize;
        Assert.Equal(WindowFit.MinimumViewportWidth, ViewportFit.GameViewport(w, h).Width);
        // One row less already costs a pixel of viewport width, so the minimum height has no
        // slack.
        Assert.Equal(WindowFit.MinimumViewportWidth, ViewportFit.GameViewport(w, h - 1).Width + 1);
        // The display is 768 high, so the height of 793 is cut to that while the width stays 476.
        Assert.Equal((476, 768), WindowFit.Minimum(new PixelRect(0, 0, 1366, 768)));
    }
}
