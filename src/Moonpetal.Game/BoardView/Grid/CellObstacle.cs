/*
 * Holds the ice and chain layers of one board position as a type that says what is left, plus a
 * scene object that shows it. Setup stores the type and calls Attach, which finds the icon and
 * sets its picture. ExploreMe takes off one layer and passes the outcome to AfterHit, which
 * changes the picture or destroys the object. The obstacle itself outlives its last layer, with
 * the type notSet.
 */
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.BoardView;

/// <summary>An obstacle layer of a board position; without a scene object while it has no layer.</summary>
public abstract class CellObstacle
{
    public BoardManager? boardManager;
    public GameObject? gameObject;
    public CustomTransform? transform;
    public SpriteRenderer? spriteIcon;
    public int boardNumber;

    protected void Attach(BoardManager? boardManager, GameObject? go, int boardNumber)
    {
        this.boardManager = boardManager;
        this.boardNumber = boardNumber;
        gameObject = go;
        // With no object there is nothing to show, and the null icon turns later picture updates
        // into no-ops.
        if (go is null) return;
        transform = new CustomTransform(go.Transform);
        spriteIcon = go.Find("icon")?.GetComponent<SpriteRenderer>();
        UpdateSpriteIcon();
    }

    public abstract void UpdateSpriteIcon();

    protected void SetIcon(string name)
    {
        if (spriteIcon is not null) spriteIcon.Sprite = BoardArt.Sprite(name);
    }

    /// <summary>
    /// Drops the object and the references to it, but leaves obstacleType alone; ExploreMe has
    /// already set that to notSet when it gets here.
    /// </summary>
    public void RemoveObstacle()
    {
        GameObject.Destroy(gameObject);
        gameObject = null;
        transform = null;
        spriteIcon = null;
    }

    /// <summary>After a hit: a layer left shows its picture, none left removes the object.</summary>
    protected void AfterHit(bool isGone)
    {
        if (isGone) RemoveObstacle();
        else UpdateSpriteIcon();
    }
}

/// <summary>Ice under a tile.</summary>
public sealed class CellBgObstacle : CellObstacle
{
    public BgObstacleType obstacleType;

    public void Setup(BoardManager? boardManager, GameObject? go, int boardNumber, BgObstacleType type)
    {
        // The type goes in before Attach, which calls UpdateSpriteIcon and so already builds the
        // sprite name from it.
        obstacleType = type;
        Attach(boardManager, go, boardNumber);
    }

    /// <summary>
    /// The enum member's name is part of the sprite name, ice2 giving "bgObstacle_ice2", so
    /// renaming a member changes the sprite that is looked up.
    /// </summary>
    public static string GetSpriteName(BgObstacleType type) => "bgObstacle_" + type;

    public override void UpdateSpriteIcon() => SetIcon(GetSpriteName(obstacleType));

    /// <summary>Breaks one layer; returns the type held before the hit.</summary>
    public BgObstacleType ExploreMe()
    {
        // ice2 takes two hits, returning ice2 and then ice1, and the second removes the object.
        // Other types are logged and left as they are.
        var before = obstacleType;
        switch (before)
        {
            case BgObstacleType.ice2: obstacleType = BgObstacleType.ice1; break;
            case BgObstacleType.ice1: obstacleType = BgObstacleType.notSet; break;
            default: Log.Error("Unprocessed:" + before); break;
        }
        AfterHit(obstacleType == BgObstacleType.notSet);
        return before;
    }
}

/// <summary>Ice or chains over a tile.</summary>
public sealed class CellTileObstacle : CellObstacle
{
    public TileObstacleType obstacleType;

    public void Setup(BoardManager? boardManager, GameObject? go, int boardNumber, TileObstacleType type)
    {
        obstacleType = type;
        Attach(boardManager, go, boardNumber);
    }

    public static string GetSpriteName(TileObstacleType type) => "tileObstacle_" + type;

    public override void UpdateSpriteIcon() => SetIcon(GetSpriteName(obstacleType));

    /// <summary>Breaks one layer (crossed chains lose one chain); returns the type held before the hit.</summary>
    public TileObstacleType ExploreMe()
    {
        var before = obstacleType;
        boardManager?.NoteBoardChange();
        // Crossed chains take two hits: chainLeftRight becomes chainLeft, then notSet. The first
        // name in the type is the chain that remains.
        obstacleType = before switch
        {
            TileObstacleType.ice2 => TileObstacleType.ice1,
            TileObstacleType.chainLeftRight => TileObstacleType.chainLeft,
            TileObstacleType.chainRightLeft => TileObstacleType.chainRight,
            TileObstacleType.ice1 or TileObstacleType.chainLeft or TileObstacleType.chainRight => TileObstacleType.notSet,
            _ => Unprocessed(before),
        };
        AfterHit(obstacleType == TileObstacleType.notSet);
        return before;
    }

    /// <summary>
    /// Returns the type unchanged, so a hit on a kind without a rule is logged and leaves its layer
    /// in place.
    /// </summary>
    private static TileObstacleType Unprocessed(TileObstacleType type)
    {
        Log.Error("Unprocessed:" + type);
        return type;
    }
}
