using System.Numerics;

namespace Moonpetal.Game.BoardView;

/// <summary>
/// A closed loop of cubic Bézier segments through its nodes, with control points that follow the
/// neighbouring segments' lengths, so the curve passes each node smoothly.
/// </summary>
public sealed class CubicBezier3
{
    public const float Smooth = 1.0f;

    public Vector3[] nodes = [];
    public int nNodes;

    /// <summary>Entries 2i and 2i + 1 shape the segment from node i to node i + 1.</summary>
    public Vector3[] controls = [];

    // Reused so that evaluating every frame allocates nothing.
    private readonly float[] result = new float[7];

    public CubicBezier3(IReadOnlyList<Vector3> points) => Through(points);

    /// <summary>Makes this the curve through <paramref name="points"/>, reusing its arrays when the count is the same.</summary>
    public void Through(IReadOnlyList<Vector3> points)
    {
        nNodes = points.Count;
        if (nodes.Length != nNodes)
        {
            nodes = new Vector3[nNodes];
            controls = new Vector3[2 * nNodes];
        }
        else Array.Clear(controls);
        for (var i = 0; i < nNodes; i++) nodes[i] = points[i];
        if (nNodes > 2) ComputeControls();
    }

    private void ComputeControls()
    {
        var n = nNodes;
        for (var i = 0; i < n; i++)
        {
            var prev = nodes[(i - 1 + n) % n];
            var a = nodes[i];
            var b = nodes[(i + 1) % n];
            var next = nodes[(i + 2) % n];
            var d1 = Vector3.Distance(a, prev);
            var d2 = Vector3.Distance(b, a);
            var d3 = Vector3.Distance(next, b);
            var m0 = (prev + a) / 2f;
            var m1 = (a + b) / 2f;
            var m2 = (b + next) / 2f;
            var s1 = m0 + (m1 - m0) * Ratio(d1, d1 + d2);
            var s2 = m1 + (m2 - m1) * Ratio(d2, d2 + d3);
            controls[2 * i] = a + (m1 - s1) * Smooth;
            controls[2 * i + 1] = b + (m1 - s2) * Smooth;
        }
    }

    // Coinciding nodes give 0 / 0; the curve then simply rests on them instead of turning NaN.
    private static float Ratio(float part, float whole) => whole > 0f ? part / whole : 0f;

    /// <summary>
    /// Position x, y, z, derivative x, y, z and the segment index at parameter t (whole part:
    /// segment, fraction: place in it). With no nodes or t &lt; 0: six values of 1. The returned
    /// array is reused by the next call.
    /// </summary>
    public float[] Calculate(float t)
    {
        if (nNodes == 0 || t < 0f) return [1f, 1f, 1f, 1f, 1f, 1f];
        var pos = Segment(t, out var i, out var u, out var p0, out var c1, out var b, out var c);
        var der = 3f * (c1 - p0) + 6f * u * b + 3f * u * u * c;
        result[0] = pos.X; result[1] = pos.Y; result[2] = pos.Z;
        result[3] = der.X; result[4] = der.Y; result[5] = der.Z;
        result[6] = i;
        return result;
    }

    /// <summary>The position alone at parameter t &gt;= 0, as <see cref="Calculate"/> gives it, and its segment: a flight's every frame.</summary>
    public Vector3 PositionAt(float t, out int segment) => Segment(t, out segment, out _, out _, out _, out _, out _);

    private Vector3 Segment(float t, out int i, out float u, out Vector3 p0, out Vector3 c1, out Vector3 b, out Vector3 c)
    {
        var floor = MathF.Floor(t);
        // A flight asks within its nodes every frame: there the wrap is a compare, not a division.
        var whole = (int)floor;
        i = whole < nNodes ? whole : whole % nNodes;
        u = t - floor;
        p0 = nodes[i];
        c1 = controls[2 * i];
        var c2 = controls[2 * i + 1];
        var p3 = nodes[i + 1 < nNodes ? i + 1 : 0];
        b = p0 - 2f * c1 + c2;
        c = p3 - p0 + 3f * c1 - 3f * c2;
        return p0 + 3f * u * (c1 - p0) + 3f * u * u * b + u * u * u * c;
    }
}
