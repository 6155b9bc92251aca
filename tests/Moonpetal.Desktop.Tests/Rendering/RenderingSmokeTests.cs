using System.Numerics;
using Moonpetal.Desktop.Rendering;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Moonpetal.Desktop.Tests.Rendering;

/// <summary>Pixels read back from a real window: draw order, sprite masks, canvases and text.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderingSmokeTests(GraphicsFixture graphics)
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);
    private static readonly Color Green = new(0, 1, 0);

    [DisplayTheory]
    [InlineData(5, 1, "red")]   // the first object is above although the second comes later in the hierarchy
    [InlineData(1, 5, "blue")]
    [InlineData(3, 3, "blue")]  // equal orders: the later object is drawn last
    public void A_higher_draw_order_covers_a_lower_one(int redOrder, int blueOrder, string expected)
    {
        var world = TestWorld.Draw(graphics, pictures =>
        {
            TestWorld.Square(TestWorld.Solid(pictures, "red", Red), -0.5f, 0, 2, redOrder);
            TestWorld.Square(TestWorld.Solid(pictures, "blue", Blue), 0.5f, 0, 2, blueOrder);
        });
        Assert.Equal(XnaColor.Red, world.At(-1.2f, 0));
        Assert.Equal(XnaColor.Blue, world.At(1.2f, 0));
        Assert.Equal(expected == "red" ? XnaColor.Red : XnaColor.Blue, world.At(0, 0));
    }

    [DisplayTheory]
    [InlineData(SpriteMaskInteraction.VisibleInsideMask, true, false)]
    [InlineData(SpriteMaskInteraction.VisibleOutsideMask, false, true)]
    [InlineData(SpriteMaskInteraction.None, true, true)]
    public void A_masked_sprite_shows_only_where_its_interaction_allows(SpriteMaskInteraction interaction, bool inside, bool outside)
    {
        // The mask is a disc of 4 units at the origin over a green field of 8 units.
        var world = TestWorld.Draw(graphics, pictures =>
        {
            var mask = new GameObject("mask");
            mask.Transform.LocalScale = new Vector3(4, 4, 1);
            mask.AddComponent(new SpriteMask { Sprite = TestWorld.Disc(pictures, "disc") });
            TestWorld.Square(TestWorld.Solid(pictures, "green", Green), 0, 0, 8, 1).MaskInteraction = interaction;
        });
        Assert.Equal(inside ? XnaColor.Lime : TestWorld.Background, world.At(0.5f, 0.5f));
        Assert.Equal(outside ? XnaColor.Lime : TestWorld.Background, world.At(3.5f, 0.5f));
        // The disc's transparent corner lies inside its square but outside its shape.
        Assert.Equal(outside ? XnaColor.Lime : TestWorld.Background, world.At(1.85f, 1.85f));
    }

    [DisplayFact]
    public void Each_mask_affects_only_the_draw_orders_of_its_range()
    {
        // Left mask for orders (0, 2], right mask for (4, 6]; one field of each order covers both.
        var world = TestWorld.Draw(graphics, pictures =>
        {
            var square = TestWorld.Solid(pictures, "white", Color.White);
            AddMask(square, -2.5f, 0, 2);
            AddMask(square, 2.5f, 4, 6);
            var red = TestWorld.Square(TestWorld.Solid(pictures, "red", Red), 0, 1.5f, 9, 1);
            red.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            red.Transform.LocalScale = new Vector3(9, 1, 1);
            var blue = TestWorld.Square(TestWorld.Solid(pictures, "blue", Blue), 0, -1.5f, 9, 5);
            blue.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            blue.Transform.LocalScale = new Vector3(9, 1, 1);
            // Outside every range: a sprite that wants a mask is shown nowhere.
            var green = TestWorld.Square(TestWorld.Solid(pictures, "green", Green), 0, -3.5f, 9, 9);
            green.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            green.Transform.LocalScale = new Vector3(9, 1, 1);
        });
        Assert.Equal(XnaColor.Red, world.At(-2.5f, 1.5f));
        Assert.Equal(TestWorld.Background, world.At(2.5f, 1.5f));
        Assert.Equal(TestWorld.Background, world.At(-2.5f, -1.5f));
        Assert.Equal(XnaColor.Blue, world.At(2.5f, -1.5f));
        Assert.Equal(TestWorld.Background, world.At(0, 1.5f));
        Assert.Equal(TestWorld.Background, world.At(2.5f, -3.5f));

        static void AddMask(Sprite sprite, float x, int back, int front)
        {
            var go = new GameObject("mask");
            go.Transform.Position = new Vector3(x, 0, 0);
            go.Transform.LocalScale = new Vector3(2, 10, 1);
            go.AddComponent(new SpriteMask { Sprite = sprite, IsCustomRangeActive = true, BackSortingOrder = back, FrontSortingOrder = front });
        }
    }

    [DisplayFact]
    public void A_board_with_a_mask_per_square_shows_its_tiles_in_every_square()
    {
        // Nine by nine squares, each with its own mask for the same range, as a board lays them out.
        var world = TestWorld.Draw(graphics, pictures =>
        {
            var square = TestWorld.Solid(pictures, "white", Color.White);
            for (var row = -4; row <= 4; row++)
                for (var col = -4; col <= 4; col++)
                {
                    var go = new GameObject("mask");
                    go.Transform.Position = new Vector3(col, row, 0);
                    go.AddComponent(new SpriteMask { Sprite = square, IsCustomRangeActive = true, BackSortingOrder = 0, FrontSortingOrder = 2 });
                }
            var tiles = TestWorld.Square(TestWorld.Solid(pictures, "green", Green), 0, 0, 10, 1);
            tiles.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        });
        Assert.Equal(XnaColor.Lime, world.At(0, 0));
        Assert.Equal(XnaColor.Lime, world.At(-4f, -4f));
        Assert.Equal(XnaColor.Lime, world.At(4f, 4f));
        Assert.Equal(TestWorld.Background, world.At(4.8f, 4.8f));
    }

    [DisplayFact]
    public void A_canvas_above_the_world_covers_sprites_and_particles_below_its_order()
    {
        var world = TestWorld.Draw(graphics, pictures =>
        {
            TestWorld.Square(TestWorld.Solid(pictures, "red", Red), 0, 0, 10, 50);
            var emitter = new GameObject("petals").AddComponent(new ParticleEmitter
            {
                Sprite = TestWorld.Solid(pictures, "green", Green), SortingOrder = 60, Burst = 1, Speed = Vector2.Zero,
                StartSize = new Vector2(3, 3), EndSizeFactor = 1, Lifetime = new Vector2(100, 100), Spin = Vector2.Zero,
                StartColor = Color.White, EndColor = Color.White,
            });
            emitter.Transform.Position = new Vector3(3, 3, 0);
            var canvas = new GameObject("canvas");
            canvas.AddComponent(new Canvas { SortingOrder = 100 });
            var panel = new GameObject("panel", canvas.Transform);
            // The left half of the 960-unit-wide canvas.
            panel.AddComponent<RectTransform>().Set(new Vector2(0, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            panel.AddComponent(new Image { Color = Blue });
        });
        Assert.Equal(XnaColor.Blue, world.At(-2.5f, 3));
        Assert.Equal(XnaColor.Red, world.At(1.5f, -3));
        Assert.Equal(XnaColor.Lime, world.At(3, 3));
    }

    [DisplayTheory]
    [InlineData(FillMethod.Radial360, 2, true, 0.25f, "upper-right")]                 // from the top, clockwise
    [InlineData(FillMethod.Radial360, 2, false, 0.25f, "upper-left")]                 // from the top, anticlockwise
    [InlineData(FillMethod.Radial360, 0, true, 0.5f, "upper-left lower-left")]        // from the bottom, clockwise: the left half
    [InlineData(FillMethod.Radial360, 1, true, 0.75f, "upper-left lower-left lower-right")]
    [InlineData(FillMethod.Horizontal, 1, true, 0.5f, "upper-right lower-right")]     // from the right
    [InlineData(FillMethod.Vertical, 0, true, 0.5f, "lower-left lower-right")]        // from the bottom
    [InlineData(FillMethod.Radial360, 0, true, 0f, "")]
    public void A_filled_image_shows_the_share_it_is_filled_to(FillMethod method, int origin, bool clockwise, float amount, string filled)
    {
        var world = TestWorld.Draw(graphics, _ =>
        {
            var canvas = new GameObject("canvas");
            canvas.AddComponent(new Canvas());
            var ring = new GameObject("ring", canvas.Transform);
            ring.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(768, 768));
            ring.AddComponent(new Image { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillClockwise = clockwise, FillAmount = amount });
        });
        // Probe the middle of each quarter of the 8-unit square.
        foreach (var (name, x, y) in new[] { ("upper-right", 2f, 2f), ("upper-left", -2f, 2f), ("lower-left", -2f, -2f), ("lower-right", 2f, -2f) })
        {
            var expected = filled.Split(' ').Contains(name) ? XnaColor.White : TestWorld.Background;
            Assert.True(expected == world.At(x, y), $"the {name} quarter should be {(expected == XnaColor.White ? "filled" : "empty")}");
        }
    }

    [DisplayFact]
    public void A_sliced_sprite_keeps_its_borders_and_stretches_its_centre()
    {
        // An 8-pixel sprite at 8 pixels per unit: a red frame of 2 pixels (a quarter unit) round a blue centre.
        var world = TestWorld.Draw(graphics, pictures =>
        {
            var rgba = new byte[8 * 8 * 4];
            for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
            {
                var frame = x < 2 || x >= 6 || y < 2 || y >= 6;
                Pictures.Put(rgba, (y * 8 + x) * 4, frame ? 1 : 0, 0, frame ? 0 : 1, 1);
            }
            var sprite = pictures.AddSprite("framed", 8, 8, rgba, 8f, new SpriteBorder(2, 2, 2, 2));
            new GameObject("panel").AddComponent(new SpriteRenderer { Sprite = sprite, DrawMode = SpriteDrawMode.Sliced, Size = new Vector2(8, 4) });
        });
        Assert.Equal(XnaColor.Red, world.At(-3.9f, 0));
        Assert.Equal(XnaColor.Red, world.At(0, 1.9f));
        // Stretched whole, the frame would be two units wide and one unit tall, covering these points.
        Assert.Equal(XnaColor.Blue, world.At(-2.5f, 0));
        Assert.Equal(XnaColor.Blue, world.At(0, 1.1f));
        Assert.Equal(TestWorld.Background, world.At(-4.2f, 0));
    }

    [DisplayFact]
    public void Text_is_drawn_inside_its_rectangle_and_shrinks_to_fit_it()
    {
        var world = TestWorld.Draw(graphics, _ =>
        {
            var canvas = new GameObject("canvas");
            canvas.AddComponent(new Canvas());
            var label = new GameObject("txtLabel", canvas.Transform);
            // A box of 4 x 1 units (640 x 160 canvas units: a square screen holds the design's 1600 in
            // its height) left of centre, text far too big for it.
            label.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-160, 0), new Vector2(640, 160));
            label.AddComponent(new Text { Value = "MMMM", FontSize = 200, Color = Color.White, BestFit = true });
        });
        var inside = 0;
        var outside = 0;
        for (var y = 0; y < TestWorld.Size; y++)
        for (var x = 0; x < TestWorld.Size; x++)
        {
            if (world.Pixels[y * TestWorld.Size + x].R < 128) continue;
            // The box spans x 20..60 and y 45..55 in pixels.
            if (x is >= 20 and < 60 && y is >= 45 and < 55) inside++;
            else outside++;
        }
        Assert.True(inside > 40, $"only {inside} bright pixels inside the box");
        Assert.Equal(0, outside);
    }
}
