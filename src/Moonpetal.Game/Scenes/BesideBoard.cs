using System.Numerics;
using Moonpetal.Engine;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Scenes;

/// <summary>
/// Keeps the landscape display's columns between the board and the window's edges: centred in the
/// room each side leaves, never over the board, and on screen first when the room is short.
/// Objects are anchored to the canvas centre; only their horizontal place is set.
/// </summary>
public sealed class BesideBoard : Behaviour
{
    public List<RectTransform> left = [];
    public List<RectTransform> right = [];

    /// <summary>Distance of a column's centre from the canvas centre for a viewport.</summary>
    public static float ColumnCentre(int viewportWidth, int viewportHeight)
    {
        var edge = Canvas.SizeFor(viewportWidth, viewportHeight).Width / 2f;
        var grid = BoardCameraFit.GridHalfWidthInCanvas(viewportWidth, viewportHeight);
        const float half = BoardCameraFit.columnWidth / 2f, margin = BoardCameraFit.columnMargin;
        var ideal = (edge + grid) / 2f;
        return MathF.Min(MathF.Max(ideal, grid + margin + half), edge - margin - half);
    }

    protected override void LateUpdate()
    {
        var x = ColumnCentre(Screen.width, Screen.height);
        foreach (var rt in left) rt.AnchoredPosition = new Vector2(-x, rt.AnchoredPosition.Y);
        foreach (var rt in right) rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }
}
