using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Storage;

namespace Moonpetal.Game.Profile;

/// <summary>
/// The player's reading and comfort choices: reduced motion (no flashes, calmer banners), an
/// outline around every tile, and a larger text size. Stored in the profile, each written before
/// it changes in memory, and handed to the host's presentation, which only changes looks.
/// </summary>
public sealed class AccessibilitySettings
{
    public const string reducedMotionKey = "___reducedMotion";
    public const string tileOutlineKey = "___tileOutline";
    public const string textSizeKey = "___textSize";

    /// <summary>The text sizes offered, in percent of the designed size.</summary>
    public static readonly int[] textSizes = [100, 125, 150];

    private readonly GameHost host;

    private AccessibilitySettings(GameHost host)
    {
        this.host = host;
        reducedMotion = host.Store.GetInt(reducedMotionKey, 0) == 1;
        tileOutline = host.Store.GetInt(tileOutlineKey, 0) == 1;
        // A size the game does not offer (a damaged value) reads as the designed size.
        var size = host.Store.GetInt(textSizeKey, textSizes[0]);
        textSize = Array.IndexOf(textSizes, size) >= 0 ? size : textSizes[0];
        Apply();
    }

    /// <summary>The settings of the current host, read from its store and applied on first use.</summary>
    public static AccessibilitySettings me => GameHost.Current.Services.GetOrCreate(static () => new AccessibilitySettings(GameHost.Current));

    public bool reducedMotion { get; private set; }
    public bool tileOutline { get; private set; }

    /// <summary>One of <see cref="textSizes"/>.</summary>
    public int textSize { get; private set; }

    /// <summary>Raised after any setting changed, for views that draw it themselves (tile outlines).</summary>
    public event Action? Changed;

    private IKeyValueStore store => host.Store;

    public void SetReducedMotion(bool on)
    {
        store.SetInt(reducedMotionKey, on ? 1 : 0);
        reducedMotion = on;
        Apply();
    }

    public void SetTileOutline(bool on)
    {
        store.SetInt(tileOutlineKey, on ? 1 : 0);
        tileOutline = on;
        Apply();
    }

    /// <summary>Steps to the next offered text size, from the largest back to the designed one.</summary>
    public void NextTextSize()
    {
        var next = textSizes[(Array.IndexOf(textSizes, textSize) + 1) % textSizes.Length];
        store.SetInt(textSizeKey, next);
        textSize = next;
        Apply();
    }

    private void Apply()
    {
        host.Presentation.TextScale = textSize / 100f;
        host.Presentation.ReducedMotion = reducedMotion;
        Changed?.Invoke();
    }
}
