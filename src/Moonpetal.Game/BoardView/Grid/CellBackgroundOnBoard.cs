/*
 * Holds the scene object of one board square and switches its borders and walls. Setup must come
 * first: it finds the parts and hides them. The loader then sets the draw orders, shows the sides
 * it needs and calls the RemoveUnUsed methods to destroy what stayed hidden. A part that is absent
 * or removed is null and gets skipped, so Show calls after removal do nothing.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.BoardView;

/// <summary>The square under a tile: light or dark, with the board's outer borders and the walls of its cell.</summary>
public sealed class CellBackgroundOnBoard
{
    public const string spriteLight = "board1_rect";
    public const string spriteDark = "board2_rect";

    public GameObject gameObject = null!;
    public CustomTransform transform = null!;
    public SpriteRenderer? spriteRenderer;
    public GameObject? goBorderLeft, goBorderRight, goBorderTop, goBorderBottom;
    public GameObject? goBarHorizal, goBarVertical;
    public TextLabel? textMesh;

    public static string ObjectName(int row, int col) => "cellBackground_" + CellPos.MakeKey(row, col);

    /// <summary>Finds the six decorations and hides them all; the board loader shows the ones it needs.</summary>
    public void Setup(GameObject go)
    {
        gameObject = go;
        transform = new CustomTransform(go.Transform);
        spriteRenderer = go.GetComponent<SpriteRenderer>();
        goBorderLeft = Hidden("borderLeft");
        goBorderRight = Hidden("borderRight");
        goBorderTop = Hidden("borderTop");
        goBorderBottom = Hidden("borderBottom");
        goBarHorizal = Hidden("barHorizal");
        goBarVertical = Hidden("barVertical");
    }

    /// <summary>
    /// Reads gameObject, so Setup assigns that field first. A child that is not found gives null,
    /// not an error.
    /// </summary>
    private GameObject? Hidden(string child)
    {
        var go = gameObject.Find(child);
        go?.SetActive(false);
        return go;
    }

    /// <summary>The square and borders just under its board's tiles, the walls over them.</summary>
    public void SetSortOrders(int back, int front)
    {
        // The square and borders are placed relative to the board's back order, the walls relative
        // to its front order, so the layers move along with the board's range.
        if (spriteRenderer is not null) spriteRenderer.SortingOrder = back + Templates.BoardTemplates.squareOrderOffset;
        foreach (var border in new[] { goBorderLeft, goBorderRight, goBorderTop, goBorderBottom })
            if (border?.GetComponent<SpriteRenderer>() is { } sr) sr.SortingOrder = back + Templates.BoardTemplates.borderOrderOffset;
        foreach (var bar in new[] { goBarHorizal, goBarVertical })
            if (bar?.GetComponent<SpriteRenderer>() is { } sr) sr.SortingOrder = front + Templates.BoardTemplates.barOrderFromFront;
    }

    public void ChangeToBackground1() => SetSprite(spriteLight);
    public void ChangeToBackground2() => SetSprite(spriteDark);

    /// <summary>True once the square is painted light.</summary>
    public bool isLight { get; private set; }

    private void SetSprite(string name)
    {
        // Set even when there is no renderer; it is false for a dark square and also before any
        // painting.
        isLight = name == spriteLight;
        if (spriteRenderer is not null) spriteRenderer.Sprite = BoardArt.Sprite(name);
    }

    public void ShowBorderLeft() => goBorderLeft?.SetActive(true);
    public void ShowBorderRight() => goBorderRight?.SetActive(true);
    public void ShowBorderTop() => goBorderTop?.SetActive(true);
    public void ShowBorderBottom() => goBorderBottom?.SetActive(true);
    public void ShowBarHorizal() => goBarHorizal?.SetActive(true);
    public void ShowBarVertical() => goBarVertical?.SetActive(true);

    public void RemoveUnUsedBorder()
    {
        RemoveIfHidden(ref goBorderLeft);
        RemoveIfHidden(ref goBorderRight);
        RemoveIfHidden(ref goBorderTop);
        RemoveIfHidden(ref goBorderBottom);
    }

    public void RemoveUnUsedBar()
    {
        RemoveIfHidden(ref goBarHorizal);
        RemoveIfHidden(ref goBarVertical);
    }

    /// <summary>
    /// A part that is shown is kept. Taking the field by ref lets the method clear it, so that
    /// later calls meet null and not a destroyed object.
    /// </summary>
    private static void RemoveIfHidden(ref GameObject? go)
    {
        if (go is null || go.ActiveSelf) return;
        GameObject.Destroy(go);
        go = null;
    }

    public void AddDebugComponent(int yRow, int xCol)
    {
        // One label at most: a second call leaves the first label and its text as they are.
        if (!GameConfig.me.isInDebugMode || textMesh is not null) return;
        var go = new GameObject(CellOnBoard.debugLabelName, gameObject.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0, -20);
        go.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        textMesh = go.AddComponent<TextLabel>();
        textMesh.CharacterSize = 50f;
        textMesh.SortingOrder = 30000;
        // Row first, as in the position: row 3, column 4 reads 3,4.
        textMesh.Text = yRow + "," + xCol;
    }
}
