using System.Numerics;
using Moonpetal.Engine;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Scenes;

/// <summary>
/// The board camera for the layout on show. Portrait: 8.4 units above and below the centre at the
/// design shape, more on taller screens, with the display above and below the board. Landscape:
/// the 9 x 9 grid as tall as the screen allows, centred, with the display in columns beside it.
/// Refits whenever the viewport or the settled orientation changes.
/// </summary>
public sealed class BoardCameraFit : Behaviour
{
    /// <summary>Landscape half-height: nine rows and half a cell above and below them.</summary>
    public const float landscapeHalfHeight = 5f;

    /// <summary>The grid's rows span y -5.5 to 3.5, its columns x -4.5 to 4.5; with its rim, half a width of 4.7.</summary>
    public const float gridCentreY = -1f;
    public const float gridHalfWidth = 4.7f;

    /// <summary>The landscape display's columns, in canvas units, and their gap to the window's edge and to the board.</summary>
    public const float columnWidth = 520f;
    public const float columnMargin = 24f;

    private (int Width, int Height, bool Vertical)? fitted;

    /// <summary>Half-height and centre of the camera for a viewport in a layout.</summary>
    public static (float Size, Vector2 Centre) Fit(int viewportWidth, int viewportHeight, bool vertical)
    {
        var w = Math.Max(1, viewportWidth);
        var h = Math.Max(1, viewportHeight);
        if (vertical)
        {
            // The canvas keeps the 960 x 1600 design screen in view, so the camera does too.
            var design = (float)Defines.designScreenHeight / Defines.designScreenWidth;
            var screen = (float)h / w;
            return (Defines.dCamera2dSizeGamePlay * MathF.Max(1f, screen / design), Vector2.Zero);
        }
        var (canvasWidth, canvasHeight) = Canvas.SizeFor(w, h);
        // The board gets what the two columns leave; a quarter of the width at least, for the moment
        // a portrait window waits for its layout to follow.
        var room = MathF.Max(canvasWidth / 2f - columnWidth - 2f * columnMargin, canvasWidth / 8f);
        var cellUnits = MathF.Min(canvasHeight / (2f * landscapeHalfHeight), room / gridHalfWidth);
        return (canvasHeight / (2f * cellUnits), new Vector2(0f, gridCentreY));
    }

    /// <summary>Half the board's width in canvas units, where the landscape columns end.</summary>
    public static float GridHalfWidthInCanvas(int viewportWidth, int viewportHeight)
    {
        var (size, _) = Fit(viewportWidth, viewportHeight, vertical: false);
        return gridHalfWidth * Canvas.SizeFor(viewportWidth, viewportHeight).Height / (2f * size);
    }

    /// <summary>Fits <paramref name="cam"/> now; the size is logged when it changes, or always with <paramref name="log"/>.</summary>
    public static void Apply(Camera cam, bool log)
    {
        var (size, centre) = Fit(Screen.width, Screen.height, DeviceOrientationManager.IsVertical);
        var position = new Vector3(centre.X, centre.Y, cam.Transform.LocalPosition.Z);
        var changed = cam.OrthographicSize != size || cam.Transform.LocalPosition != position;
        cam.OrthographicSize = size;
        cam.Transform.LocalPosition = position;
        if (changed || log) Log.Write("cCamera2dSize:" + size.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void LateUpdate()
    {
        var host = GameObject.Host;
        var now = (host.ViewportWidth, host.ViewportHeight, DeviceOrientationManager.IsVerticalIn(host));
        if (fitted == now || GetComponent<Camera>() is not { } cam) return;
        fitted = now;
        Apply(cam, log: false);
    }
}
