using System.Numerics;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Templates;

/// <summary>The views of one board position: tile, square, mask, obstacles and markers. One world unit is one cell.</summary>
public static class BoardTemplates
{
    public static readonly Color countDownColor = Color.FromHex("#fff6e0");
    public static readonly Color countDownOutline = Color.FromHex("#1b1442");

    /// <summary>Squares and borders lie under the tiles of their board; walls lie over them.</summary>
    public const int squareOrderOffset = -3;
    public const int borderOrderOffset = -2;
    public const int barOrderFromFront = -1;

    private static SpriteRenderer Sprite(string name, Transform? parent, string sprite, Vector3 localPosition, int order = 0)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = BoardArt.Sprite(sprite);
        sr.SortingOrder = order;
        return sr;
    }

    private static TextLabel Label(string name, Transform parent, Vector3 localPosition, float size)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var label = go.AddComponent<TextLabel>();
        label.CharacterSize = size;
        label.Color = countDownColor;
        label.OutlineColor = countDownOutline;
        label.OutlineWidth = 0.04f;
        return label;
    }

    /// <summary>"Prefabs/Common/cell": the tile picture, the extra-moves badge and the count-down number.</summary>
    public static GameObject Cell(Transform? parent)
    {
        var root = new GameObject("cell", parent);
        // The outline rings (and what makes them follow the tile), the extra-moves badge and the
        // count-down number are only ever looked at (the moves and the count come from the tile's
        // data): a host that draws nothing goes without them, and makes the number only for a
        // tile that shows one.
        var seen = !GameHost.Current.DrawsNothing;
        // Before the tile in the tree, so at the tile's draw order the rings lie under it.
        if (seen)
        {
            OutlineRing(TileOutline.lightName, root.Transform, TileOutline.lightColor);
            OutlineRing(TileOutline.darkName, root.Transform, TileOutline.darkColor);
        }
        Sprite(CellOnBoard.iconName, root.Transform, "type01", Vector3.Zero);
        if (seen)
        {
            var badge = Sprite(CellOnBoard.badgeName, root.Transform, "circleNumberAddTurn", new Vector3(0.3f, 0.3f, 0));
            badge.Transform.LocalScale = new Vector3(0.42f, 0.42f, 1f);
            Label(CellOnBoard.badgeTextName, badge.Transform, Vector3.Zero, 0.7f);
            badge.GameObject.SetActive(false);
        }
        if (seen)
        {
            CountDown(root.Transform);
            root.AddComponent<TileOutline>();
        }
        return root;
    }

    /// <summary>A tile's count-down number, hidden until its tile holds a count-down bomb.</summary>
    public static TextLabel CountDown(Transform tile)
    {
        var countDown = Label(CellOnBoard.countDownName, tile, new Vector3(0, -0.08f, 0), 0.36f);
        countDown.GameObject.SetActive(false);
        return countDown;
    }

    private static void OutlineRing(string name, Transform parent, Color color)
    {
        var ring = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        ring.Silhouette = true;
        ring.Color = color;
        ring.GameObject.SetActive(false);
    }

    /// <summary>"Prefabs/Common/cellBackground": the square, its four borders and its two walls.</summary>
    public static GameObject CellBackground(Transform? parent)
    {
        var square = Sprite("cellBackground", parent, CellBackgroundOnBoard.spriteLight, Vector3.Zero, squareOrderOffset);
        // Borders and walls are only ever looked at: a host that draws nothing goes without them,
        // and the square shows and removes none.
        if (GameHost.Current.DrawsNothing) return square.GameObject;
        var tf = square.Transform;
        Sprite("borderLeft", tf, "border_left", new Vector3(-0.5f, 0, 0), borderOrderOffset);
        Sprite("borderRight", tf, "border_right", new Vector3(0.5f, 0, 0), borderOrderOffset);
        Sprite("borderTop", tf, "border_top", new Vector3(0, 0.5f, 0), borderOrderOffset);
        Sprite("borderBottom", tf, "border_bottom", new Vector3(0, -0.5f, 0), borderOrderOffset);
        // A horizontal bar is the wall on the cell's lower edge, a vertical bar the one on its right edge.
        Sprite("barHorizal", tf, "bar_horizontal", new Vector3(0, -0.5f, 0), barOrderFromFront);
        Sprite("barVertical", tf, "bar_vertical", new Vector3(0.5f, 0, 0), barOrderFromFront);
        return square.GameObject;
    }

    /// <summary>"Prefabs/Common/tileMask": the shape inside which a board's tiles are visible.</summary>
    public static GameObject TileMask(Transform? parent)
    {
        var go = new GameObject("tileMask", parent);
        var mask = go.AddComponent<SpriteMask>();
        mask.Sprite = BoardArt.Sprite("tileMask");
        mask.IsCustomRangeActive = true;
        return go;
    }

    /// <summary>"Prefabs/Common/cellBgObstacle" and "cellTileObstacle": an "icon" the obstacle's picture goes on.</summary>
    public static GameObject CellBgObstacle(Transform? parent) => Obstacle("cellBgObstacle", parent);

    public static GameObject CellTileObstacle(Transform? parent) => Obstacle("cellTileObstacle", parent);

    private static GameObject Obstacle(string name, Transform? parent)
    {
        var root = new GameObject(name, parent);
        new GameObject("icon", root.Transform).AddComponent<SpriteRenderer>();
        return root;
    }

    /// <summary>"Prefabs/Common/catCollectPoint": where cats leave the board.</summary>
    public static GameObject CatCollectPoint(Transform? parent) =>
        Marker("catCollectPoint", parent, "catCollectPoint", new Vector3(0.9f, 0.45f, 1f));

    /// <summary>"Prefabs/Common/tileTeleport": the rim of a teleport entry or exit.</summary>
    public static GameObject TileTeleport(Transform? parent) =>
        Marker("tileTeleport", parent, "tileTeleport", new Vector3(0.95f, 0.4f, 1f));

    // Markers draw over the tiles of every board.
    private static GameObject Marker(string name, Transform? parent, string sprite, Vector3 scale)
    {
        var sr = Sprite(name, parent, sprite, Vector3.Zero, 9000);
        sr.Transform.LocalScale = scale;
        return sr.GameObject;
    }

    /// <summary>"Prefabs/Fx/tileExploreFx": a burst of petals ("1") over a quick flash ("2").</summary>
    public static GameObject TileExploreFx(Transform? parent)
    {
        var root = new GameObject("tileExploreFx", parent);
        var burst = new GameObject("1", root.Transform).AddComponent<ParticleEmitter>();
        burst.Sprite = UiArt.Sprite("fx_petal");
        burst.Burst = 10;
        burst.Duration = 0.2f;
        burst.Lifetime = new Vector2(0.35f, 0.6f);
        burst.Speed = new Vector2(1.5f, 3.2f);
        burst.StartSize = new Vector2(0.18f, 0.32f);
        burst.EndSizeFactor = 0.3f;
        burst.Gravity = new Vector2(0, -4f);
        burst.Drag = 2f;
        burst.StartColor = petalPink;
        burst.EndColor = fadedGold;
        var flash = new GameObject("2", root.Transform).AddComponent<SpriteRenderer>();
        flash.Sprite = UiArt.Sprite("fx_explode_burst");
        var animator = new Animator();
        animator.AddState(burstClip, isEntry: true);
        root.AddComponent(animator);
        return root;
    }

    // Explosions are made by the hundred in a cascade: their look is built once and shared.
    private static readonly Color petalPink = Color.FromHex("#ffb3d1");
    private static readonly Color fadedGold = Color.FromHex("#ffd25a").WithAlpha(0);
    // With reduced motion the flash is a faint glow that neither grows nor flashes.
    private static readonly AnimationClip burstClip = new AnimationClip("Burst", 0.35f)
        .Scale("2", 0.5f, 1.5f, 0f, 0.35f, Ease.OutQuad)
        .Fade("2", 1f, 0f, 0.05f, 0.3f)
        .WithCalm(new AnimationClip("Burst", 0.35f)
            .Scale("2", 0.9f, 0.9f, 0f, 0f)
            .Fade("2", 0.3f, 0f, 0f, 0.35f));

    /// <summary>
    /// One goal's slot: its icon over what remains to collect. The board's display and the level's
    /// task popup show goals in the same slots, so the player knows them again on the board.
    /// </summary>
    public static LevelGoalOnBoard GoalSlot(Transform row, int index)
    {
        var slot = UiKit.Rect("goal" + (index + 1), row, new(-240 + 160 * index, 0), new(136, 128));
        slot.Image(UiArt.Sprite("goal_slot"));
        var container = UiKit.Rect("iconContainer", slot.Transform, new(0, 14), new(84, 84));
        var icon = UiKit.Rect("icon", container.Transform, Vector2.Zero, new(84, 84)).Image(null);
        icon.PreserveAspect = true;
        icon.GameObject.AddComponent(new ImageMe { img = icon });
        var remain = UiKit.Rect("txtRemain", slot.Transform, new(0, -42), new(120, 44)).Label("0", 36, UiKit.Cream);
        remain.OutlineColor = UiKit.Shade;
        remain.OutlineWidth = 3f;
        return slot.GameObject.AddComponent<LevelGoalOnBoard>();
    }
}
