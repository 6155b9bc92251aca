using Moonpetal.Desktop.Display;
using Moonpetal.Desktop.Rendering;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Storage;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Scenes;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services.Localization;
using Moonpetal.Game.Tests.Progress;

namespace Moonpetal.Desktop.Tests.Localization;

/// <summary>Every localized label of every screen, laid out with the game's fonts as the desktop draws it.</summary>
public class LabelFitTests
{
    private static readonly FileContentSource content = new(FileContentSource.FindContentRoot());
    // The game's smallest window, where glyphs round to the fewest pixels.
    private static readonly (int Width, int Height) window = WindowFit.MinimumSize;
    private static readonly float pixelsPerUnit = (float)WindowFit.MinimumViewportWidth / ViewportFit.DesignWidth;
    // Best fit would squeeze a text down to half size; below this it reads small beside its neighbours.
    private const float smallest = 0.7f;

    [Theory]
    [InlineData("English")]
    [InlineData("French")]
    [InlineData("German")]
    [InlineData("Spanish")]
    public void Every_localized_label_fits_its_plate_at_a_readable_size(string language)
    {
        var store = new MemoryKeyValueStore();
        store.SetString(LocalizationManager.LanguagePrefKey, language);
        var drawer = new TextDrawer(content);
        var cramped = new List<string>();
        var measured = 0;

        void Check(Text label, string owner)
        {
            var layout = drawer.LayoutUi(label, label.RectTransform!.Rect, pixelsPerUnit);
            measured++;
            var scale = layout is null ? 0f : layout.Font!.FontSize / (label.FontSize * pixelsPerUnit);
            if (layout is null || !layout.Fits || scale < smallest)
                cramped.Add($"{owner}: {EveryScreen.PathOf(label.Transform)} \"{label.Value}\" at {scale:P0}");
        }

        void Measure(IReadOnlyList<GameObject> roots, string owner)
        {
            // The map's passing notice, with the widest numbers a locked level can have.
            if (owner == MapScene.name) Toast.Show(roots.Single(r => r.Name == "canvasUI").Transform, MapManaagerScr.lockedNodeKey, 200, 199);
            // Every hidden look, page and state is shown, so each label is resolved and laid out.
            foreach (var root in roots) ShowAll(root);
            ((HeadlessHost)GameHost.Current).RunFrames(1);
            foreach (var resolver in roots.Where(r => r.IsAlive()).SelectMany(r => r.GetComponentsInChildren<LocaleResolverForText>()))
                Check(resolver.GetComponent<Text>()!, owner);
            // Texts the code writes into a label as the screen shows them.
            foreach (var (written, path, keys) in CodeWritten.Where(w => w.Owner == owner))
            {
                var label = roots.Select(r => r.Name == path.Split('/')[0] ? r.Find(path[(path.IndexOf('/') + 1)..]) : null).Single(l => l is not null)!
                    .GetComponent<Text>()!;
                foreach (var key in keys)
                {
                    label.Value = LocalizationManager.Instance.Resolve(key);
                    Check(label, written);
                }
            }
        }

        EveryScreen.Open(new HostOptions { Content = content, Store = store, ViewportWidth = window.Width, ViewportHeight = window.Height }, shown: Measure);
        Assert.Empty(cramped);
        Assert.NotEqual(0, measured);
    }

    /// <summary>Labels that templates leave blank and the code fills with a key's text: the owner, the label, the keys.</summary>
    private static readonly (string Owner, string Path, string[] Keys)[] CodeWritten =
    [
        (MapScene.name, "canvasUI/btnTurnTable/text", [MapManaagerScr.freeSpinKey]),
        (EveryScreen.templates, "fxGetReward/Box/name",
            [.. Enum.GetValues<BoosterType>().Select(b => RewardNames.Key(0, b)).Append(RewardNames.Key(1, BoosterType.notSet)).Where(k => k.Length > 0)]),
    ];

    internal static void ShowAll(GameObject go)
    {
        go.SetActive(true);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) ShowAll(t.GetChild(i).GameObject);
    }
}
