using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Desktop.Rendering;

/// <summary>
/// Shrinks a premultiplied picture by averaging the area each new pixel covers. The GPU samples
/// without mipmaps, so a picture drawn smaller than its pixels would otherwise alias; a picture
/// made as small as it is drawn is both sharper and a fraction of the memory.
/// </summary>
public static class PictureScaler
{
    // Scales go up in sixteenths, so dragging a window's edge re-decodes at a few sizes, not at
    // every pixel, while a picture is at most a sixteenth larger than drawn (an eighth cost a
    // quarter more memory than the window shows).
    private const float Step = 1f / 16f;

    /// <summary>
    /// The scale a viewport's canvases need: the art is drawn about one pixel for one at the
    /// design screen (960 x 1600), so a smaller view needs proportionally fewer, rounded up to a
    /// sixteenth. The canvas holds the whole design screen, so it takes the smaller share of width
    /// and height.
    /// </summary>
    public static float ForViewport(int width, int height) =>
        Rounded(Math.Min(width / Canvas.ReferenceWidth, height / Canvas.ReferenceHeight));

    /// <summary>
    /// The scale a world sprite needs where the camera draws <paramref name="viewPixelsPerUnit"/>
    /// to the unit and the sprite has <paramref name="spritePixelsPerUnit"/> of its own: one of
    /// its pixels for each drawn one, rounded up to a sixteenth.
    /// </summary>
    public static float ForWorld(float viewPixelsPerUnit, float spritePixelsPerUnit) => Rounded(viewPixelsPerUnit / spritePixelsPerUnit);

    private static float Rounded(float needed) => Math.Clamp(MathF.Ceiling(needed / Step - 1e-4f) * Step, Step, 1f);

    /// <summary>
    /// The picture at about <paramref name="scale"/> of its size (at least one pixel each way),
    /// or the picture itself when that is no smaller; either is marked as made for that scale.
    /// The picture given is disposed when replaced.
    /// </summary>
    public static DecodedPicture Shrink(DecodedPicture picture, float scale)
    {
        var width = Math.Max(1, (int)MathF.Round(picture.Width * scale));
        var height = Math.Max(1, (int)MathF.Round(picture.Height * scale));
        if (!picture.HasPixels || (width >= picture.Width && height >= picture.Height))
        {
            picture.Scale = scale;
            return picture;
        }
        var columns = Footprint.Of(picture.Width, width);
        var rows = Footprint.Of(picture.Height, height);
        var pixels = Marshal.AllocHGlobal(width * height * 4);
        var shrunk = new DecodedPicture(width, height, pixels) { Scale = scale, HeightShare = picture.HeightShare };
        ShrinkRows(picture, shrunk, columns, rows);
        picture.Dispose();
        return shrunk;
    }

    // Runs once per picture on a worker, so it is compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ShrinkRows(DecodedPicture from, DecodedPicture to, Footprint columns, Footprint rows)
    {
        var source = from.Rows;
        var target = to.Rows;
        // Each source row is shrunk across once into a ring of as many rows as a new row covers.
        var across = new Vector4[rows.Taps][];
        var acrossRow = new int[rows.Taps];
        for (var k = 0; k < rows.Taps; k++)
        {
            across[k] = new Vector4[to.Width];
            acrossRow[k] = -1;
        }
        var sum = new Vector4[to.Width];
        for (var y = 0; y < to.Height; y++)
        {
            Array.Clear(sum);
            for (var k = 0; k < rows.Taps; k++)
            {
                var weight = rows.Weights[y * rows.Taps + k];
                if (weight == 0f) continue;
                var r = rows.Starts[y] + k;
                var slot = r % rows.Taps;
                if (acrossRow[slot] != r)
                {
                    Across(source.Slice(r * from.Stride, from.Stride), columns, across[slot]);
                    acrossRow[slot] = r;
                }
                var line = across[slot];
                for (var x = 0; x < sum.Length; x++) sum[x] += line[x] * weight;
            }
            var output = target.Slice(y * to.Stride, to.Stride);
            for (var x = 0; x < sum.Length; x++)
            {
                var v = sum[x] + new Vector4(0.5f);
                output[x * 4] = (byte)v.X;
                output[x * 4 + 1] = (byte)v.Y;
                output[x * 4 + 2] = (byte)v.Z;
                output[x * 4 + 3] = (byte)v.W;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Across(ReadOnlySpan<byte> sourceRow, Footprint columns, Vector4[] into)
    {
        var taps = columns.Taps;
        for (var x = 0; x < into.Length; x++)
        {
            var v = Vector4.Zero;
            var i = columns.Starts[x] * 4;
            for (var k = 0; k < taps; k++, i += 4)
                v += new Vector4(sourceRow[i], sourceRow[i + 1], sourceRow[i + 2], sourceRow[i + 3]) * columns.Weights[x * taps + k];
            into[x] = v;
        }
    }

    /// <summary>
    /// For each new pixel along one side, the run of <see cref="Taps"/> old pixels from
    /// <see cref="Starts"/> it may cover and the share each has in it (summing to 1; 0 for the
    /// ones it does not reach).
    /// </summary>
    internal sealed record Footprint(int Taps, int[] Starts, float[] Weights)
    {
        public static Footprint Of(int from, int to)
        {
            var ratio = (double)from / to;
            var taps = Math.Min(from, (int)Math.Ceiling(ratio) + 1);
            var starts = new int[to];
            var weights = new float[to * taps];
            for (var j = 0; j < to; j++)
            {
                double start = j * ratio, end = (j + 1) * ratio;
                var first = Math.Min((int)Math.Floor(start), from - taps);
                starts[j] = first;
                for (var k = 0; k < taps; k++)
                {
                    var i = first + k;
                    weights[j * taps + k] = (float)(Math.Max(0, Math.Min(end, i + 1) - Math.Max(start, i)) / ratio);
                }
            }
            return new Footprint(taps, starts, weights);
        }
    }
}
