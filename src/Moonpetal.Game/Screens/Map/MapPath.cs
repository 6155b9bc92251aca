using System.Numerics;

namespace Moonpetal.Game.Screens;

/// <summary>
/// The walk through the garden that the level nodes follow, in the map's local units (one unit is
/// 100 pixels of the 960 × 1600 design screen, so a background segment is 9.6 × 16 units). The
/// segments are painted with the walk x = 480 + 330 sin(2π v / 800), v pixels above a segment's
/// bottom edge, so the walk runs on unbroken from one segment to the next.
/// </summary>
public static class MapPath
{
    public const float amplitude = 3.3f;
    public const float wavelength = 8f;
    public const float segmentWidth = 9.6f;
    public const float segmentHeight = 16f;

    /// <summary>Enough segments to cover the scroll range: the map shows local heights -8 to 138.4.</summary>
    public const int segmentCount = 10;

    /// <summary>Garden themes, from the gate at the bottom to the moon terrace at the top.</summary>
    public const int themeCount = 5;

    /// <summary>Level 1 sits above the bottom buttons, the last level below the top bar.</summary>
    public const float firstNodeY = -5f;
    public const float lastNodeY = 134.8f;

    private const int samples = 8192;

    // Arc length from the first node to each sample, so nodes can be spaced evenly along the walk:
    // spaced evenly in height they would crowd where the walk turns and stretch where it crosses.
    private static readonly float[] arc = BuildArcTable();

    /// <summary>The walk's horizontal position at a height.</summary>
    public static float X(float y) => amplitude * MathF.Sin(2f * MathF.PI * y / wavelength);

    /// <summary>The walk's direction at a height, in degrees from the x axis.</summary>
    public static float DirectionDegrees(float y)
    {
        var slope = amplitude * 2f * MathF.PI / wavelength * MathF.Cos(2f * MathF.PI * y / wavelength);
        return MathF.Atan2(1f, slope) * 180f / MathF.PI;
    }

    /// <summary>The point a fraction of the way along the walk from the first node (0) to the last (1).</summary>
    public static Vector2 At(float fraction)
    {
        var target = Math.Clamp(fraction, 0f, 1f) * arc[^1];
        var i = Array.BinarySearch(arc, target);
        if (i < 0) i = Math.Min(~i, samples) - 1;
        i = Math.Clamp(i, 0, samples - 1);
        var span = arc[i + 1] - arc[i];
        var t = span > 0f ? (target - arc[i]) / span : 0f;
        var y = SampleY(i) + t * (SampleY(i + 1) - SampleY(i));
        return new Vector2(X(y), y);
    }

    /// <summary>Where level <paramref name="level"/> (1 to <paramref name="count"/>) sits.</summary>
    public static Vector2 NodePosition(int level, int count) => At(count > 1 ? (level - 1f) / (count - 1f) : 0f);

    /// <summary>The theme (1 to 5) of segment <paramref name="index"/>; each theme spans two segments.</summary>
    public static int SegmentTheme(int index) => Math.Clamp(index * themeCount / segmentCount, 0, themeCount - 1) + 1;

    /// <summary>Segment 0 is centred on the map's origin and each next one sits a segment higher.</summary>
    public static float SegmentCentreY(int index) => index * segmentHeight;

    private static float SampleY(int i) => firstNodeY + (lastNodeY - firstNodeY) * i / samples;

    private static float[] BuildArcTable()
    {
        var table = new float[samples + 1];
        var previous = new Vector2(X(SampleY(0)), SampleY(0));
        for (var i = 1; i <= samples; i++)
        {
            var p = new Vector2(X(SampleY(i)), SampleY(i));
            table[i] = table[i - 1] + Vector2.Distance(previous, p);
            previous = p;
        }
        return table;
    }
}
