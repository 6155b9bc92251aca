/*
 * Draws calibration results as a PNG of fixed size with two panels, pass rates above and moves
 * left below. Both share one horizontal layout, a column per level in the order of the list, and
 * each has its own function from value to height. Within a panel the grid goes first and the data
 * over it, since later drawing covers earlier. The pass window comes from Calibrator, so the
 * picture judges a rate by the same limit as the calibration.
 */
using System.Globalization;
using SkiaSharp;

namespace Moonpetal.Forge.Levels.Calibration;

/// <summary>
/// The calibration on one picture: above, each level's target pass rate (a line inside its window)
/// and the bot's measured one (a dot, red when outside the window); below, the moves the bot had
/// left when it met the goals, on average over its wins.
/// </summary>
public static class ReportChart
{
    /// <summary>
    /// The vertical sizes must fit Height together: 70 + 520 + 90 + 240 = 920, which leaves 80
    /// below the lower panel for its level numbers.
    /// </summary>
    private const int Width = 1800, Height = 1000, Left = 90, Right = 30, Top = 70;
    private const int RateHeight = 520, Gap = 90, MovesHeight = 240;

    private static readonly SKColor Background = new(0xfb, 0xfa, 0xf7), Grid = new(0xdd, 0xdb, 0xd5), Ink = new(0x33, 0x33, 0x3a);
    /// <summary>
    /// The band's colour has a low alpha, so the grid lines drawn before it stay visible.
    /// </summary>
    private static readonly SKColor TargetLine = new(0x3a, 0x5f, 0xcd), WindowBand = new(0x3a, 0x5f, 0xcd, 0x30);
    private static readonly SKColor Measured = new(0xe0, 0x8a, 0x1e), Missed = new(0xd0, 0x20, 0x20), MovesBar = new(0x4c, 0xa0, 0x6a);

    /// <summary>
    /// The caller keeps ownership of the typeface; an empty list still gives a picture, with grids
    /// and titles only.
    /// </summary>
    public static byte[] Draw(IReadOnlyList<LevelCalibration> levels, SKTypeface face)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul))!;
        var canvas = surface.Canvas;
        canvas.Clear(Background);
        using var title = new SKFont(face, 26);
        using var label = new SKFont(face, 16);
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        using var grid = new SKPaint { Color = Grid, StrokeWidth = 1 };

        // At least one column, so that an empty list does not divide by zero.
        var count = Math.Max(1, levels.Count);
        var step = (Width - Left - Right) / (float)count;
        // The middle of a column, by place in the list and not by level number: with 40 levels a
        // step is 42 wide and the first centre lies at 111.
        float X(int i) => Left + step * (i + 0.5f);

        canvas.DrawText("Pass rate per level: target (line, with its window) and the bot's measured rate (dots)", Left, Top - 30, SKTextAlign.Left, title, ink);
        var rateBottom = Top + RateHeight;
        // Heights grow downwards on the canvas, so a rate of 0 lies at 590, 0.5 at 330 and 1 at
        // 70.
        float RateY(double rate) => (float)(rateBottom - rate * RateHeight);
        for (var p = 0; p <= 100; p += 10)
        {
            canvas.DrawLine(Left, RateY(p / 100.0), Width - Right, RateY(p / 100.0), grid);
            canvas.DrawText(p.ToString(CultureInfo.InvariantCulture) + " %", Left - 10, RateY(p / 100.0) + 5, SKTextAlign.Right, label, ink);
        }
        using (var band = new SKPaint { Color = WindowBand })
            for (var i = 0; i < levels.Count; i++)
                canvas.DrawRect(X(i) - step / 2, RateY(levels[i].Target + Calibrator.Window), step, (float)(2 * Calibrator.Window * RateHeight), band);
        // Each segment joins a level to the one before, so a single level shows only its band.
        using (var line = new SKPaint { Color = TargetLine, StrokeWidth = 2.5f, IsAntialias = true, StrokeCap = SKStrokeCap.Round })
            for (var i = 1; i < levels.Count; i++)
                canvas.DrawLine(X(i - 1), RateY(levels[i - 1].Target), X(i), RateY(levels[i].Target), line);
        using (var dot = new SKPaint { IsAntialias = true })
            for (var i = 0; i < levels.Count; i++)
            {
                var l = levels[i];
                // A level without wins is red even when its target is so low that a rate of 0 lies
                // inside the window.
                dot.Color = Math.Abs(l.PassRate - l.Target) <= Calibrator.Window && l.Wins > 0 ? Measured : Missed;
                canvas.DrawCircle(X(i), RateY(l.PassRate), Math.Clamp(step * 0.35f, 2.5f, 6f), dot);
            }
        LevelAxis(canvas, levels, X, rateBottom, label, ink);

        var movesTop = rateBottom + Gap;
        var movesBottom = movesTop + MovesHeight;
        canvas.DrawText("Average moves left when the bot met the goals (its wins)", Left, movesTop - 20, SKTextAlign.Left, title, ink);
        // DefaultIfEmpty keeps Max from throwing on an empty list, and the floor of 1 keeps MovesY
        // from dividing by zero.
        var most = Math.Max(1, (int)Math.Ceiling(levels.Select(l => l.AverageMovesLeft).DefaultIfEmpty(0).Max()));
        var tick = most <= 10 ? 1 : most <= 25 ? 5 : 10;
        // Rounds up to a whole tick so that the top grid line meets the panel's top: an average of
        // 12.3 gives 13, a tick of 5 and a scale to 15.
        most = (most + tick - 1) / tick * tick;
        float MovesY(double moves) => (float)(movesBottom - moves / most * MovesHeight);
        for (var m = 0; m <= most; m += tick)
        {
            canvas.DrawLine(Left, MovesY(m), Width - Right, MovesY(m), grid);
            canvas.DrawText(m.ToString(CultureInfo.InvariantCulture), Left - 10, MovesY(m) + 5, SKTextAlign.Right, label, ink);
        }
        using (var bar = new SKPaint { Color = MovesBar })
            for (var i = 0; i < levels.Count; i++)
                canvas.DrawRect(X(i) - step * 0.4f, MovesY(levels[i].AverageMovesLeft), step * 0.8f, movesBottom - MovesY(levels[i].AverageMovesLeft), bar);
        LevelAxis(canvas, levels, X, movesBottom, label, ink);

        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        // ToArray copies the encoded bytes out before the image and its data are disposed.
        return png.ToArray();
    }

    // Level numbers under the panel: every level when they fit, else every tenth.
    private static void LevelAxis(SKCanvas canvas, IReadOnlyList<LevelCalibration> levels, Func<int, float> x, float bottom, SKFont font, SKPaint ink)
    {
        // Beyond 30 levels the choice goes by level number, not by place, so 10, 20 and 30 are
        // labelled wherever they stand in the list.
        var every = levels.Count <= 30 ? 1 : 10;
        for (var i = 0; i < levels.Count; i++)
            if (levels[i].Level % every == 0 || every == 1)
                canvas.DrawText(levels[i].Level.ToString(CultureInfo.InvariantCulture), x(i), bottom + 20, SKTextAlign.Center, font, ink);
    }
}
