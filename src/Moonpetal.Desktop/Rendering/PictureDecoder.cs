using Moonpetal.Engine.Resources;
using StbImageSharp;

namespace Moonpetal.Desktop.Rendering;

/// <summary>
/// Turns content PNG files into premultiplied RGBA off the draw thread, a few at a time in the
/// order asked, so the draw thread only uploads pixels. Pictures are shrunk to the window's
/// <see cref="Scale"/>. A picture is decoded once however often it is asked for, and whoever
/// takes it owns the only copy of its pixels.
/// </summary>
public sealed class PictureDecoder
{
    // Enough to decode start-up well ahead of the frames, few enough to leave the game thread its core.
    private static readonly int Workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    private readonly IContentSource content;
    private readonly SemaphoreSlim turns = new(Workers);
    // Touched by the draw thread only; the tasks do the work elsewhere.
    private readonly Dictionary<string, Task<DecodedPicture>> started = new(StringComparer.Ordinal);
    private readonly TaskCompletionSource scaleKnown = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile float scale = 1f;

    /// <param name="scaleKnown">False when decoding starts before the window is open: pictures then wait for its <see cref="Scale"/> before they are shrunk.</param>
    public PictureDecoder(IContentSource content, bool scaleKnown = true)
    {
        this.content = content;
        if (scaleKnown) this.scaleKnown.SetResult();
    }

    /// <summary>
    /// The fraction of their size that pictures are made at: as much as the window can show.
    /// Setting it lets pictures that waited for it go on; those decoded since keep theirs.
    /// </summary>
    public float Scale
    {
        get => scale;
        set
        {
            scale = value;
            scaleKnown.TrySetResult();
        }
    }

    /// <summary>Starts decoding a picture unless it is already on its way.</summary>
    /// <param name="at">The scale to make it at; by default, <see cref="Scale"/> once it is known.</param>
    public void Start(string path, float? at = null)
    {
        if (started.ContainsKey(path)) return;
        started[path] = Task.Run(async () =>
        {
            await turns.WaitAsync().ConfigureAwait(false);
            DecodedPicture picture;
            try { picture = Decode(content, path); }
            finally { turns.Release(); }
            await scaleKnown.Task.ConfigureAwait(false);
            await turns.WaitAsync().ConfigureAwait(false);
            try { return Finish(picture, at ?? scale); }
            finally { turns.Release(); }
        });
    }

    /// <summary>
    /// The decoded picture: waited for if it is still on its way, decoded here if it was never
    /// started. Nothing of it stays behind.
    /// </summary>
    public DecodedPicture Take(string path) =>
        started.Remove(path, out var task) ? task.GetAwaiter().GetResult() : Finish(Decode(content, path), scale);

    /// <summary>Shrunk to its scale; a picture with no see-through pixel (a background) in 16-bit colour, half the memory.</summary>
    private static DecodedPicture Finish(DecodedPicture picture, float scale) => Rgb565.FromOpaque(PictureScaler.Shrink(picture, scale));

    /// <summary>The path of a picture whose decoding has finished and that nobody has taken yet, or null.</summary>
    public string? FirstFinished()
    {
        foreach (var (path, task) in started)
            if (task.IsCompleted) return path;
        return null;
    }

    private const string AtlasFolder = "Atlas/";

    // Empty rows kept below the last one drawn on, so filtering at the bottom sprites' edges still meets clear pixels.
    private const int ClearRowsKept = 4;

    /// <summary>The rows from the top down to the last that holds a visible pixel, and a few clear ones after it.</summary>
    internal static int RowsInUse(ReadOnlySpan<byte> premultiplied, int stride, int height)
    {
        var last = height - 1;
        // Premultiplied, a clear pixel is all zeros.
        while (last >= 0 && !premultiplied.Slice(last * stride, stride).ContainsAnyExcept((byte)0)) last--;
        return Math.Min(height, last + 1 + ClearRowsKept);
    }

    /// <summary>Reads and decodes one picture; problems come back as the message to log, never as an exception.</summary>
    public static unsafe DecodedPicture Decode(IContentSource content, string path)
    {
        try
        {
            var bytes = content.ReadBytes(path);
            if (bytes is null) return DecodedPicture.Failed("Texture not found: " + path);
            // The decoder's own native buffer, so the pixels never become a large managed array
            // that the collector would keep committed long after the upload.
            using var stream = new MemoryStream(bytes, writable: false);
            int width, height, channels;
            var pixels = StbImage.stbi__load_and_postprocess_8bit(new StbImage.stbi__context(stream), &width, &height, &channels, (int)ColorComponents.RedGreenBlueAlpha);
            if (pixels is null) return DecodedPicture.Failed("Texture cannot be read: " + path);
            var all = new Span<byte>(pixels, width * height * 4);
            Premultiply.InPlace(all);
            // An atlas is packed from the top; the empty rows below its sprites are never sampled.
            var rows = path.StartsWith(AtlasFolder, StringComparison.Ordinal) ? RowsInUse(all, width * 4, height) : height;
            return new DecodedPicture(width, rows, (nint)pixels) { HeightShare = (float)rows / height };
        }
        // The image decoder reports damaged files with plain exceptions of several kinds, and a
        // file may go away between the lookup and the read; either way the picture is not drawn.
        catch (Exception e)
        {
            return DecodedPicture.Failed("Texture cannot be read: " + path + " " + e.Message);
        }
    }
}
