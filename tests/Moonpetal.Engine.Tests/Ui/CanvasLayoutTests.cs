/*
 * Checks how canvases and anchored rectangles are sized and placed, and that laying out again
 * after a change gives the same result as laying out from nothing. CanvasLayoutTests builds a
 * small canvas with Build and compares sizes and positions with numbers worked out by hand.
 * CanvasLayoutChangeTests needs no such numbers: it applies a named change to a fixture already
 * laid out, applies the same change to a second one before its first layout, and compares the two
 * placements as text. In both classes layout happens while the host runs frames, so a test must
 * run at least one after a change before it reads positions.
 */
using System.Numerics;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Tweens;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Engine.Tests.Ui;

public class CanvasLayoutTests
{
    /// <summary>
    /// Builds a bar stretched across the top of the canvas and a badge in the bar's bottom-right
    /// corner. The Set arguments are lower anchor, upper anchor, pivot, anchored position and size;
    /// along a stretched axis the size is added to the parent's, so a width of 0 means exactly as
    /// wide as the canvas.
    /// </summary>
    private static (HeadlessHost Host, RectTransform TopBar, RectTransform Badge) Build(int viewportHeight, int viewportWidth = 480)
    {
        RectTransform? bar = null, badge = null;
        var host = new HeadlessHost(new HostOptions { ViewportWidth = viewportWidth, ViewportHeight = viewportHeight });
        host.Scenes.Register("Ui", _ =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.OrthographicSize = 8f;
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            bar = new GameObject("TopBar").AddComponent<RectTransform>()
                .Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 200));
            // With false the local values are kept, so the object is not held at its old world
            // place when it joins the canvas.
            bar.Transform.SetParent(canvas.Transform, false);
            badge = new GameObject("Badge").AddComponent<RectTransform>()
                .Set(new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(100, 50));
            badge.Transform.SetParent(bar.Transform, false);
        });
        host.Scenes.LoadScene("Ui");
        // The scene callback has filled bar and badge by the end of this frame, and layout has
        // placed them, so the null-forgiving return below holds.
        host.RunFrames(1);
        return (host, bar!, badge!);
    }

    [Theory]
    [InlineData(480, 800, 960f, 1600f)]    // the design shape: 960 x 1600 canvas units
    [InlineData(480, 1000, 960f, 2000f)]   // a taller window shows more canvas, width stays 960
    [InlineData(1600, 800, 3200f, 1600f)]  // a wider one shows more canvas at the sides, height stays 1600
    public void Anchors_keep_a_top_bar_at_the_top_edge(int viewportWidth, int viewportHeight, float canvasWidth, float canvasHeight)
    {
        var (host, bar, badge) = Build(viewportHeight, viewportWidth);
        var canvas = host.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas").GetComponent<Canvas>()!;
        // The scale is the smaller of width / 960 and height / 1600, and the canvas is the
        // viewport divided by it. For 480 x 1000 that is the smaller of 0.5 and 0.625, so 960 x
        // 2000.
        Assert.Equal(canvasWidth, canvas.Width, 3);
        Assert.Equal(canvasHeight, canvas.Height, 3);

        // A rectangle is measured from its own pivot. The bar's pivot is the middle of its top
        // edge, so it reaches half the width to the left and 200 down.
        Assert.Equal(new UiRect(-canvasWidth / 2, -200, canvasWidth, 200), bar.Rect);
        Assert.Equal(new Vector3(0, canvasHeight / 2 - 10, 0), bar.Transform.LocalPosition);
        // The bar's top edge sits 10 canvas units below the camera's top edge in world space.
        var worldTop = bar.Transform.Position.Y;
        // The camera shows 16 world units over the canvas height. With 1600 canvas units, 10 of
        // them are 0.1, which puts the bar at 7.9.
        Assert.Equal(8f - 10f * 16f / canvasHeight, worldTop, 3);
        // A child anchored to the parent's bottom-right corner.
        Assert.Equal(new Vector3(canvasWidth / 2 - 20, -200 + 20, 0), badge.Transform.LocalPosition);
    }

    /// <summary>
    /// For 3840 x 2160 the plain scale would be 2160 / 1600 = 1.35. Held at 1.25, the height
    /// becomes 2160 / 1.25 = 1728. The tall screen takes its scale from the width, 2160 / 960 =
    /// 2.25, and keeps it although it is above the limit.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 1600f)]    // 0.56 pixels a unit: well under the limit
    [InlineData(3840, 2160, 1728f)]   // 1.35 would be more than 1.25: the canvas grows instead
    [InlineData(2160, 3840, 3840f / 2.25f)] // a tall screen is not limited
    public void A_limited_canvas_grows_on_a_large_wide_screen_so_its_content_keeps_to_the_limit(int width, int height, float canvasHeight)
    {
        var (host, _, _) = Build(height, width);
        var canvas = host.Scenes.ActiveScene.Roots.First(r => r.Name == "Canvas").GetComponent<Canvas>()!;
        // Set after Build has already laid the canvas out, so the limit shows only once another
        // frame has run.
        canvas.MaxWideScale = 1.25f;
        host.RunFrames(1);
        Assert.Equal(canvasHeight, canvas.Height, 2);
        Assert.Equal(canvasHeight * width / height, canvas.Width, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // moved by a plain object it hangs on
    public void A_canvas_taken_into_another_is_placed_as_a_rectangle_of_the_outer_one_and_again_as_a_canvas_once_out(bool byHolder)
    {
        var (host, bar, _) = Build(800);
        var inner = new GameObject("Inner").AddComponent<Canvas>();
        var rt = inner.GameObject.AddComponent<RectTransform>().Set(new(0, 0), new(0, 0), new(0, 0), new(100, 50), new(10, 10));
        var moved = inner.Transform;
        if (byHolder)
        {
            moved = new GameObject("Holder").Transform;
            inner.Transform.SetParent(moved, false);
        }
        host.RunFrames(1);
        // While it is outermost, the canvas ignores the anchors, pivot and 10 x 10 size set above
        // and takes the full 960 x 1600 around its centre.
        Assert.Equal(new UiRect(-480, -800, 960, 1600), rt.Rect);

        void Move(Transform? parent)
        {
            moved.SetParent(parent, false);
            host.RunFrames(1);
        }

        // Inside the bar its own settings count again. The bar's lower left corner is (-480, -200)
        // from its pivot, so the offset (100, 50) leads to (-380, -150).
        Move(bar.Transform);
        Assert.Equal(new UiRect(0, 0, 10, 10), rt.Rect);
        // Placed in the rectangle it hangs in: the bar's, or the plain holder's empty one at its origin.
        Assert.Equal(byHolder ? new Vector3(100, 50, 0) : new Vector3(-480 + 100, -200 + 50, 0), inner.Transform.LocalPosition);

        Move(null);
        Assert.Equal(new UiRect(-480, -800, 960, 1600), rt.Rect);
    }

    [Fact]
    public void A_canvas_at_rest_keeps_over_its_camera_whatever_moves_it()
    {
        var (host, bar, _) = Build(800);
        var canvas = bar.Transform.Parent!;
        var holder = new GameObject("Holder");
        // The holder is a plain object, so the canvas still counts as outermost and has to follow
        // the camera from beneath a parent.
        canvas.SetParent(holder.Transform, false);
        var camera = host.FindMainCamera()!;
        host.RunFrames(3);
        Assert.Equal(camera.Transform.Position, canvas.Position);

        // The canvas itself, the object it hangs on, and the camera, each moved on a frame of its own.
        foreach (var move in new Action[]
                 {
                     () => canvas.Position = new Vector3(3, 0, 0),
                     () => canvas.LocalScale = new Vector3(2, 2, 1),
                     () => holder.Transform.Position = new Vector3(0, -4, 0),
                     () => camera.Transform.Position = new Vector3(1, 2, 0),
                 })
        {
            // The moves are not undone, so they add up: the last one shifts the camera while the
            // holder is still at (0, -4).
            move();
            host.RunFrames(1);
            Assert.Equal(camera.Transform.Position.X, canvas.Position.X, 4);
            Assert.Equal(camera.Transform.Position.Y, canvas.Position.Y, 4);
            // The camera's 16 world units over 1600 canvas units. This must hold after the local
            // scale was set to 2 as well, so layout has to write the scale again.
            Assert.Equal(16f / 1600f, canvas.LossyScale.X, 6);
        }
    }

    [Fact]
    public void Moving_the_transform_itself_moves_the_anchored_position()
    {
        var (host, bar, badge) = Build(800);
        var start = badge.Transform.Position;
        badge.Transform.MoveTo(start + new Vector3(1f, 0, 0), 0.5f);
        host.RunSeconds(1);
        Assert.Equal(start.X + 1f, badge.Transform.Position.X, 3);
        // One canvas unit is 0.01 world units here, so moving by 1 adds 100 to the anchored
        // position, from -20 to 80.
        Assert.Equal(-20f + 1f / bar.Transform.LossyScale.X, badge.AnchoredPosition.X, 2);
    }
}

/// <summary>Layout places only what changed; whatever changed, the result is that of a layout from scratch.</summary>
public class CanvasLayoutChangeTests
{
    /// <summary>
    /// The small scene both sides of the comparison are built from. The null! fields are filled by
    /// the scene callback before the constructor returns.
    /// </summary>
    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new(new HostOptions { ViewportWidth = 480, ViewportHeight = 800 });
        public Camera Camera = null!;
        public Canvas Canvas = null!;
        public RectTransform Panel = null!, Other = null!, Badge = null!;
        public GameObject Plain = null!;

        /// <summary>
        /// The action runs inside the scene callback, after the tree is built but before the frames
        /// below, so its change is already there for the first layout.
        /// </summary>
        public Fixture(Action<Fixture>? beforeFirstLayout = null)
        {
            Host.Scenes.Register("Ui", _ =>
            {
                Camera = new GameObject("Main Camera").AddComponent<Camera>();
                Canvas = new GameObject("Canvas").AddComponent<Canvas>();
                Panel = Rect("Panel", Canvas.Transform).Set(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(-40, 200));
                Badge = Rect("Badge", Panel.Transform).Set(new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(100, 50));
                Other = Rect("Other", Canvas.Transform).Set(new(0, 0), new(0, 0), new(0, 0), new(30, 30), new(200, 300));
                Plain = new GameObject("Plain", Other.Transform);
                // Its direct parent has no RectTransform. This covers a rectangle below a plain
                // object, and lets the change that gives Plain one affect a child too.
                Rect("Label", Plain.Transform).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(5, 5), new(40, 20));
                beforeFirstLayout?.Invoke(this);
            });
            Host.Scenes.LoadScene("Ui");
            Host.RunFrames(2);
        }

        public static RectTransform Rect(string name, Transform parent) => new GameObject(name, parent).AddComponent<RectTransform>();

        /// <summary>
        /// Walks the tree depth first and writes a line per object, so a different parent or
        /// sibling order shows up as well as a different position. An object without a
        /// RectTransform gets an empty rect.
        /// </summary>
        public List<string> Placement()
        {
            var lines = new List<string>();
            Walk(Canvas.Transform, "");
            return lines;

            void Walk(Transform t, string path)
            {
                path += "/" + t.Name;
                lines.Add($"{path} local {t.LocalPosition} world {t.Position} rect {t.GameObject.GetComponent<RectTransform>()?.Rect}");
                for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path);
            }
        }
    }

    /// <summary>
    /// Entries are run in two settings, on a finished fixture and from within the scene callback of
    /// a new one, so they may use only what the fixture holds by then.
    /// </summary>
    private static readonly Dictionary<string, Action<Fixture>> Changes = new()
    {
        ["parent resized"] = f => f.Panel.SizeDelta = new(-100, 120),
        ["parent pivot moved"] = f => f.Panel.Pivot = new(0, 1),
        ["child re-anchored"] = f => f.Badge.AnchorMin = f.Badge.AnchorMax = new(0, 1),
        ["child moved by its anchored position"] = f => f.Badge.AnchoredPosition = new(-60, 70),
        ["child moved to another parent"] = f => f.Badge.Transform.SetParent(f.Other.Transform, false),
        ["object added under a placed one"] = f => Fixture.Rect("Late", f.Panel.Transform).Set(new(0, 0), new(1, 1), new(0, 0), new(0, 0), new(-10, -10)),
        ["rect transform added to a plain object"] = f => f.Plain.AddComponent<RectTransform>().Set(new(1, 1), new(1, 1), new(1, 1), new(0, 0), new(80, 80)),
        ["viewport made taller"] = f => f.Host.SetViewport(480, 1000),
        ["camera zoomed"] = f => f.Camera.OrthographicSize = 9f,
        ["camera moved"] = f => f.Camera.Transform.Position = new(2, 1, 0),
        ["parent scaled and turned"] = f =>
        {
            f.Panel.Transform.LocalScale = new(0.5f, 2f, 1f);
            f.Panel.Transform.LocalRotationZ = 30f;
        },
        ["changed while the canvas was off"] = f =>
        {
            // The size changes while the canvas is inactive, with a frame run before and after it.
            // Layout must still notice the change once the canvas is back on.
            f.Canvas.GameObject.SetActive(false);
            f.Host.RunFrames(1);
            f.Panel.SizeDelta = new(0, 400);
            f.Host.RunFrames(1);
            f.Canvas.GameObject.SetActive(true);
        },
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_after_layout_places_everything_as_a_fresh_layout_does(string change)
    {
        var changed = new Fixture();
        var before = changed.Placement();
        Changes[change](changed);
        changed.Host.RunFrames(2);

        var fresh = new Fixture(Changes[change]);
        Assert.Equal(fresh.Placement(), changed.Placement());
        // Guards the comparison above: a change that moved nothing would make both sides equal
        // without testing anything.
        Assert.NotEqual(before, changed.Placement());
    }
}
