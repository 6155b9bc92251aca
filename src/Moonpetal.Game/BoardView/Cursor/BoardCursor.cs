using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Templates;

namespace Moonpetal.Game.BoardView;

/// <summary>
/// The keyboard's frame over one board cell: a plain frame while it moves, a gold one with an
/// arrow tip on each side while it holds a tile. Hidden until the keyboard is used.
/// </summary>
public sealed class BoardCursor : Behaviour
{
    /// <summary>Over the tiles and walls of every board, under the flights and the hint.</summary>
    public const int cursorOrder = FlightTemplates.flightOrder - 2;

    public SpriteRenderer? frame, framePicked;

    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Makes the hidden cursor under <paramref name="parent"/>.</summary>
    public static BoardCursor Create(Transform? parent)
    {
        var root = new GameObject("boardCursor", parent);
        var cursor = root.AddComponent(new BoardCursor
        {
            frame = Layer(root.Transform, "frame", "fx_key_cursor"),
            framePicked = Layer(root.Transform, "framePicked", "fx_key_cursor_picked"),
        });
        root.SetActive(false);
        return cursor;
    }

    private static SpriteRenderer Layer(Transform parent, string name, string sprite)
    {
        var sr = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        sr.Sprite = UiArt.Sprite(sprite);
        sr.SortingOrder = cursorOrder;
        return sr;
    }

    /// <summary>Shows the cursor over a cell's world position.</summary>
    public void ShowAt(Vector3 position, bool picked)
    {
        Transform.Position = position;
        if (frame is not null) frame.Enabled = !picked;
        if (framePicked is not null) framePicked.Enabled = picked;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
