using System.Numerics;
using Moonpetal.Engine.Physics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Templates;
using Moonpetal.Game.Ui;
using Moonpetal.Game.Services.Localization;

namespace Moonpetal.Game.Scenes;

/// <summary>
/// "Map": the garden climbs in ten painted segments, two of each theme from the gate to the moon
/// terrace; the 200 level anchors follow the walk painted through them. Over it lie the gold and
/// star plates and the settings, task and wheel buttons.
/// </summary>
public static class MapScene
{
    public const string name = "Map";
    public const int uiOrder = 50;

    /// <summary>Copies of the garden beside the walk on each side: enough for the widest landscape shape (12 : 5).</summary>
    public const int flanksPerSide = 2;

    public static void Build(Scene scene)
    {
        if (SplashScr.SendBackToSplashIfNeeded()) return;
        var cam = SceneKit.Camera(Defines.dCamera2dSize);
        var config = SceneKit.Config(out _);
        var content = Content(cam);
        var ui = UiKit.Layer("canvasUI", null, uiOrder).Transform;
        var gold = Plate("goldPlate", ui, new(24, -28), "coin_1");
        var stars = Plate("starPlate", ui, new(352, -28), "star");
        Buttons(ui);
        var manager = new GameObject("MapManaager").AddComponent(new MapManaagerScr
        {
            cam = cam,
            goMapScroll = content,
            txtGold = gold,
            txtTotalStar = stars,
            gameConfig = config,
        });
        content.GetComponent<SmoothScrollScr>()!.mapManaager = manager;
    }

    private static GameObject Content(Camera cam)
    {
        var content = new GameObject("mapScroll");
        content.AddComponent(new SmoothScrollScr { cam = cam });
        // One press area over the whole map, under the nodes.
        content.AddComponent(new BoxCollider2D
        {
            Size = new(MapPath.segmentWidth * (2 * flanksPerSide + 1), MapPath.segmentHeight * (MapPath.segmentCount + 2)),
            Offset = new(0f, MapPath.segmentHeight * (MapPath.segmentCount - 1) / 2f),
            SortingOrder = MapTemplates.mapColliderOrder,
        });

        var segments = new GameObject("segments", content.Transform);
        // Wide screens only: the garden goes on beside the walk to the window's edges.
        var flanks = new GameObject("flanks", segments.Transform);
        for (var k = 0; k < MapPath.segmentCount; k++)
        {
            // A hair wider than the screen, so neighbouring segments overlap instead of leaving a seam.
            MapTemplates.WorldSprite("segment" + k, segments.Transform, UiArt.Texture("map_bg_" + MapPath.SegmentTheme(k)),
                MapPath.segmentWidth * 1.002f, MapTemplates.segmentOrder, new(0f, MapPath.SegmentCentreY(k), 0f));
            // Level with its segment, so the bands where segments meet run on across the garden.
            var flank = UiArt.Texture("map_flank_" + MapPath.SegmentTheme(k));
            var y = MapPath.SegmentCentreY(k);
            for (var i = 1; i <= flanksPerSide; i++)
                foreach (var side in (int[])[-1, 1])
                {
                    var sprite = MapTemplates.WorldSprite("flank" + k + (side < 0 ? "L" : "R") + i, flanks.Transform, flank,
                        MapPath.segmentWidth * 1.002f, MapTemplates.segmentOrder, new(side * i * MapPath.segmentWidth, y, 0f));
                    // Each flank's shaded edge faces the walk on the first copy, and copies alternate so edges meet their mirror.
                    var mirrored = (side < 0) == (i % 2 == 1);
                    if (mirrored) sprite.Transform.LocalScale = sprite.Transform.LocalScale with { X = -sprite.Transform.LocalScale.X };
                }
        }
        segments.AddComponent(new OrientationLayoutSwitch { _horizontalLayouts = [flanks] });

        MapTemplates.Walk(content.Transform, Defines.totalMapNode);

        var nodes = new GameObject("nodes", content.Transform);
        for (var n = 1; n <= Defines.totalMapNode; n++)
        {
            var anchor = new GameObject(MapTemplates.AnchorName(n), nodes.Transform);
            anchor.Transform.LocalPosition = new(MapPath.NodePosition(n, Defines.totalMapNode), 0f);
            anchor.AddComponent(new CircleCollider2D { Radius = MapTemplates.nodeHitRadius, SortingOrder = MapTemplates.nodeColliderOrder });
            anchor.AddComponent<MapNodeScr>();
        }

        Avatar(content.Transform, nodes.Transform.Find(MapTemplates.AnchorName(Defines.totalMapNode))!.LocalPosition);
        return content;
    }

    // The witch waits at the last level until the map moves her to the level to play next.
    private static void Avatar(Transform content, Vector3 at)
    {
        var avatar = new GameObject("witchNodeIcon", content);
        avatar.Transform.LocalPosition = at;
        avatar.AddComponent<MapWitchAvatarScr>();
        var glow = MapTemplates.WorldSprite("glow", avatar.Transform, UiArt.Sprite("map_node_glow"), 2f, MapTemplates.glowOrder, Vector3.Zero);
        glow.GameObject.AddComponent(new RotationScript { _speed = new(0, 0, 18f), _targets = [glow.GameObject] });
        glow.GameObject.AddComponent(new ButtonAnimator { _period = 2.4f, _scaleMult = 1.08f });
        // The pin's tip is its pivot; it stands on the node's upper rim.
        MapTemplates.WorldSprite("pin", avatar.Transform, UiArt.Sprite("map_witch_avatar"), 1.1f, MapTemplates.avatarOrder, new(0f, 0.36f, 0f));
    }

    /// <summary>A value plate at the top left: an icon of the board atlas and its label.</summary>
    private static Text Plate(string plateName, Transform ui, Vector2 at, string icon)
    {
        var topLeft = new Vector2(0f, 1f);
        var plate = UiKit.Rect(plateName, ui, topLeft, topLeft, topLeft, at, new(290, 92));
        plate.Image(UiArt.Sprite("plate_pill"), sliced: true).RaycastTarget = false;
        var iconRt = UiKit.Rect("icon", plate.Transform, new(0f, 0.5f), new(0f, 0.5f), UiKit.Centre, new(46, 2), new(100, 100));
        var image = iconRt.Image(null);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        iconRt.GameObject.AddComponent(new ImageMe { img = image, spriteName = icon });
        var label = UiKit.Rect("value", plate.Transform, Vector2.Zero, Vector2.One, UiKit.Centre, new(40, 0), new(-100, 0))
            .Label("0", 46, UiKit.Cream);
        label.OutlineColor = UiKit.Shade;
        label.OutlineWidth = 3;
        return label;
    }

    private static void Buttons(Transform ui)
    {
        var setting = RoundButton("btnSetting", ui, new(1f, 1f), new(-86, -78));
        // Sound is what the settings mostly hold, so the note stands for them.
        Icon(setting, null, 80).GameObject.AddComponent(new ImageMe { spriteName = "iconMusic" });

        var task = RoundButton("btnTask", ui, Vector2.Zero, new(124, 150));
        Icon(task, UiArt.Sprite("achi_adventurer"), 96);
        // Named as the popup it opens is titled.
        Caption(task, "caption", "", new(0, -88), 58).Localize("achievement.title");

        var wheel = RoundButton("btnTurnTable", ui, new(1f, 0f), new(-124, 150));
        Icon(wheel, UiArt.Sprite("wheel_disc"), 92);
        UiKit.Rect("pointer", wheel.Transform, new(0, 40), new(30, 30)).Image(UiArt.Sprite("wheel_pointer")).PreserveAspect = true;
        // The clock says what it counts down to; once the spin is free the map writes so instead.
        Caption(wheel, "text", "00:00:00", new(0, -100), 84).RectTransform!.AnchoredPosition = new(0, MapManaagerScr.countdownY);
        var until = UiKit.Rect(MapManaagerScr.freeSpinInName, wheel.Transform, new(0, -76), new(220, 32)).Label("", 24, UiKit.Gold, FontFace.TextBold);
        until.Localize("map.freeSpinIn");
    }

    private static RectTransform RoundButton(string buttonName, Transform ui, Vector2 anchor, Vector2 at)
    {
        var rt = UiKit.Rect(buttonName, ui, anchor, anchor, UiKit.Centre, at, new(128, 132));
        UiKit.MakeButton(rt, "btn_round", "btn_round", "btn_round_pressed", "btn_round");
        return rt;
    }

    private static Image Icon(RectTransform button, Sprite? sprite, float size)
    {
        var image = UiKit.Rect("icon", button.Transform, new(0, 4), new(size, size)).Image(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // An image without a picture would draw as a plain block.
        image.Enabled = sprite is not null;
        return image;
    }

    /// <summary>A label on a small plate under a button; pressing it presses the button.</summary>
    private static Text Caption(RectTransform button, string labelName, string value, Vector2 at, float height)
    {
        UiKit.Rect("plate", button.Transform, at, new(240, height)).Image(UiArt.Sprite("plate_pill"), sliced: true);
        var text = UiKit.Rect(labelName, button.Transform, new(0, -88), new(216, 54)).Label(value, 34, UiKit.Cream);
        text.OutlineColor = UiKit.Shade;
        text.OutlineWidth = 2;
        return text;
    }
}
