using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Templates;

/// <summary>The map's pieces: the "mapNode" template, the level-entry card and sprites sized in map units.</summary>
public static class MapTemplates
{
    // Draw orders of the map, back to front. The map's own collider lies under the nodes' so
    // that a node takes a press on it; both lie under the interface canvas.
    public const int mapColliderOrder = -60;
    public const int segmentOrder = -50;
    public const int stoneOrder = -45;
    public const int glowOrder = -35;
    public const int nodeOrder = -30;
    public const int nodeColliderOrder = -25;
    public const int avatarOrder = -20;

    /// <summary>Node pictures are this wide; neighbours along the walk are at least 1.15 apart.</summary>
    public const float nodeWidth = 1.05f;

    /// <summary>A little larger than the picture, so the rim counts, yet never reaching a neighbour's.</summary>
    public const float nodeHitRadius = 0.56f;

    // The map's own node faces leave room for the number: the level to play next shines,
    // won levels are lantern gold, locked ones cool stone with a small padlock.
    public const string currentSprite = "map_node_current";
    public const string wonSprite = "map_node_won";
    public const string lockedSprite = "map_node_locked";

    private static readonly Color currentNumber = UiKit.Cream;
    private static readonly Color wonNumber = UiKit.Ink;
    private static readonly Color lockedNumber = Color.FromHex("#c9c2e8");

    /// <summary>The anchor of a level under the scrolled content.</summary>
    public static string AnchorPath(int level) => "nodes/" + AnchorName(level);

    public static string AnchorName(int level) => "1 (" + level + ")";

    /// <summary>"Prefabs/Common/mapNode": the node's face, its three stars beneath and its number.</summary>
    public static GameObject MapNode(Transform? parent)
    {
        var root = new GameObject("mapNode", parent);
        WorldSprite("icon", root.Transform, UiArt.Sprite(lockedSprite), nodeWidth, nodeOrder, Vector3.Zero);
        Star(root.Transform, 1, new(-0.34f, -0.44f), 14f);
        Star(root.Transform, 2, new(0f, -0.54f), 0f);
        Star(root.Transform, 3, new(0.34f, -0.44f), -14f);
        var text = new GameObject("txtLevel", root.Transform).AddComponent<TextLabel>();
        text.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        text.CharacterSize = 0.4f;
        text.Color = lockedNumber;
        text.OutlineColor = UiKit.Shade.WithAlpha(0.6f);
        text.OutlineWidth = 0.025f;
        text.SortingOrder = nodeOrder + 2;
        return root;
    }

    private static void Star(Transform parent, int i, Vector2 at, float degrees)
    {
        var star = WorldSprite("start" + i, parent, UiArt.Sprite("map_star"), 0.4f, nodeOrder + 1, new(at, 0f));
        star.Transform.LocalRotationZ = degrees;
    }

    /// <summary>The look of a node made from the template: its number, its stars and its face.</summary>
    public static void ShowNode(GameObject view, int level, int lastUnlockMapNode, int star)
    {
        var (face, number) = level == lastUnlockMapNode ? (currentSprite, currentNumber)
            : level < lastUnlockMapNode ? (wonSprite, wonNumber)
            : (lockedSprite, lockedNumber);
        var text = view.Find("txtLevel")?.GetComponent<TextLabel>();
        if (text is not null)
        {
            text.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.Color = number;
            // Dark figures on the gold face need no dark rim.
            text.OutlineWidth = level < lastUnlockMapNode ? 0f : 0.025f;
        }
        for (var i = 1; i <= 3; i++) view.Find("start" + i)?.SetActive(star >= i);
        var icon = view.Find("icon")?.GetComponent<SpriteRenderer>();
        if (icon is not null) Fit(icon, UiArt.Sprite(face), nodeWidth);
    }

    /// <summary>Stepping stones at the middle of the walk between each level and the next.</summary>
    public static void Walk(Transform content, int nodeCount)
    {
        var path = new GameObject("path", content);
        for (var n = 1; n < nodeCount; n++)
        {
            var at = MapPath.At((n - 0.5f) / (nodeCount - 1f));
            var stone = WorldSprite(StoneName(n), path.Transform, UiArt.Sprite(stoneSprite), 0.34f, stoneOrder, new(at, 0f));
            // Laid across the walk, as stepping stones are.
            stone.Transform.LocalRotationZ = MapPath.DirectionDegrees(at.Y) - 90f;
        }
    }

    /// <summary>Lights the stones the witch has walked: those below the level to play next.</summary>
    public static void ShowWalk(Transform content, int lastUnlockMapNode)
    {
        var path = content.Find("path");
        if (path is null) return;
        for (var n = 1; n <= path.ChildCount; n++)
        {
            var stone = path.Find(StoneName(n))?.GameObject.GetComponent<SpriteRenderer>();
            if (stone is not null) Fit(stone, UiArt.Sprite(n < lastUnlockMapNode ? stoneLitSprite : stoneSprite), 0.34f);
        }
    }

    private const string stoneSprite = "map_path_stone";
    private const string stoneLitSprite = "map_path_stone_lit";

    private static string StoneName(int n) => "stone" + n;

    /// <summary>An object with a sprite drawn <paramref name="width"/> map units wide, keeping its shape.</summary>
    public static SpriteRenderer WorldSprite(string name, Transform parent, Sprite? sprite, float width, int order, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = order;
        Fit(renderer, sprite, width);
        return renderer;
    }

    // Sized from the sprite itself, so pictures keep their size whatever resolution the atlas holds them at.
    public static void Fit(SpriteRenderer renderer, Sprite? sprite, float width)
    {
        renderer.Sprite = sprite;
        var scale = sprite is null ? 1f : width / sprite.WorldSize.X;
        renderer.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
