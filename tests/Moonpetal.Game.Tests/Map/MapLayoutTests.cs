/*
 * Opens the game through MapWorld and measures where the map's levels, pictures, labels and
 * buttons end up. Each test opens its own world, so no scroll position or stored value carries
 * over from another. Two kinds of coordinates meet here: heights in the map's content, which shift
 * on screen by ContentY, and window pixels, which ScreenOf gets from the camera. The press checks
 * place the pointer, run a frame and only then read CurrentHit.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Templates;

namespace Moonpetal.Game.Tests.Map;

public class MapLayoutTests
{
    [Fact]
    public void Levels_climb_the_painted_walk_far_enough_apart_to_hit_each_one()
    {
        var world = MapWorld.Open();
        var at = Enumerable.Range(1, 200).Select(n => world.Anchor(n).Transform.LocalPosition).ToList();

        foreach (var p in at)
        {
            // The walk of the art: x = 480 + 330 sin(2π v / 800) pixels, v above a segment's bottom edge.
            var v = (p.Y - (-8f)) * 100f % 1600f;
            // The two 480s cancel, leaving the offset from the picture's middle at 100 pixels to
            // the unit. A level at height -6 gives v = 200, where the sine is 1, so its x must be
            // 3.3.
            Assert.Equal((480f + 330f * MathF.Sin(2f * MathF.PI * v / 800f) - 480f) / 100f, p.X, 2);
        }
        Assert.All(at.Zip(at.Skip(1)), pair => Assert.True(pair.Second.Y > pair.First.Y));
        // Takes the smallest distance over all 19,900 pairs, not just neighbours along the walk.
        var closest = at.SelectMany((a, i) => at.Skip(i + 1).Select(b => Vector3.Distance(a, b))).Min();
        Assert.True(closest > 2 * MapTemplates.nodeHitRadius, "hit circles of two levels overlap: " + closest);
        // Both ends stay clear of the interface bars at the clamps.
        Assert.InRange(at[0].Y, -8f + 2f, 8f);
        // At 960 x 1600 the upper clamp is -130.4 and the camera sees 8 units each way, so the
        // view there spans 122.4 to 138.4. The last level must fall inside it, at least 2 units
        // below the top.
        Assert.InRange(at[^1].Y, 138.4f - 16f, 138.4f - 2f);
    }

    [Fact]
    public void A_press_anywhere_on_a_node_picture_takes_that_node()
    {
        var world = MapWorld.Open(201);
        foreach (var n in new[] { 1, 2, 57, 58, 143, 200 })
        {
            // Centre clamps the scroll, so a level near either end may stop short of the middle;
            // its position is therefore read back after the move.
            world.Centre(n);
            world.Host.RunFrames(1);
            var centre = world.Anchor(n).Transform.Position;
            // The diagonal offset is about 0.495 long, so the probes stay within half a unit of
            // the centre.
            foreach (var offset in new[] { Vector3.Zero, new Vector3(0.5f, 0f, 0f), new Vector3(0f, -0.5f, 0f), new Vector3(-0.35f, 0.35f, 0f) })
            {
                world.Host.PointerAt(world.ScreenOf(centre + offset)).Frame();
                // The hit must be the anchor itself, not the picture nested under it.
                Assert.Equal(world.Anchor(n), world.Host.Events.CurrentHit.GameObject);
            }
        }
    }

    [Fact]
    public void Pictures_keep_their_map_size_whatever_the_atlas_resolution()
    {
        var world = MapWorld.Open();
        var icon = world.NodeView(1).Find("icon")!;
        var sprite = icon.GetComponent<SpriteRenderer>()!.Sprite!;
        // The test atlas has node pictures 132 and 100 pixels wide at 128 to the unit, or 1.03125
        // and 0.78125 units, so no single scale could bring both to nodeWidth.
        Assert.Equal(MapTemplates.nodeWidth, sprite.WorldSize.X * icon.Transform.LocalScale.X, 3);
        var locked = world.NodeView(2).Find("icon")!;
        Assert.Equal(MapTemplates.nodeWidth, locked.GetComponent<SpriteRenderer>()!.Sprite!.WorldSize.X * locked.Transform.LocalScale.X, 3);

        var segment = world.Find("mapScroll/segments/segment0");
        var bg = segment.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal(MapPath.segmentWidth, bg.WorldSize.X * segment.Transform.LocalScale.X, 1);
        Assert.Equal(MapPath.segmentHeight, bg.WorldSize.Y * segment.Transform.LocalScale.Y, 1);
    }

    [Fact]
    public void The_garden_changes_theme_every_two_segments_and_covers_the_whole_scroll()
    {
        // The list of ten themes also pins segmentCount to 10.
        Assert.Equal([1, 1, 2, 2, 3, 3, 4, 4, 5, 5], Enumerable.Range(0, MapPath.segmentCount).Select(MapPath.SegmentTheme));
        var world = MapWorld.Open();
        var lowest = MapPath.SegmentCentreY(0) - MapPath.segmentHeight / 2;
        var highest = MapPath.SegmentCentreY(MapPath.segmentCount - 1) + MapPath.segmentHeight / 2;
        // What the camera sees at each clamp, in the content's own heights.
        var size = world.Camera.OrthographicSize;
        // Screen height s shows content height s - ContentY. At 960 x 1600 the clamps 0 and -130.4
        // give -8 and 138.4, and the outer segment edges must reach at least that far.
        Assert.True(lowest <= -size - world.Scroll.bottom);
        Assert.True(highest >= size - world.Scroll.top);
    }

    [Fact]
    public void The_plates_show_gold_and_stars_in_the_money_format()
    {
        var world = MapWorld.Open(seed: s =>
        {
            s.SetInt(UserData.goldKey, 1234567);
            s.SetInt(UserData.totalStarKey, 1500);
        });
        Assert.Equal("1.234.567", world.Map.txtGold!.Value);
        Assert.Equal("1.500", world.Map.txtTotalStar!.Value);

        // Spending leaves 1,234,567 - 1,234,000 = 567, which is too short for a separating dot.
        UserData.me.UseGold(1234000);
        world.Map.RefreshGold();
        Assert.Equal("567", world.Label("canvasUI/goldPlate/value").Value);
    }

    [Fact]
    public void The_three_buttons_sit_inside_the_screen_and_the_map_shows_through_around_them()
    {
        var world = MapWorld.Open();
        world.Host.RunFrames(1);
        foreach (var name in new[] { "btnSetting", "btnTask", "btnTurnTable" })
        {
            var button = world.Find("canvasUI/" + name);
            var p = world.ScreenOf(button.Transform.Position);
            Assert.InRange(p.X, 0, 960);
            Assert.InRange(p.Y, 0, 1600);
            world.Host.PointerAt(p).Frame();
            Assert.Equal(button, world.Host.Events.CurrentHit.GameObject);
        }
        // Between the bars, away from the walk, a press goes to the map itself.
        world.Host.PointerAt(new Vector2(480, 1000)).Frame();
        // The map opens with ContentY at 0, so this pixel is content height 2, where the walk
        // swings to x = 3.3, well clear of the press at x = 0.
        Assert.Equal("mapScroll", world.Host.Events.CurrentHit.GameObject?.Name);
    }

    [Theory]
    [InlineData(960, 1600)]
    [InlineData(1600, 900)]
    [InlineData(2592, 1080)]
    public void In_any_shape_the_garden_fills_the_window_and_the_buttons_keep_to_its_corners(int width, int height)
    {
        var world = MapWorld.Open(width: width, height: height);
        world.Host.RunSeconds(1);
        var flanks = world.Find("mapScroll/segments/flanks");
        Assert.Equal(width > height, flanks.ActiveSelf);
        // Across the view, at the top, middle and bottom of the screen, every point lies on the walk's segment or a garden beside it.
        var half = world.Camera.OrthographicSize * width / height;
        // Hidden pictures are left out, so switched-off flanks cannot count as cover.
        var pictures = world.Find("mapScroll/segments").GetComponentsInChildren<SpriteRenderer>().Where(r => r.GameObject.ActiveInHierarchy).ToList();
        foreach (var screenY in (float[])[-0.99f, 0f, 0.99f])
            for (var x = -half; x <= half; x += 0.5f)
            {
                // In the map's own heights, the segments and flanks being placed in them.
                var y = screenY * world.Camera.OrthographicSize - world.ContentY;
                // The extra 0.01 absorbs rounding where two pictures meet.
                Assert.Contains(pictures, r => MathF.Abs(r.Transform.LocalPosition.X - x) <= MapPath.segmentWidth / 2f + 0.01f
                    && MathF.Abs(r.Transform.LocalPosition.Y - y) <= MapPath.segmentHeight / 2f + 0.01f);
            }
        // Corners are fractions of the window with y growing upwards, so (1, 1) is the top right.
        foreach (var (name, corner) in (ValueTuple<string, Vector2>[])[("btnSetting", new(1, 1)), ("btnTask", new(0, 0)), ("btnTurnTable", new(1, 0)), ("goldPlate", new(0, 1))])
        {
            var p = world.ScreenOf(world.Find("canvasUI/" + name).Transform.Position);
            var far = new Vector2(MathF.Abs(p.X - corner.X * width), MathF.Abs(p.Y - corner.Y * height));
            // At 1600 x 900 this puts btnSetting right of x = 1200 and above y = 675.
            Assert.True(far.X < width / 4f && far.Y < height / 4f, $"{name} at {p}");
        }
        // Beside the walk, far to the side, a press still goes to the map.
        world.Host.PointerAt(new Vector2(width * 0.1f, height * 0.5f)).Frame();
        Assert.Equal("mapScroll", world.Host.Events.CurrentHit.GameObject?.Name);
    }
}
