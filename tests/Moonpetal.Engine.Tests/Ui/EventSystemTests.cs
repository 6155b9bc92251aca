/*
 * Checks which element under the pointer receives its events, and which events those are. Layouts
 * holds scenes with overlapping elements, and one theory clicks the centre of each and compares
 * the hit and the journal. The other tests drive the pointer step by step through presses, drags,
 * objects that appear or are destroyed, and hovering. Probes write the events they get into a list
 * in order, so comparing that list also shows events that should not have come. Settle runs before
 * the pointer is used, so that elements are in place.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Engine.Tests.Ui;

public class EventSystemTests
{
    // Each layout overlaps its elements at the centre of the viewport and names the one on top.
    private static readonly Dictionary<string, Action<PointerFixture>> Layouts = new()
    {
        ["canvas above a collider"] = f =>
        {
            f.Collider("collider", order: 0);
            f.Image(f.Canvas("canvas", 1), "image");
        },
        ["collider above a canvas"] = f =>
        {
            // Colliders and canvases are ranked on one scale: the collider's order 5 beats the
            // canvas's sorting order 1.
            f.Image(f.Canvas("canvas", 1), "image");
            f.Collider("collider", order: 5);
        },
        ["higher draw order among colliders"] = f =>
        {
            // The higher collider is created first, so going by hierarchy order alone would
            // wrongly choose "low".
            f.Collider("high", order: 3);
            f.Collider("low", order: 1);
        },
        ["later in hierarchy at equal order"] = f =>
        {
            f.Collider("first", order: 2);
            f.Collider("second", order: 2);
        },
        ["higher canvas sort order"] = f =>
        {
            // The winning canvas is again created first, so only its sorting order can put it on
            // top.
            f.Image(f.Canvas("top", 3), "topImage");
            f.Image(f.Canvas("bottom", 1), "bottomImage");
        },
        ["later sibling in one canvas"] = f =>
        {
            var canvas = f.Canvas("canvas", 0);
            f.Image(canvas, "back");
            f.Image(canvas, "front");
        },
        ["canvas group letting rays through"] = f =>
        {
            f.Collider("collider", order: 0);
            var canvas = f.Canvas("canvas", 1);
            // The group is on the canvas, so the image below it stops catching the pointer and the
            // collider behind gets the press.
            canvas.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            f.Image(canvas, "image");
        },
        ["graphic that is not a raycast target"] = f =>
        {
            f.Collider("collider", order: 0);
            f.Image(f.Canvas("canvas", 1), "image").RaycastTarget = false;
        },
        ["blocker without handlers"] = f =>
        {
            // Without a probe the image has no handlers, yet it still takes the hit and keeps the
            // press from the collider.
            f.Collider("collider", order: 0);
            f.Image(f.Canvas("canvas", 1), "blocker", probe: false);
        },
        ["canvas on its own camera"] = f =>
        {
            // The canvas follows a camera far to the side; the pointer must be read through it.
            var side = new GameObject("Side Camera").AddComponent<Camera>();
            side.OrthographicSize = 8f;
            // The centre pixel is world x = 100 through this camera but x = 0 through the main
            // one, where only the collider lies. Both cameras have the same size, so the pixel is
            // the centre for each.
            side.Transform.Position = new Vector3(100, 0, 0);
            var canvas = f.Canvas("canvas", 1);
            canvas.WorldCamera = side;
            f.Image(canvas, "image");
            f.Collider("collider", order: 0);
        },
    };

    [Theory]
    [InlineData("canvas above a collider", "image")]
    [InlineData("collider above a canvas", "collider")]
    [InlineData("higher draw order among colliders", "high")]
    [InlineData("later in hierarchy at equal order", "second")]
    [InlineData("higher canvas sort order", "topImage")]
    [InlineData("later sibling in one canvas", "front")]
    [InlineData("canvas group letting rays through", "collider")]
    [InlineData("graphic that is not a raycast target", "collider")]
    [InlineData("blocker without handlers", "blocker")]
    [InlineData("canvas on its own camera", "image")]
    public void Only_the_topmost_element_takes_the_press(string layout, string top)
    {
        var f = new PointerFixture();
        Layouts[layout](f);
        f.Settle();

        f.Host.Click(PointerFixture.Px(0, 0));

        var hit = f.Host.Events.CurrentHit;
        Assert.Equal(top, hit.GameObject?.Name);
        // A hit carries a graphic only when it is an interface element; for a collider the pointer
        // does not count as over the interface.
        Assert.Equal(hit.Graphic is not null, f.Host.Events.IsPointerOverGameObject());
        // Colliders get the mouse messages and graphics the pointer handlers. The blocker is hit
        // but has nothing to write, so its journal stays empty.
        string[] expected = hit.Graphic is null
            ? [$"{top}.MouseDown", $"{top}.MouseUp", $"{top}.MouseUpAsButton"]
            : top == "blocker" ? [] : [$"{top}.Down", $"{top}.Up", $"{top}.Click"];
        Assert.Equal(expected, f.Journal);
    }

    [Fact]
    public void Nothing_under_the_pointer_is_no_hit_and_not_over_the_interface()
    {
        var f = new PointerFixture();
        f.Collider("collider", order: 0);
        f.Image(f.Canvas("canvas", 1), "image");
        f.Settle();

        // Three world units from the centre on both axes, while the image reaches only one.
        f.Host.Click(PointerFixture.Px(3, 3));

        Assert.Null(f.Host.Events.CurrentHit.GameObject);
        Assert.False(f.Host.Events.IsPointerOverGameObject());
        Assert.Empty(f.Journal);
    }

    [Theory]
    [InlineData(0f, 3, new[] { "a.MouseDown", "a.MouseUp", "a.MouseUpAsButton" })] // dragged back onto it
    [InlineData(2f, 3, new[] { "a.MouseDown", "a.MouseUp" })]                     // released over b
    [InlineData(5f, 3, new[] { "a.MouseDown", "a.MouseUp" })]                     // released over nothing
    public void A_collider_press_is_followed_to_its_release_wherever_the_pointer_goes(float releaseX, int moveFrames, string[] expected)
    {
        var f = new PointerFixture();
        var a = f.Collider("a", order: 0, x: 0);
        f.Collider("b", order: 0, x: 2);
        f.Settle();

        f.MoveTo(PointerFixture.Px(0, 0));
        f.Press();
        f.MoveTo(PointerFixture.Px(2, 0)); // off a, over b
        // Starts at 1 because the move over b was the first of the moveFrames.
        for (var i = 1; i < moveFrames; i++) f.MoveTo(PointerFixture.Px(releaseX, 0));
        f.Release();
        f.Frame();

        Assert.Equal(expected, f.Journal);
        // Each frame with the button held after the press counts as one drag, even when the
        // pointer stays where it was, as in the case released over b. The press and release frames
        // add none.
        Assert.Equal(moveFrames, a.GetComponent<Probe>()!.Drags);
    }

    [Fact]
    public void What_appears_under_a_resting_pointer_takes_the_next_press()
    {
        var f = new PointerFixture();
        var below = f.Collider("below", order: 0);
        f.Settle();
        f.MoveTo(PointerFixture.Px(0, 0));
        Assert.Equal("below", f.Host.Events.CurrentHit.GameObject?.Name);

        // A popup opens over the collider and the old target goes while the pointer rests.
        f.Image(f.Canvas("popup", 10), "popupImage");
        GameObject.Destroy(below);
        // The pointer is not moved again, so the hit has to be worked out anew while it rests. The
        // frames also let layout place the popup.
        f.Host.RunFrames(3);
        f.Press();
        f.Release();

        Assert.Equal(["popupImage.Down", "popupImage.Up", "popupImage.Click"], f.Journal);
    }

    [Fact]
    public void A_pressed_object_destroyed_before_the_release_gets_nothing_more()
    {
        var f = new PointerFixture();
        var a = f.Collider("a", order: 0);
        f.Settle();

        f.MoveTo(PointerFixture.Px(0, 0));
        f.Press();
        // Destroyed between press and release, so the object must get neither MouseUp nor
        // MouseUpAsButton.
        GameObject.Destroy(a);
        f.Frame();
        f.Release();

        Assert.Equal(["a.MouseDown"], f.Journal);
    }

    [Fact]
    public void Enter_and_exit_follow_the_hovered_graphic_and_its_parents()
    {
        var f = new PointerFixture();
        var canvas = f.Canvas("canvas", 0);
        var panel = f.Image(canvas, "panel", probe: false);
        // The panel spans -1 to 1 in world units and the icon -0.5 to 1.5, so -0.8 meets the panel
        // alone and 0.8 meets both.
        var icon = f.Image(panel, "icon", x: 50, probe: false); // overlaps the panel's right half
        var journal = new List<string>();
        panel.GameObject.AddComponent(new HoverProbe { Journal = journal });
        icon.GameObject.AddComponent(new HoverProbe { Journal = journal });
        f.Settle();

        f.MoveTo(PointerFixture.Px(-0.8f, 0)); // the panel only
        f.MoveTo(PointerFixture.Px(0.8f, 0));  // the icon, still inside the panel
        f.MoveTo(PointerFixture.Px(-0.8f, 0)); // back to the panel
        f.MoveTo(PointerFixture.Px(4, 0));     // off everything

        // The icon is a child of the panel, so moving onto it does not exit the panel, and moving
        // back does not enter it again. The panel's exit comes only when the pointer leaves both.
        Assert.Equal(["panel.Enter", "icon.Enter", "icon.Exit", "panel.Exit"], journal);
    }

    /// <summary>
    /// Both probes write into one list, which records the order of events across objects. Journal
    /// has to be set before the first event arrives.
    /// </summary>
    private sealed class HoverProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Journal = null!;
        public void OnPointerEnter(PointerEventData eventData) => Journal.Add($"{Name}.Enter");
        public void OnPointerExit(PointerEventData eventData) => Journal.Add($"{Name}.Exit");
    }
}
