namespace Moonpetal.Engine.Hosting;

/// <summary>
/// How the player asked the game to be shown: the size of interface text and whether motion is
/// reduced. Looks only: no rule of play reads it, so it can never change how a game turns out.
/// </summary>
public sealed class Presentation
{
    private float textScale = 1f;

    /// <summary>Interface text is drawn at this multiple of its font size; best fit still keeps it inside its box.</summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) && value > 0 ? value : 1f;
    }

    /// <summary>Animations that have a calm variant play it instead: same length and ending, gentler look.</summary>
    public bool ReducedMotion { get; set; }
}
