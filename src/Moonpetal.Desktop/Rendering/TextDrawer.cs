using System.Runtime.CompilerServices;
using FontStashSharp;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Resources;
using Moonpetal.Engine.Ui;
using Matrix3x2 = System.Numerics.Matrix3x2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Moonpetal.Desktop.Rendering;

/// <summary>
/// Text through FontStashSharp from the TrueType files of content/Fonts. Glyphs are rasterised at
/// the size they appear on screen, so text stays crisp in any window. A label's line breaks and
/// best-fit size are worked out when its text, size, box or screen scale change, and reused
/// while they do not, so steady frames allocate nothing.
/// </summary>
internal sealed class TextDrawer
{
    private const int MinRaster = 4;
    // The tallest glyph at this size (accents over capitals included) fits one glyph atlas.
    internal const int MaxRaster = 512;

    // A face's glyphs of the sizes a screen shows fit one such atlas; a full one gets a second.
    private const int GlyphAtlasSize = 512;

    // Eight directions for an outline drawn as offset copies beneath the text.
    private static readonly XnaVector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly FontSystem? display;
    private readonly FontSystem? text;
    private readonly ConditionalWeakTable<object, TextLayout> layouts = new();

    public TextDrawer(IContentSource content)
    {
        display = LoadFace(content, "Fonts/Display.ttf");
        text = LoadFace(content, "Fonts/Text.ttf") ?? display;
        display ??= text;
    }

    internal static FontSystem? LoadFace(IContentSource content, string file)
    {
        var bytes = content.ReadBytes(file);
        if (bytes is null)
        {
            Log.Error("Font not found: " + file);
            return null;
        }
        var system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = GlyphAtlasSize, TextureHeight = GlyphAtlasSize });
        system.AddFont(bytes);
        return system;
    }

    // The bold text face is the display face: both files are one weight each.
    private FontSystem? Face(FontFace face) => face == FontFace.Text ? text : display;

    /// <summary>A user-interface text inside its rectangle (local units), with wrapping and best fit.</summary>
    public void DrawUi(DrawBatch batch, Text label, in Matrix3x2 world, UiRect rect, float pixelsPerLocal, float alpha)
    {
        var layout = LayoutUi(label, rect, pixelsPerLocal);
        if (layout is null) return;
        var top = label.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => rect.Y + rect.Height,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => rect.Y + layout.BlockHeight / pixelsPerLocal,
            _ => rect.Y + rect.Height / 2 + layout.BlockHeight / pixelsPerLocal / 2,
        };
        Draw(batch, layout, label.Value, label.Alignment, world, pixelsPerLocal, rect.X, rect.X + rect.Width, top,
            label.DrawColor.Premultiplied(alpha), label.OutlineColor.Premultiplied(alpha), label.OutlineWidth);
    }

    /// <summary>The lines of a user-interface text in its rectangle, after best fit; null when there is nothing to draw.</summary>
    internal TextLayout? LayoutUi(Text label, UiRect rect, float pixelsPerLocal) =>
        Layout(label, label.Value, label.Font, label.FontSize, pixelsPerLocal, rect.Width, rect.Height, wrap: true, label.BestFit,
            label.GameObject.Host.Presentation.TextScale);

    /// <summary>A world text placed by its anchor at its object's origin; lines break only at new lines.</summary>
    public void DrawWorld(DrawBatch batch, TextLabel label, in Matrix3x2 world, float pixelsPerLocal)
    {
        var layout = Layout(label, label.Text, label.Font, label.CharacterSize, pixelsPerLocal, float.PositiveInfinity, float.PositiveInfinity, wrap: false, bestFit: false);
        if (layout is null) return;
        var width = layout.BlockWidth / pixelsPerLocal;
        var height = layout.BlockHeight / pixelsPerLocal;
        var (left, top) = label.Anchor switch
        {
            TextAnchor.UpperLeft => (0f, 0f),
            TextAnchor.UpperCenter => (-width / 2, 0f),
            TextAnchor.UpperRight => (-width, 0f),
            TextAnchor.MiddleLeft => (0f, height / 2),
            TextAnchor.MiddleRight => (-width, height / 2),
            TextAnchor.LowerLeft => (0f, height),
            TextAnchor.LowerCenter => (-width / 2, height),
            TextAnchor.LowerRight => (-width, height),
            _ => (-width / 2, height / 2),
        };
        Draw(batch, layout, label.Text, label.Anchor, world, pixelsPerLocal, left, left + width, top,
            label.Color.Premultiplied(), label.OutlineColor.Premultiplied(), label.OutlineWidth);
    }

    /// <summary>Plain text in window pixels (y down), for messages drawn outside any scene.</summary>
    public void DrawPlain(DrawBatch batch, string value, float sizePixels, float x, float y, XnaColor color)
    {
        var face = display;
        if (face is null) return;
        batch.GlyphTransform = Matrix3x2.Identity;
        face.GetFont(Math.Clamp(sizePixels, MinRaster, MaxRaster)).DrawText(batch, value, new XnaVector2(x, y), color);
    }

    private void Draw(DrawBatch batch, TextLayout layout, string value, TextAnchor anchor, in Matrix3x2 world, float pixelsPerLocal,
        float left, float right, float top, XnaColor color, XnaColor outline, float outlineWidth)
    {
        // Glyph space: raster pixels with y down, origin at the object's origin.
        batch.GlyphTransform = Matrix3x2.CreateScale(1f / pixelsPerLocal, -1f / pixelsPerLocal) * world;
        var font = layout.Font!;
        var leftPx = left * pixelsPerLocal;
        var rightPx = right * pixelsPerLocal;
        var outlinePx = outlineWidth * pixelsPerLocal;
        var drawOutline = outlinePx > 0 && outline.A > 0;
        var column = (int)anchor % 3;
        for (var i = 0; i < layout.Lines.Count; i++)
        {
            var line = layout.Lines[i];
            if (line.Length == 0) continue;
            var x = column switch
            {
                0 => leftPx,
                2 => rightPx - line.Width,
                _ => (leftPx + rightPx - line.Width) / 2,
            };
            var position = new XnaVector2(x, -top * pixelsPerLocal + i * layout.LineHeight);
            var segment = new StringSegment(value, line.Start, line.Length);
            if (drawOutline)
                foreach (var d in OutlineDirections)
                    font.DrawText(batch, segment, position + d * outlinePx, outline);
            font.DrawText(batch, segment, position, color);
        }
    }

    /// <param name="textScale">The player's text size: the text starts that much larger, and best fit never takes it below its fit at the designed size.</param>
    private TextLayout? Layout(object owner, string value, FontFace face, float size, float pixelsPerLocal, float maxWidth, float maxHeight, bool wrap, bool bestFit,
        float textScale = 1f)
    {
        if (string.IsNullOrEmpty(value) || size <= 0 || !(pixelsPerLocal > 0)) return null;
        var system = Face(face);
        if (system is null) return null;
        var layout = layouts.GetValue(owner, static _ => new TextLayout());
        var designed = Raster(size * pixelsPerLocal);
        var raster = Math.Max(designed, Raster(size * textScale * pixelsPerLocal));
        var widthPx = maxWidth * pixelsPerLocal;
        var heightPx = maxHeight * pixelsPerLocal;
        if (!layout.IsFor(value, face, raster, designed, widthPx, heightPx, wrap, bestFit))
            layout.Build(system, value, face, raster, designed, widthPx, heightPx, wrap, bestFit, Raster(size * pixelsPerLocal / 2));
        return layout;
    }

    private static int Raster(float pixels) => (int)Math.Clamp(MathF.Round(pixels), MinRaster, MaxRaster);
}

/// <summary>The lines of one label at one size, with the inputs they were made for.</summary>
internal sealed class TextLayout
{
    public readonly record struct Line(int Start, int Length, float Width);

    private string? value;
    private FontFace face;
    private int requestedRaster;
    private int designedRaster;
    private float maxWidth;
    private float maxHeight;
    private bool wrap;
    private bool bestFit;

    public List<Line> Lines { get; } = [];
    public DynamicSpriteFont? Font { get; private set; }
    public float LineHeight { get; private set; }
    public float BlockWidth { get; private set; }
    public float BlockHeight => Lines.Count * LineHeight;
    /// <summary>Whether the lines fit the box; false when even the smallest best-fit size runs over it.</summary>
    public bool Fits { get; private set; }

    public bool IsFor(string text, FontFace f, int raster, int designed, float width, float height, bool wrapLines, bool fit) =>
        string.Equals(text, value, StringComparison.Ordinal) && f == face && raster == requestedRaster && designed == designedRaster
        && width.Equals(maxWidth) && height.Equals(maxHeight) && wrapLines == wrap && fit == bestFit;

    /// <param name="designed">The size without the player's text scale: a larger text that shrinks to fit passes through it, so it never ends smaller than the text would at its designed size.</param>
    public void Build(FontSystem system, string text, FontFace f, int raster, int designed, float width, float height, bool wrapLines, bool fit, int smallestRaster)
    {
        value = text;
        face = f;
        requestedRaster = raster;
        designedRaster = designed;
        maxWidth = width;
        maxHeight = height;
        wrap = wrapLines;
        bestFit = fit;

        // Best fit tries sizes downwards in steps of about 5 % until the text fits, down to half size.
        var size = raster;
        while (true)
        {
            Fits = Break(system.GetFont(size), text, wrapLines ? width : float.PositiveInfinity, width, height);
            if (Fits || !fit || size <= smallestRaster) break;
            var next = Math.Max(smallestRaster, Math.Min(size - 1, (int)(size * 0.95f)));
            size = size > designed && next < designed ? designed : next;
        }
    }

    private bool Break(DynamicSpriteFont font, string text, float wrapWidth, float width, float height)
    {
        Font = font;
        LineHeight = font.LineHeight;
        Lines.Clear();
        BlockWidth = 0;
        var fits = true;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            fits &= BreakParagraph(font, text, start, end, wrapWidth, width);
            start = end + 1;
        }
        return fits && BlockHeight <= height + 0.5f;
    }

    // Greedy word wrap of text[start, end); returns whether every line fits the width.
    private bool BreakParagraph(DynamicSpriteFont font, string text, int start, int end, float wrapWidth, float width)
    {
        var lineStart = start;
        var lineEnd = start;
        var fits = true;
        var i = start;
        while (i < end)
        {
            var wordEnd = text.IndexOf(' ', i, end - i);
            if (wordEnd < 0) wordEnd = end;
            if (lineEnd > lineStart && Measure(font, text, lineStart, wordEnd) > wrapWidth)
            {
                fits &= AddLine(font, text, lineStart, lineEnd, width);
                lineStart = i;
            }
            lineEnd = wordEnd;
            i = wordEnd + 1;
        }
        return AddLine(font, text, lineStart, Math.Max(lineStart, lineEnd), width) && fits;
    }

    private bool AddLine(DynamicSpriteFont font, string text, int start, int end, float width)
    {
        var w = Measure(font, text, start, end);
        Lines.Add(new Line(start, end - start, w));
        BlockWidth = Math.Max(BlockWidth, w);
        return w <= width + 0.5f;
    }

    private static float Measure(DynamicSpriteFont font, string text, int start, int end) =>
        end <= start ? 0f : font.MeasureString(text.Substring(start, end - start)).X;
}
