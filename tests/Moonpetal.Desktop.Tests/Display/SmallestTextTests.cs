/*
 * Checks how large the interface texts come out in small windows, in several languages. The tests
 * call Measure, which has EveryScreen open the screens on a headless host; for each screen its
 * local function Shown lays out the texts with TextDrawer at each accessibility text size. The
 * tests then filter that list and expect no offenders, except the one that narrows the window and
 * expects at least one.
 */
using Moonpetal.Desktop.Display;
using Moonpetal.Desktop.Rendering;
using Moonpetal.Desktop.Tests.Localization;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Services.Localization;
using Moonpetal.Game.Tests.Progress;

namespace Moonpetal.Desktop.Tests.Display;

/// <summary>Every interface text of every screen, laid out with the game's fonts as the desktop draws it in the smallest window.</summary>
public class SmallestTextTests
{
    /// <summary>
    /// Compared with whole window pixels, after best fit and the canvas scale, not with the font
    /// size a label asks for.
    /// </summary>
    private const int readable = 14;
    private static readonly FileContentSource content = new(FileContentSource.FindContentRoot());

    private readonly record struct Drawn(int TextSize, int Pixels, bool Fits);

    /// <summary>Each text with its drawn size in pixels (after best fit) at each text size, and whether it fits its box.</summary>
    private static List<(string Label, Drawn[] Sizes)> Measure(string language, int viewportWidth)
    {
        // Keeps the shape of the smallest window at any width. Multiplying before dividing lets
        // the integer division round down only once, at the end.
        var (width, height) = WindowFit.MinimumSize;
        return Measure(language, viewportWidth, height * viewportWidth / width);
    }

    private static List<(string Label, Drawn[] Sizes)> Measure(string language, int viewportWidth, int viewportHeight)
    {
        // The language must be in the store before the screens open, since they read it from
        // there.
        var store = new MemoryKeyValueStore();
        store.SetString(LocalizationManager.LanguagePrefKey, language);
        var drawer = new TextDrawer(content);
        var pixelsPerUnit = viewportHeight / Canvas.SizeFor(viewportWidth, viewportHeight).Height;
        var measured = new List<(string, Drawn[])>();

        // Runs once per opened screen. Hidden objects are activated first and one frame is run, so
        // that their texts are there to lay out; that frame may destroy roots, hence the IsAlive
        // filter.
        void Shown(IReadOnlyList<GameObject> roots, string owner)
        {
            foreach (var root in roots) LabelFitTests.ShowAll(root);
            var host = (HeadlessHost)GameHost.Current;
            host.RunFrames(1);
            foreach (var label in roots.Where(r => r.IsAlive()).SelectMany(r => r.GetComponentsInChildren<Text>()))
            {
                var sizes = new List<Drawn>();
                foreach (var size in AccessibilitySettings.textSizes)
                {
                    // The scale must be set before the layout that reads it: a text size of 150
                    // gives 1.5. The cast below drops fractions, so 13.9 pixels count as 13 and
                    // fail the limit of 14.
                    host.Presentation.TextScale = size / 100f;
                    if (drawer.LayoutUi(label, label.RectTransform!.Rect, pixelsPerUnit) is { } layout)
                        sizes.Add(new Drawn(size, (int)layout.Font!.FontSize, layout.Fits));
                }
                // Sizes keeps the order of textSizes, which lets the tests take Sizes[0] as the
                // reference. A text without a layout at any size is left out, so Sizes[0] exists.
                if (sizes.Count > 0) measured.Add(($"{owner}: {EveryScreen.PathOf(label.Transform)} \"{label.Value}\"", [.. sizes]));
            }
            // Back to normal, so the next screen does not open at the last text size measured.
            host.Presentation.TextScale = 1f;
        }

        EveryScreen.Open(new HostOptions { Content = content, Store = store, ViewportWidth = viewportWidth, ViewportHeight = viewportHeight }, shown: Shown);
        return measured;
    }

    [Theory]
    [InlineData("English")]
    [InlineData("French")]
    [InlineData("German")]
    [InlineData("Spanish")]
    public void In_the_smallest_window_every_text_is_drawn_at_least_14_pixels_high_at_every_text_size(string language)
    {
        var measured = Measure(language, WindowFit.MinimumViewportWidth);
        Assert.NotEmpty(measured);
        Assert.Empty(measured.SelectMany(m => m.Sizes.Where(d => d.Pixels < readable).Select(d => $"{m.Label} at {d.TextSize} %: {d.Pixels} px")));
    }

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    public void In_the_lowest_landscape_window_every_text_is_drawn_at_least_14_pixels_high_at_every_text_size(string language)
    {
        // The least landscape shape at the least height: the board's columns at their narrowest.
        var height = WindowFit.MinimumSize.Height;
        // The division rounds down, so one pixel is added to stay landscape: for 4 : 3 and a
        // height of 1000, 1333 would be just too narrow and 1334 is enough.
        var measured = Measure(language, height * ViewportFit.LandscapeMinWidth / ViewportFit.LandscapeMinHeight + 1, height);
        Assert.NotEmpty(measured);
        Assert.Empty(measured.SelectMany(m => m.Sizes.Where(d => d.Pixels < readable).Select(d => $"{m.Label} at {d.TextSize} %: {d.Pixels} px")));
    }

    [Fact]
    public void A_window_a_little_narrower_would_draw_some_text_too_small()
    {
        // Holds the minimum width down to what is needed: if four pixels less still read well,
        // this fails. The height shrinks in proportion.
        var measured = Measure("French", WindowFit.MinimumViewportWidth - 4);
        Assert.Contains(measured, m => m.Sizes[0].Pixels < readable);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("French")]
    [InlineData("German")]
    [InlineData("Spanish")]
    public void A_larger_text_size_never_draws_a_text_smaller_and_a_text_that_fits_still_fits(string language)
    {
        // Each text is judged against its own first size: 20 pixels there and 19 at a larger size
        // is reported. One that already overflows at the first size may go on overflowing.
        var worse = Measure(language, 600).SelectMany(m => m.Sizes.Skip(1)
            .Where(d => d.Pixels < m.Sizes[0].Pixels || (m.Sizes[0].Fits && !d.Fits))
            .Select(d => $"{m.Label} at {d.TextSize} %: {d.Pixels} px against {m.Sizes[0].Pixels}, fits {d.Fits}"));
        Assert.Empty(worse);
    }
}
